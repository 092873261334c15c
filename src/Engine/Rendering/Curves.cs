namespace Broadside.Engine;

/// <summary>How finely a round outline is cut into straight pieces for the picture it makes on screen.</summary>
internal static class Curves
{
    /// <summary>Segments of a quarter circle that keep every chord within half a pixel of the arc (1 to 12), the radius in pixels.</summary>
    public static int QuarterSegments(float radius)
    {
        if (!(radius > 0.5f)) return 1;
        float step = 2f * MathF.Acos(1f - 0.5f / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 1, 12);
    }
}
