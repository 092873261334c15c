/*
 * Runs the App as a child process without a window and checks what it leaves behind: exit code,
 * output, log, saved profile and analytics. Each test works in a data folder under its own Dir,
 * and several starts share that folder, so a later run continues from the profile an earlier one
 * wrote or the test edited. Broken content is tried on a copy of the content tree, and the quit
 * signals on a process that is still running.
 */
using System.Diagnostics;

namespace Broadside.Render.Tests;

/// <summary>The App started headless as a player's process would be: its exit code, its one-line errors, its saves.</summary>
public sealed class HeadlessStartTests() : AppRunTest("headless")
{
    /// <summary>
    /// The content folder beside the App's DLL is shared by other runs, so tests copy it and change
    /// the copy.
    /// </summary>
    private static string Content => Path.Combine(Path.GetDirectoryName(AppRunner.AppDll)!, "content");

    /// <summary>
    /// A case's own arguments follow the two common ones. Passing the same data folder again
    /// carries the profile over to the next run.
    /// </summary>
    private static (int code, string output) Headless(string dataDir, IReadOnlyDictionary<string, string>? env, params string[] args) =>
        AppRunner.Run(false, env, new[] { "--headless", "--data-dir", dataDir }.Concat(args).ToArray());

    /// <summary>
    /// Matches the level in its brackets, so "Error" finds "[Error]" but not the bare word in a
    /// message. It throws when the log is missing, so the App must have run first.
    /// </summary>
    private static string[] LogLines(string dataDir, string level) =>
        File.ReadAllLines(Path.Combine(dataDir, "broadside.log")).Where(l => l.Contains($"[{level}]", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Copies file by file, making each folder as it is needed, so empty folders are left out.
    /// File.Copy does not overwrite here: the target must not hold these files yet.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_normal_start_into_the_tutorial_or_the_lobby_logs_no_error(bool tutorialDone)
    {
        var data = Path.Combine(Dir, "data");
        // This short run creates the profile and is itself the first tutorial start.
        var (code, output) = Headless(data, null, "--frames", "10");
        Assert.True(code == 0, "the App failed:\n" + output);
        var prefs = Path.Combine(data, "prefs.json");
        Assert.Contains("playerData", File.ReadAllText(prefs));
        // The profile is JSON kept as a string inside prefs.json, hence the escaped quotes in the
        // search text. If the text is not found nothing changes, the tutorial starts again and the
        // count at the end shows 2 instead of 1.
        if (tutorialDone) File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\\\"IsTutorialFinished\\\":false", "\\\"IsTutorialFinished\\\":true", StringComparison.Ordinal));

        (code, output) = Headless(data, null, "--frames", "400");
        Assert.True(code == 0, "the App failed:\n" + output);
        Assert.Empty(LogLines(data, "Error"));
        // The mission-start event of each tutorial start reached the social SDK: once more unless the lobby opened.
        var starts = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Count(l => l.Contains("\"social\"", StringComparison.Ordinal) && l.Contains("mc_mission_start", StringComparison.Ordinal));
        // The analytics file gathers the events of both runs: one from the first, and a second
        // only if the next start enters the tutorial again.
        Assert.Equal(tutorialDone ? 1 : 2, starts);
    }

    [Fact]
    public void Help_prints_the_usage_and_an_unknown_scene_lists_the_known_ones()
    {
        var data = Path.Combine(Dir, "data");
        var (code, output) = AppRunner.Run(false, "--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: Broadside", output);

        (code, output) = Headless(data, null, "--scene", "Nope");
        Assert.Equal(1, code);
        Assert.Contains("Unknown scene \"Nope\"", output);
        // The error must also name the scenes that do exist, so that a mistyped name can be
        // corrected from the message alone.
        foreach (var scene in new[] { "LogoScene", "S_Scene", "ShipSandbox", "BattleSandbox", "RenderTest" }) Assert.Contains(scene, output);
    }

