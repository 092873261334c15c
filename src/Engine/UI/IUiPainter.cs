using System.Numerics;

namespace Broadside.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>How much of an image is drawn. Origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public readonly record struct ImageFill(FillMethod Method, float Amount, int Origin, bool Clockwise)
{
    public static readonly ImageFill Full = new(FillMethod.Horizontal, 1f, 0, true);

    public bool IsFull => Amount >= 1f;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A piece of text in one style (sizes in screen pixels).</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold, bool Italic);

/// <summary>
/// What the interface asks of a drawing backend. Rectangles are in screen pixels with the origin at the bottom left.
/// </summary>
public interface IUiPainter
{
    /// <summary>Limits the following drawing to the rectangle; none lifts the limit.</summary>
    void SetClip(UiRect? clip);

    void FillRect(UiRect rect, Color color);

    /// <summary>Draws a sprite (resource path; empty for a plain colour) stretched over the rectangle, partly when filled.</summary>
    void DrawSprite(string sprite, UiRect rect, Color tint, ImageFill fill);

    /// <summary>Draws styled text inside the rectangle, lines split at "\n" and wrapped at the rectangle's width when asked.</summary>
    void DrawText(UiRect rect, IReadOnlyList<TextRun> runs, Font? font, TextAnchor alignment, bool wrap);

    /// <summary>A rectangle with rounded corners (radius in screen pixels); a backend without curves draws it square.</summary>
    void FillRoundedRect(UiRect rect, float radius, Color color) => FillRect(rect, color);

    /// <summary>
    /// The part of a rounded rectangle at or below the height <paramref name="top"/>; what lies above is hidden under
    /// something opaque drawn next. A backend may draw the whole shape.
    /// </summary>
    void FillRoundedRectBelow(UiRect rect, float radius, Color color, float top) => FillRoundedRect(rect, radius, color);

    /// <summary>
    /// The band of a rounded rectangle outside an inner one inset evenly, whose corners share its centres, for a fill
    /// of the inner one drawn next. A backend may draw the whole outer shape instead; true says it drew the band
    /// alone, which a fill of the inner shape then meets without a gap or an overlap.
    /// </summary>
    bool FillRoundedRing(UiRect outer, float radius, UiRect inner, float innerRadius, Color color)
    {
        FillRoundedRect(outer, radius, color);
        return false;
    }

    /// <summary>A filled circle (centre and radius in screen pixels).</summary>
    void FillCircle(Vector2 centre, float radius, Color color) =>
        FillRect(new UiRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f), color);

    /// <summary>A filled convex polygon, points in screen pixels in either winding.</summary>
    void FillPolygon(IReadOnlyList<Vector2> points, Color color) { }

    /// <summary>A straight stroke between two screen points.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
}

/// <summary>The shapes of partly filled images, shared by every backend.</summary>
public static class FillGeometry
{
    /// <summary>The part of the rectangle a linear fill covers.</summary>
    public static UiRect Linear(UiRect r, ImageFill fill)
    {
        float a = Math.Clamp(fill.Amount, 0f, 1f);
        if (fill.Method == FillMethod.Horizontal)
        {
            float w = r.Width * a;
            return fill.Origin == 1 ? new UiRect(r.XMax - w, r.Y, w, r.Height) : new UiRect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * a;
        return fill.Origin == 1 ? new UiRect(r.X, r.YMax - h, r.Width, h) : new UiRect(r.X, r.Y, r.Width, h);
    }

    /// <summary>
    /// A radial fill as a triangle fan: the centre first, then points on the rectangle's edge in sweep order. Angles
    /// are taken in the rectangle's own proportions (as if it were square), so that a quarter fill reaches a corner
    /// of the next side whatever the rectangle's shape. Empty when nothing is filled.
    /// </summary>
    public static List<Vector2> RadialFan(UiRect r, ImageFill fill)
    {
        var points = new List<Vector2>();
        float amount = Math.Clamp(fill.Amount, 0f, 1f);
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f) return points;
        float start = (fill.Origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = fill.Clockwise ? -1f : 1f;
        float sweep = amount * 360f;
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        var steps = new List<float>();
        const int segments = 48;
        for (int k = 0; k <= segments; k++) steps.Add(sweep * k / segments);
        // The corners lie between samples; add them so that the fan follows the rectangle exactly.
        foreach (var corner in new[] { 45f, 135f, 225f, 315f })
        {
            for (int turn = -1; turn <= 1; turn++)
            {
                float progress = ((corner + turn * 360f) - start) * dir;
                progress = ((progress % 360f) + 360f) % 360f;
                if (progress > 0f && progress < sweep) steps.Add(progress);
            }
        }
        steps = steps.Distinct().OrderBy(x => x).ToList();
        points.Add(c);
        foreach (var p in steps)
        {
            float ang = (start + dir * p) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            float reach = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            points.Add(c + new Vector2(d.X * reach * hw, d.Y * reach * hh));
        }
        return points;
    }
}
