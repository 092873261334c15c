namespace Broadside.Engine;

/// <summary>
/// Extension points of the window's frame: at its start, before anything is drawn, the preparations run (the frame
/// before has been shown, so the renderer reads none of the textures then); after the 3D scene is drawn, the overlay
/// drawers (the interface) paint in screen space; each in the order they were added.
/// </summary>
public static class DrawHooks
{
    private static readonly List<Action> s_frameStart = new();
    private static readonly List<Action> s_overlay = new();

    public static void AddFrameStart(Action prepare)
    {
        if (!s_frameStart.Contains(prepare)) s_frameStart.Add(prepare);
    }

    public static void RemoveFrameStart(Action prepare) => s_frameStart.Remove(prepare);

    /// <summary>Called by the window platform before a frame's drawing begins.</summary>
    public static void StartFrame() => Run(s_frameStart, "preparing a frame");

    public static void AddOverlay(Action draw)
    {
        if (!s_overlay.Contains(draw)) s_overlay.Add(draw);
    }

    public static void RemoveOverlay(Action draw) => s_overlay.Remove(draw);

    /// <summary>Called by the window platform between the 3D pass and the end of the frame.</summary>
    public static void DrawOverlay() => Run(s_overlay, "overlay drawing");

    private static void Run(List<Action> hooks, string what)
    {
        for (int i = 0; i < hooks.Count; i++)
        {
            try
            {
                hooks[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, what);
            }
        }
    }
}
