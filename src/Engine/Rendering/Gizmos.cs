using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// Developer lines drawn for one frame only: a drawer asks for them every frame it wants them seen. Lines asked for
/// in an earlier frame are dropped, so a headless run never piles them up.
/// </summary>
public static class Gizmos
{
    private static readonly List<(Vector3 from, Vector3 to, Color color)> s_lines = new();
    private static long s_frame = -1;

    public static void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        Refresh();
        s_lines.Add((from, to, color));
    }

    /// <summary>The lines of the current frame.</summary>
    public static IReadOnlyList<(Vector3 from, Vector3 to, Color color)> Lines
    {
        get
        {
            Refresh();
            return s_lines;
        }
    }

    private static void Refresh()
    {
        long frame = EngineRuntime.HasCurrent ? EngineRuntime.Current.Time.FrameCount : 0;
        if (frame == s_frame) return;
        s_frame = frame;
        s_lines.Clear();
    }
}
