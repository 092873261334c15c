using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.MissionShots;

/// <summary>
/// One picture tool's run of the game in its window: a fresh data folder with its log, the window of the size asked
/// for (WIDTHxHEIGHT) drawing only the frames that write a picture, and the game started at its first scene.
/// </summary>
public sealed class ShotRun : IDisposable
{
    public readonly RaylibPlatform Window;
    public readonly EngineRuntime Runtime;
    public readonly int Height;
    private readonly FileLogSink m_Log;
    private bool m_TutorialLeft, m_MissionStarted;

    public ShotRun(string png, string dataDir, string size)
    {
        var wh = size.Split('x');
        int width = int.Parse(wh[0]);
        Height = int.Parse(wh[1]);
        AppPaths.DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Log.ConsoleEnabled = false;
        m_Log = new FileLogSink(Path.Combine(dataDir, "broadside.log"));
        Log.AddSink(m_Log);
        GameRandom.SetSeed(5);
        TypeRegistry.Register(typeof(GameAssembly).Assembly);
        Window = new RaylibPlatform(width, Height, targetFps: 0) { ScreenshotPath = Path.GetFullPath(png), DrawsOnlyPictures = true };
        Runtime = new EngineRuntime(Window);
        Runtime.Scenes.LoadScene("LogoScene");
    }

    public double GameTime => Runtime.Time.GameTime;

    /// <summary>
    /// One frame on the way into "Mission 1" from a new profile (the tutorial left as a player leaves it, the mission
    /// started from the lobby); the player's ship once the mission plays, else none.
    /// </summary>
    public SceneObject? StepIntoMission1()
    {
        Runtime.RunFrame(0.02);
        var scene = SceneManager.ActiveScene?.Name;
        if (Runtime.Scenes.HasPendingLoads) return null;
        if (scene == "Mission_Tutorial" && !m_TutorialLeft)
        {
            m_TutorialLeft = true;
            GameManager.Instance!.EndCurrentMission();
            return null;
        }
        if (scene == "S_Scene" && !m_MissionStarted)
        {
            m_MissionStarted = true;
            GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
            return null;
        }
        return scene == "Mission_Mission_1" ? LevelController.Player : null;
    }

    /// <summary>Writes the picture the quit asked for, ends the game and gives the tool's exit code.</summary>
    public int End(bool succeeded, string failure)
    {
        if (Window.QuitRequested && !Window.ScreenshotWritten) Runtime.RunFrame(0.02);
        bool written = Window.ScreenshotWritten;
        Runtime.Quit();
        if (!succeeded || !written)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        Console.WriteLine("Screenshot written to " + Window.ScreenshotPath);
        return 0;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        m_Log.Dispose();
    }
}
