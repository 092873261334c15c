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
        if (shadowColor.A > 0f)
        {
            var sh = new UiRect(r.X + shadowOffset.X * s, r.Y + shadowOffset.Y * s, r.Width, r.Height);
            painter.FillRoundedRect(sh, radius, shadowColor with { A = shadowColor.A * node.Alpha });
        }
        float bw = borderWidth * s;
        if (bw > 0f && borderColor.A > 0f)
        {
            painter.FillRoundedRect(r, radius, borderColor with { A = borderColor.A * node.Alpha });
            r = new UiRect(r.X + bw, r.Y + bw, MathF.Max(0f, r.Width - 2f * bw), MathF.Max(0f, r.Height - 2f * bw));
            radius = MathF.Max(0f, radius - bw);
        }
        if (fill.A > 0f) painter.FillRoundedRect(r, radius, fill);
    }
}
