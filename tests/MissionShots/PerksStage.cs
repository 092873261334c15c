using System.Numerics;
using Broadside.Engine;
using Broadside.Game;

namespace Broadside.MissionShots;

/// <summary>
/// A picture of the battle sandbox with a thrown ability at work: "storm", the player's storm raging over two enemy
/// ships lying off its bow, a few seconds after it was placed.
/// </summary>
public static class PerksStage
{
    public static bool Handles(string mode) => mode is "storm";

    public static int Run(string png, string mode, string dataDir)
    {
        AppPaths.DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Log.ConsoleEnabled = false;
        using var logFile = new FileLogSink(Path.Combine(dataDir, "broadside.log"));
        Log.AddSink(logFile);
        GameRandom.SetSeed(5);
        TypeRegistry.Register(typeof(GameAssembly).Assembly);
        var window = new RaylibPlatform(1280, 720, targetFps: 0) { ScreenshotPath = Path.GetFullPath(png) };
        using var runtime = new EngineRuntime(window);
        runtime.Scenes.LoadScene("BattleSandbox");
        int frames = 0;
        Storm? storm = null;
        for (long f = 0; f < 3_000 && !window.QuitRequested; f++)
        {
            runtime.RunFrame(0.02);
            if (SceneManager.ActiveScene?.Name != "BattleSandbox" || runtime.Scenes.HasPendingLoads) continue;
            var player = SceneObject.Find("Player Ship");
            if (player is null) continue;
            // What is linked before the crew's perks are gathered is cleared with them.
            if (frames == 0 && player.GetComponent<StatController>()?.GetInitPerksStatus() != InitPerksStatus.end_init) continue;
            frames++;
            if (frames == 20) storm = Place(player);
            if (frames == 20 + 100) window.QuitRequested = true;
        }
        if (window.QuitRequested && !window.ScreenshotWritten) runtime.RunFrame(0.02);
        runtime.Quit();
        if (!window.ScreenshotWritten)
        {
            Console.Error.WriteLine($"no screenshot written ({mode}, frames {frames}, storm {(storm is null ? "none" : "placed")})");
            return 1;
        }
        Console.WriteLine("Screenshot written to " + png);
        return 0;
    }

    private static Storm Place(SceneObject player)
    {
        var spot = player.Transform.Position + new Vector3(14f, 0f, 8f);
        ArmsStage.Lay(SceneObject.Find("Enemy Galleon"), spot + new Vector3(-2f, 0f, 5f));
        ArmsStage.Lay(SceneObject.Find("Enemy Brig"), spot + new Vector3(3f, 0f, -5f));
        var storm = (Storm)Resources.Load<Storm>("Perks/Storm_1")!.Clone();
        storm.LinkController(player.GetComponent<StatController>()!);
        storm.OnPointClick(spot);
        return storm;
    }
}
