using System.Diagnostics;
using System.Text.Json;
using Broadside.Engine;
using Broadside.Game.Profile;

namespace Broadside.Game.Tests.Profile;

/// <summary>
/// A child process saves a large profile in a loop and is killed at random instants. After every kill both the
/// store and its backup parse and are whole, and the profile is the last save the child reported or the one it
/// was making. BROADSIDE_CRASH_KILLS sets the number of kills (50 unless set).
/// </summary>
// Touches nothing process-wide: runs beside the collection of tests that play the game.
[Collection("Killed profile savers")]
public sealed class ProfileCrashTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-crash-" + Guid.NewGuid().ToString("N"));

    public ProfileCrashTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_profile_saver_killed_at_random_instants_leaves_the_last_or_the_next_save()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("BROADSIDE_CRASH_KILLS"), out var k) && k > 0 ? k : 50;
        var random = new Random(11);
        int acknowledged = -1;
        for (int kill = 1; kill <= kills; kill++)
        {
            using var child = Process.Start(ChildProcess.StartInfo(ChildProcess.BenchDll, "save-loop", _dir))!;
            var ready = child.StandardOutput.ReadLine();
            if (ready is null || !ready.StartsWith("ready ", StringComparison.Ordinal))
            {
                child.Kill();
                Assert.Fail($"kill {kill}: the child said \"{ready}\"; {child.StandardError.ReadToEnd()}");
            }
            int loaded = int.Parse(ready["ready ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            if (acknowledged >= 0) Assert.True(loaded == acknowledged || loaded == acknowledged + 1, $"kill {kill}: the child read {loaded} after {acknowledged}");
            acknowledged = loaded;

            Thread.Sleep(random.Next(0, 25));
            child.Kill();
            child.WaitForExit();
            // Whatever the child wrote before it died is still in the pipe: each line is a save that had returned.
            for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
                if (line.StartsWith("saved ", StringComparison.Ordinal)) acknowledged = int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);

            int onDisk = CoinsIn(Prefs.FileName, kill);
            CoinsIn(Prefs.FileName + ".bak", kill);
            Assert.True(onDisk == acknowledged || onDisk == acknowledged + 1, $"kill {kill}: {onDisk} coins on disk, the last save reported was {acknowledged}");
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.bad-*"));
    }

    /// <summary>The coins of the profile in a store file, which must be a whole JSON store.</summary>
    private int CoinsIn(string file, int kill)
    {
        var bytes = File.ReadAllBytes(Path.Combine(_dir, file));
        Assert.True(bytes.Length > 0, $"kill {kill}: {file} is empty");
        using var doc = JsonDocument.Parse(bytes);
        var profile = doc.RootElement.GetProperty(PlayerData.DataKey).GetString()!;
        var record = ProfileJson.Read(profile, out var problems);
        Assert.Empty(problems);
        return record.Coins;
    }
}
