using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>
/// A panel with rounded corners, an optional border and a drop shadow. Sizes are canvas units, so the corners scale
/// with the window as the rest of the layout does.
/// </summary>
public sealed class RoundedPanel : Graphic
{
    public float cornerRadius = 16f;
    public float borderWidth;
    public Color borderColor = Color.Black;
    public Color shadowColor = Color.Clear;

    /// <summary>Where the shadow falls, in canvas units (right and down are positive x and negative y).</summary>
    public Vector2 shadowOffset = new(0f, -6f);

    public override void Paint(IUiPainter painter, UiNode node)
    {
        var fill = EffectiveColor(node);
        float s = MathF.Abs(node.Mapping.Scale.Y);
        var r = node.Screen;
        float radius = cornerRadius * s;
        float bw = borderWidth * s;
        bool border = bw > 0f && borderColor.A > 0f;
        var edge = borderColor with { A = borderColor.A * node.Alpha };
        // An opaque face hides the shadow above its own rounded bottom, and an opaque fill hides the border's middle:
        // the painter may leave those pixels out.
        bool opaqueFace = border ? edge.A >= 1f : fill.A >= 1f;
        if (shadowColor.A > 0f)
        {
            var sh = new UiRect(r.X + shadowOffset.X * s, r.Y + shadowOffset.Y * s, r.Width, r.Height);
            var shade = shadowColor with { A = shadowColor.A * node.Alpha };
            if (opaqueFace && shadowOffset.X == 0f && shadowOffset.Y < 0f)
                painter.FillRoundedRectBelow(sh, radius, shade, r.Y + MathF.Min(radius, 0.5f * MathF.Min(r.Width, r.Height)));
            else painter.FillRoundedRect(sh, radius, shade);
        }
        if (border)
        {
            var inner = new UiRect(r.X + bw, r.Y + bw, MathF.Max(0f, r.Width - 2f * bw), MathF.Max(0f, r.Height - 2f * bw));
            float innerRadius = MathF.Max(0f, radius - bw);
            // Inside the border's band, a see-through fill shows the border through it everywhere: the band and a fill
            // of the colour the two blend to look the same as the whole border with the fill over it, each pixel
            // painted once (a fill over the whole border, where the painter drew it whole, stays as it is).
            if (fill.A <= 0f) painter.FillRoundedRect(r, radius, edge);
            else if (painter.FillRoundedRing(r, radius, inner, innerRadius, edge) && fill.A < 1f) fill = Over(fill, edge);
            r = inner;
            radius = innerRadius;
        }
        if (fill.A > 0f) painter.FillRoundedRect(r, radius, fill);
    }

    /// <summary>
    /// One colour that, blended over anything, leaves what <paramref name="under"/> then <paramref name="top"/>
    /// blended over it leave (opaque wherever either is).
    /// </summary>
    internal static Color Over(Color top, Color under)
    {
        float below = under.A * (1f - top.A);
        float a = top.A + below;
        if (a <= 0f) return Color.Clear;
        return new((top.R * top.A + under.R * below) / a, (top.G * top.A + under.G * below) / a, (top.B * top.A + under.B * below) / a, a);
    }
}
