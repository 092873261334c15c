/*
 * Runs one mission scene in a real window, clicks through its opening windows and leaves a single
 * screenshot behind. Run prepares data folder, log, random seed and type registry before it
 * creates the window and runtime, then steps frames of 0.02 s. The local shotAt holds the state:
 * negative until the booster window has been answered, then the game time at which to quit. The
 * exit code is 0 only if the window reports the picture as written.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Missions;
using Broadside.Game.UI.Mission;

namespace Broadside.MissionShots;

/// <summary>
/// The developer tools in the window: `devcanvas`, "Mission 1" started from its test scene with the tuning canvas
/// open on its navigation page; `devlimits`, the same with BROADSIDE_DEV=1, the stage's map limits drawn on the water.
/// </summary>
public static class DevToolShots
{
    public static bool Handles(string mode) => mode is "devcanvas" or "devlimits";

    public static int Run(string png, string mode, string dataDir, string size)
    {
        var wh = size.Split('x');
        int width = int.Parse(wh[0]), height = int.Parse(wh[1]);
        AppPaths.DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Log.ConsoleEnabled = false;
        using var logFile = new FileLogSink(Path.Combine(dataDir, "broadside.log"));
        Log.AddSink(logFile);
        GameRandom.SetSeed(5);
        TypeRegistry.Register(typeof(GameAssembly).Assembly);
        // Set before the runtime exists and the scene loads, so the variable is already there for
        // whatever reads it during start-up.
        if (mode == "devlimits") Environment.SetEnvironmentVariable("BROADSIDE_DEV", "1");
        var window = new RaylibPlatform(width, height, targetFps: 0) { ScreenshotPath = Path.GetFullPath(png) };
        using var runtime = new EngineRuntime(window);
        runtime.Scenes.LoadScene("Test_Mission_1");
        double shotAt = -1;
        // The frame cap ends a run in which the booster window never opens; no picture is then
        // requested and the result is 1.
        for (long f = 0; f < 20_000 && !window.QuitRequested; f++)
        {
            runtime.RunFrame(0.02);
            if (shotAt < 0 && LevelController.player is { } p && EngineObject.IsAlive(p) && UI_Game_MainManager.Instance?.boosterSelectWindow is { IsOpen: true })
            {
                UiTestDriver.Click("Canvas/BoosterWindow/Panel/Slot1/ChoiceButton");
                UiTestDriver.Click("Canvas/BoosterWindow/Panel/ContinueButton");
                if (mode == "devcanvas")
                {
                    UiTestDriver.Click("TuningCanvas/TuningCanvas/DevButton");
                    UiTestDriver.Click("TuningCanvas/TuningCanvas/UIPanel/SelectingPanel/NavigationButton");
                }
                // Three seconds of game time, not wall time; a non-negative value also stops the
                // clicks from being repeated.
                shotAt = runtime.Time.GameTime + 3.0;
            }
            if (shotAt >= 0 && runtime.Time.GameTime >= shotAt) window.QuitRequested = true;
        }
        // Setting QuitRequested ends the loop before another frame runs, so one more frame gives
        // the window its chance to write the picture.
        if (window.QuitRequested && !window.ScreenshotWritten) runtime.RunFrame(0.02);
        runtime.Quit();
        if (!window.ScreenshotWritten)
        {
            Console.Error.WriteLine("no screenshot written");
            return 1;
        }
        Console.WriteLine("Screenshot written to " + png);
        return 0;
    }
}
