/*
 * Runs the game in fixed steps until the tutorial's first lesson text is showing, then asks the
 * window to quit one game second later. Run polls ShownText only while the tutorial scene is
 * active with no loads pending, and stops early if the window is asked to quit.
 */
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.MissionShots;

/// <summary>
/// `tutorial`: a brand-new profile's first start, the Tutorial mission with its first lesson's text on screen a
/// second after it appeared.
/// </summary>
public static class TutorialShot
{
    public static bool Handles(string mode) => mode == "tutorial";

    /// <summary>
    /// Gives an empty string when a link is missing or the text object is dead, so it can be polled
    /// on every frame.
    /// </summary>
    private static string ShownText() =>
        UI_Game_MainManager.Instance?.GetComponent<FloatingTextManager>()?.currentFloatingText is { } t && EngineObject.IsAlive(t)
            ? t.SceneObject.GetComponent<FloatingText>()?.Text ?? "" : "";

    public static int Run(string png, string dataDir, string size)
    {
        using var run = new ShotRun(png, dataDir, size);
        double shotAt = -1;
        for (long f = 0; f < 40_000 && !run.Window.QuitRequested; f++)
        {
            run.Runtime.RunFrame(0.02);
            if (SceneManager.ActiveScene?.Name != "Mission_Tutorial" || run.Runtime.Scenes.HasPendingLoads) continue;
            // A negative shotAt means the text has not been seen; it is set once, so later frames
            // cannot postpone the shot.
            if (shotAt < 0 && ShownText() == "Tutor01".LocalizedDescription()) shotAt = run.GameTime + 1.0;
            if (shotAt >= 0 && run.GameTime >= shotAt) run.Window.QuitRequested = true;
        }
        return run.End(true, "no screenshot written: the first lesson's text never showed");
    }
}
