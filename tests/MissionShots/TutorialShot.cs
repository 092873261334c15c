using Broadside.Engine;
using Broadside.Game;

namespace Broadside.MissionShots;

/// <summary>
/// `tutorial`: a brand-new profile's first start, the Tutorial mission with its first lesson's text on screen a
/// second after it appeared.
/// </summary>
public static class TutorialShot
{
    public static bool Handles(string mode) => mode == "tutorial";

    private static string ShownText() =>
        UI_Game_MainManager.Instance?.GetComponent<FloatingTextManager>()?.currentFloatingText is { } t && EngineObject.IsAlive(t)
            ? t.SceneObject.GetComponent<FloatingText>()?.Text ?? "" : "";

    public static int Run(string png, string dataDir, string size)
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
        var window = new RaylibPlatform(width, height, targetFps: 0) { ScreenshotPath = Path.GetFullPath(png), DrawsOnlyPictures = true };
        using var runtime = new EngineRuntime(window);
        runtime.Scenes.LoadScene("LogoScene");
        double shotAt = -1;
        for (long f = 0; f < 40_000 && !window.QuitRequested; f++)
        {
            runtime.RunFrame(0.02);
            if (SceneManager.ActiveScene?.Name != "Mission_Tutorial" || runtime.Scenes.HasPendingLoads) continue;
            if (shotAt < 0 && ShownText() == "Tutor01".LocalizedDescription()) shotAt = runtime.Time.GameTime + 1.0;
            if (shotAt >= 0 && runtime.Time.GameTime >= shotAt) window.QuitRequested = true;
        }
        if (window.QuitRequested && !window.ScreenshotWritten) runtime.RunFrame(0.02);
        runtime.Quit();
        if (!window.ScreenshotWritten)
        {
            Console.Error.WriteLine("no screenshot written: the first lesson's text never showed");
            return 1;
        }
        Console.WriteLine("Screenshot written to " + png);
        return 0;
    }
}
