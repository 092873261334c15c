namespace Broadside.Engine;

/// <summary>
/// Extension points of the window's frame: after the 3D scene is drawn, the overlay drawers (the interface) paint
/// in screen space, in the order they were added.
/// </summary>
public static class DrawHooks
{
    private static readonly List<Action> s_overlay = new();

    public static void AddOverlay(Action draw)
    {
        if (!s_overlay.Contains(draw)) s_overlay.Add(draw);
    }

    public static void RemoveOverlay(Action draw) => s_overlay.Remove(draw);

    /// <summary>Called by the window platform between the 3D pass and the end of the frame.</summary>
    public static void DrawOverlay()
    {
        for (int i = 0; i < s_overlay.Count; i++)
        {
            try
            {
                s_overlay[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "overlay drawing");
            }
        }
    }
}
