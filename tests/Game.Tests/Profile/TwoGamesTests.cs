using System.Diagnostics;
using System.Text.Json;

namespace Broadside.Game.Tests.Profile;

/// <summary>Two games started on one data folder: the second says so in one line and ends with code 2; the first plays on and saves whole.</summary>
public sealed class TwoGamesTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "broadside-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Prefs => Path.Combine(_data, "prefs.json");

    private string LogFile => Path.Combine(_data, "broadside.log");

    /// <summary>A game that runs until it is told to stop, once it has saved and started its outside clients.</summary>
    private async Task<Process> StartRunning()
    {
        var p = Process.Start(ChildProcess.StartInfo(ChildProcess.GameDll, "--headless", "--data-dir", _data))!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var running = Stopwatch.StartNew();
        while (!(File.Exists(Prefs) && File.Exists(LogFile) && File.ReadAllText(LogFile).Contains("Social SDK initialised", StringComparison.Ordinal)))
        {
            Assert.False(p.HasExited, "the first game ended by itself");
            Assert.True(running.Elapsed < TimeSpan.FromSeconds(60), "the first game did not start within 60 s");
            await Task.Delay(50);
        }
        return p;
    }

    private static async Task Signal(Process p, string signal)
    {
        using (var kill = Process.Start("kill", new[] { "-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
            await kill.WaitForExitAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end on SIG{signal}");
        }
    }

    private static string ProfileIn(string storeFile)
    {
        using var store = JsonDocument.Parse(File.ReadAllBytes(storeFile));
        var text = store.RootElement.GetProperty("playerData").GetString()!;
        using var profile = JsonDocument.Parse(text);
        Assert.True(profile.RootElement.TryGetProperty("ShipDataList", out _), storeFile + " holds no whole profile");
        return text;
    }

    [Fact]
    public async Task A_second_game_on_the_same_folder_ends_with_code_2_and_the_first_saves_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var first = await StartRunning();
        var logBefore = File.ReadAllText(LogFile);

        var (code, stdout, stderr) = ChildProcess.Run(ChildProcess.GameDll, "--headless", "--frames", "30", "--data-dir", _data);
        Assert.Equal(2, code);
        Assert.Contains("Another game is running on the data folder", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.Equal("", stdout.Trim());
        // The second game touched nothing: the first one's log goes on where it was, no log was turned over.
        Assert.StartsWith(logBefore, File.ReadAllText(LogFile), StringComparison.Ordinal);
        Assert.False(File.Exists(LogFile + ".1"));

        // Only the first game's quit save can bring the profile back.
        File.Delete(Prefs);
        await Signal(first, "TERM");
        Assert.Equal(0, first.ExitCode);
        var saved = ProfileIn(Prefs);
        ProfileIn(Prefs + ".bak");

        // Its lock went with it; so does the lock of a game that is killed outright.
        using var killed = await StartRunning();
        await Signal(killed, "KILL");
        (code, stdout, stderr) = ChildProcess.Run(ChildProcess.GameDll, "--headless", "--frames", "30", "--data-dir", _data);
        Assert.True(code == 0, $"exit code {code}: {stdout}{stderr}");
        Assert.Equal(JsonDocument.Parse(saved).RootElement.GetProperty("Coins").GetInt32(), JsonDocument.Parse(ProfileIn(Prefs)).RootElement.GetProperty("Coins").GetInt32());
    }
}