    /// <summary>One broken content file a case: the file under the content root, a text in it, its replacement, and what the line says after the file name ({line}: the line of that text).</summary>
    [Theory]
    [InlineData("Resources/Bases/Ship.json", "\"ref\": \"Parts\"", "\"ref\": \"Parts\",,", "{line}: $: not valid JSON")]
    [InlineData("Scenes/LogoScene.json", "\"objects\": [", "\"objects\": [,", "{line}: $: not valid JSON")]
    [InlineData("Layers.json", "\"Water\": 4", "\"Water\": \"four\"", "{line}: $.layers.Water: a layer is a number 0 to 31")]
    [InlineData("Scenes/LogoScene.json", "\"Ships/Brig_player\"", "\"Ships/Nope\"", "{line}: $.objects[0].components[0].InitialShip: no resource \"Ships/Nope\"")]
    [InlineData("Resources/Bases/Ship.json", "\"ref\": \"Parts\"", "\"ref\": \"Nowhere\"", "{line}: $.components[2].ShipPartParent: no object \"Nowhere\" in this file")]
    [InlineData("Resources/Ships/Frigate.json", "\"Rigidbody\"", "\"Rigidbodyy\"", "{line}: $.components[0].type: unknown type \"Rigidbodyy\"")]
    [InlineData("StreamingAssets/Languages/en_US.json", "\"ui\"", "\"ui\" [", "{line}: $: not valid JSON")]
    [InlineData("Resources/PriceCatalogs/Price - Ships.csv", "Frigate,4000", "Frigate,,4000", "{line}: CSV Import Exception: Wrong column count in line 4")]
    [InlineData("Resources/PriceCatalogs/DailyRewardsTable.csv", "150,1,,,", "150,one,,,", "{line}: coins and gems must be whole numbers")]
    public void A_broken_content_file_stops_the_start_with_one_line_and_exit_code_1_keeping_the_profile(string file, string find, string replace, string expected)
    {
        // A player with progress: a profile from a normal start, with coins to recognise it by.
        var data = Path.Combine(Dir, "data");
        Assert.Equal(0, Headless(data, null, "--frames", "10").code);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\\\"Coins\\\":0,", "\\\"Coins\\\":4321,", StringComparison.Ordinal));
        // The log and analytics of the healthy run go away, so the checks below see only what the
        // broken start writes.
        File.Delete(Path.Combine(data, "broadside.log"));
        File.Delete(Path.Combine(data, "analytics.jsonl"));

        var content = Path.Combine(Dir, "content");
        CopyTree(Content, content);
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Guards the case itself: with the text gone from the content, the replacement would break
        // nothing and there would be no line to expect.
        Assert.True(text.Contains(find, StringComparison.Ordinal), $"the fixture text is not in {file}");
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        var line = text.AsSpan(0, text.IndexOf(find, StringComparison.Ordinal)).Count('\n') + 1;
        expected = expected.Replace("{line}", line.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

        // The language is fixed so that the case which breaks en_US.json damages the one in use.
        var (code, output) = Headless(data, new Dictionary<string, string> { ["BROADSIDE_CONTENT"] = content, ["BROADSIDE_LANG"] = "en_US" }, "--frames", "60");

        Assert.True(code == 1, $"exit code {code}:\n{output}");
        // Stack trace lines in .NET begin with "   at ", and the runtime announces an uncaught
        // exception as "Unhandled"; neither may reach the player.
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Unhandled", output);
        // Fails on no error line as well as on two or more, so one fault must be reported exactly
        // once.
        var error = Assert.Single(LogLines(data, "Error"));
        // The broken file itself (not the scene that led to it), its line, the JSON path and the reason.
        Assert.Contains($"[Error] {path}:{expected}", error);
        Assert.Contains(path + ":" + expected, output);
        Assert.Contains("\\\"Coins\\\":4321,", File.ReadAllText(prefs));
        var analytics = Path.Combine(data, "analytics.jsonl");
        // The file was deleted above, so its absence is fine; if the run made a new one, it must
        // hold no mission start.
        Assert.False(File.Exists(analytics) && File.ReadAllText(analytics).Contains("mc_mission_start", StringComparison.Ordinal), "a mission started after the failure");
    }

    /// <summary>
    /// Null lets the cases run; any text is the reason for skipping them.
    /// </summary>
    public static string? NoKill => OperatingSystem.IsLinux() ? null : "the quit signals are sent with kill and env of Linux";

    [ConditionalTheory(typeof(HeadlessStartTests), nameof(NoKill))]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_quit_signal_during_a_run_saves_the_profile_and_ends_cleanly(string signal)
    {
        var data = Path.Combine(Dir, "data");
        // Started as a script's background command is, with SIGINT ignored: the game must still quit and save on it.
        using var app = AppRunner.Start(false, null, asBackgroundJob: true, "--headless", "--data-dir", data);
        // Both streams are read all along, because a child blocks once a redirected pipe is full.
        // Only the error text is kept, for the failure message.
        var output = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        var prefs = Path.Combine(data, "prefs.json");
        var log = Path.Combine(data, "broadside.log");
        var running = Stopwatch.StartNew();
        // Waits until the profile exists and the log shows the start has got this far, looking
        // every 50 ms. An early exit or a minute without success fails the test instead of hanging
        // it.
        while (!(File.Exists(prefs) && File.Exists(log) && File.ReadAllText(log).Contains("Social SDK initialised", StringComparison.Ordinal)))
        {
            Assert.False(app.HasExited, "the App ended before the signal");
            Assert.True(running.Elapsed < TimeSpan.FromSeconds(60), "the App did not start within 60 s");
            await Task.Delay(50);
        }

        // Only a save after the signal can bring the profile back.
        File.Delete(prefs);
        // Process.Kill would send SIGKILL, which no process can handle, so the kill command
        // delivers the named signal.
        using (var kill = Process.Start("kill", new[] { "-" + signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
            await kill.WaitForExitAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await app.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Ends the process and its children before failing, since Assert.Fail throws and would
            // leave them running.
            app.Kill(entireProcessTree: true);
            Assert.Fail("the App did not end after the signal");
        }
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}: {await output}");
        // A missing file fails here too, as ReadAllText throws.
        Assert.Contains("playerData", File.ReadAllText(prefs));
    }
}
