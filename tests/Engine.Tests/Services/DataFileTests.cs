/*
 * Checks how the file writers behave when a file is rotated, a message is huge, the disk is full
 * or the data folder cannot exist. Each test works in its own temporary folder, while the data
 * folder path and the record of failed files are static. The constructor and Dispose therefore
 * reset that shared state around each test. Captured log output shows how many warnings a failure
 * gave.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Services;

/// <summary>The log, analytics and notification files: kept across sessions, cut to size, never fatal.</summary>
public sealed class DataFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-files-" + Guid.NewGuid().ToString("N"));
    private readonly string _savedDataDir = AppPaths.DataDir;

    public DataFileTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ResetFileFailures();
    }

    public void Dispose()
    {
        AppPaths.DataDir = _savedDataDir;
        Log.ResetFileFailures();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_previous_sessions_log_is_kept_as_log_1()
    {
        // The using closes the first log before the second session opens, so its text is complete
        // when it becomes broadside.log.1.
        using (var first = FileLogSink.OpenSessionLog(_dir)!) first.Write(LogLevel.Error, "the first session crashed here");
        using (var second = FileLogSink.OpenSessionLog(_dir)!) second.Write(LogLevel.Info, "second session");
        Assert.Contains("the first session crashed here", File.ReadAllText(Path.Combine(_dir, "broadside.log.1")));
        Assert.DoesNotContain("the first session", File.ReadAllText(Path.Combine(_dir, "broadside.log")));
    }

    [Fact]
    public void A_huge_value_is_cut_before_it_reaches_any_sink()
    {
        using var log = Log.Capture();
        Log.Warning("Profile: \"" + new string('x', 5_000_000) + "\" is unknown");
        var message = Assert.Single(log.Messages());
        // The 64 characters above the limit leave room for the note on how much was cut.
        Assert.InRange(message.Length, Log.MaxMessageLength, Log.MaxMessageLength + 64);
        // The fixed text around the x's is 22 characters long, 10 before and 12 after, so the full
        // message has 5,000,022; the note must give that less the limit.
        Assert.EndsWith($"({5_000_000 + 22 - Log.MaxMessageLength} more characters)", message);
    }

    /// <summary>
    /// Null lets the test run; a text is the reason for skipping it.
    /// </summary>
    public static string? NoFullDevice => File.Exists("/dev/full") ? null : "no /dev/full here to stand for a full disk";

    [ConditionalFact(typeof(DataFileTests), nameof(NoFullDevice))]
    public void A_log_file_on_a_full_disk_is_dropped_with_one_warning()
    {
        using var log = Log.Capture();
        using var sink = new FileLogSink("/dev/full");
        // Three writes meet the same error, none may throw, and the count below allows a single
        // warning for them all.
        for (int i = 0; i < 3; i++) sink.Write(LogLevel.Info, "line " + i);
        Assert.Equal(1, log.Count("\"/dev/full\" cannot be written"));
    }

    [Theory]
    [InlineData("a-file")]
    [InlineData("a-file/under")]
    public void Analytics_and_notifications_in_a_folder_that_cannot_be_made_are_skipped_with_one_warning(string dataDir)
    {
        // An ordinary file takes the folder's place, so neither that path nor one beneath it can
        // be made a directory.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
        AppPaths.DataDir = Path.Combine(_dir, dataDir);
        using var log = Log.Capture();
        AnalyticsLog.Write("Test", "mc_mission_start", null);
        AnalyticsLog.Write("Test", "mc_mission_start", null);
        // Send and Reset both involve the notifications file, yet together they may warn once.
        LocalNotifications.Send("ch", "title", "text", DateTime.Now);
        LocalNotifications.Reset();
        Assert.Equal(1, log.Count("analytics.jsonl\" cannot be written"));
        Assert.Equal(1, log.Count("notifications.json\" cannot be written"));
        Assert.Null(FileLogSink.OpenSessionLog(AppPaths.DataDir));
    }

    [Theory]
    [InlineData("a-file", "it is a file, not a folder")]
    [InlineData("a-file/under", "it lies under the file")]
    public void A_data_folder_that_cannot_be_one_is_refused_with_a_reason(string dataDir, string reason)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
        Assert.False(AppPaths.TryUseDataDir(Path.Combine(_dir, dataDir), out var error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain("\n", error);
        // Neither "new" nor "folder" exists yet, so a missing path is accepted where a blocked one
        // is refused. DataDir then points into the temporary folder until Dispose puts the saved
        // path back.
        Assert.True(AppPaths.TryUseDataDir(Path.Combine(_dir, "new", "folder"), out _));
        Assert.Equal(Path.Combine(_dir, "new", "folder"), AppPaths.DataDir);
    }
}
