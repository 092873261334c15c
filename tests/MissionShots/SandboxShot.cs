using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Ships;

namespace Broadside.MissionShots;

/// <summary>The battle sandbox run frame by frame until its picture is taken.</summary>
public static class SandboxShot
{
    /// <summary>
    /// Calls the step on every frame once the player's crew has brought its perks aboard (what is linked before that
    /// is cleared with them), with the count of such frames from 1; the picture is taken when the step answers true.
    /// </summary>
    public static int Run(string png, string dataDir, Func<int, SceneObject, bool> step, Func<int, string> describe)
    {
        AppPaths.DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Log.ConsoleEnabled = false;
        using var logFile = new FileLogSink(Path.Combine(dataDir, "broadside.log"));
        Log.AddSink(logFile);
        GameRandom.SetSeed(5);
        TypeRegistry.Register(typeof(GameAssembly).Assembly);
        var window = new RaylibPlatform(1280, 720, targetFps: 0) { ScreenshotPath = Path.GetFullPath(png), DrawsOnlyPictures = true };
        using var runtime = new EngineRuntime(window);
        runtime.Scenes.LoadScene("BattleSandbox");
        int frames = 0;
        for (long f = 0; f < 3_000 && !window.QuitRequested; f++)
        {
            runtime.RunFrame(0.02);
            if (SceneManager.ActiveScene?.Name != "BattleSandbox" || runtime.Scenes.HasPendingLoads) continue;
            var player = SceneObject.Find("Player Ship");
            if (player is null) continue;
            if (frames == 0 && player.GetComponent<StatController>()?.GetInitPerksStatus() != InitPerksStatus.end_init) continue;
            frames++;
            if (step(frames, player)) window.QuitRequested = true;
        }
        if (window.QuitRequested && !window.ScreenshotWritten) runtime.RunFrame(0.02);
        runtime.Quit();
        if (!window.ScreenshotWritten)
        {
            Console.Error.WriteLine($"no screenshot written ({describe(frames)})");
            return 1;
        }
        Console.WriteLine("Screenshot written to " + png);
        return 0;
    }
}
