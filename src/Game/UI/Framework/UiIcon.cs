/*
 * Paints small icons from circles, polygons and lines, with no image files. Paint takes the node's
 * screen rectangle, centres the largest square that fits in it, derives darker and lighter shades
 * from the tint, and then draws the shapes of the chosen kind. Coordinates are fractions of that
 * square, turned into screen positions by the local helpers P and Box, so an icon scales as a
 * whole. Later shapes cover earlier ones, so the order of calls within a case matters.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Framework;

/// <summary>
/// Each value has its own case in Paint, which has no default: a value added here without a case
/// there draws nothing.
/// </summary>
public enum UiIconKind
{
    Coin,
    Gem,
    MapPart,
    Video,
    Sound,
    Pause,
    Close,
    Play,
    Home,
    Officer,
    Handcuff,
    Star,
    Ship,
}

/// <summary>
/// An icon the game draws from its own shapes (circles, polygons and strokes in the icon's square), so that no picture
/// file is needed and every icon stays sharp at any window size. The colour tints the main shape.
/// </summary>
public sealed class UiIcon : Graphic
{
    public UiIconKind kind;

    /// <summary>For the sound icon: drawn crossed out (sound off).</summary>
    public bool crossed;

    public override void Paint(IUiPainter p, UiNode node)
    {
        var c = EffectiveColor(node);
        if (c.A <= 0f) return;
        var r = node.Screen;
        float side = MathF.Min(r.Width, r.Height);
        // Centres the square in the longer direction. A 200 by 100 rectangle at X 10 gives a side
        // of 100 and an origin X of 60, so P(0.5, 0.5) has X 110, the rectangle's middle.
        var o = new Vector2(r.X + (r.Width - side) / 2f, r.Y + (r.Height - side) / 2f);
        // Fractions run from 0 to 1 with y growing upwards: the house has its roof tip at 0.86 and
        // its walls starting at 0.14.
        Vector2 P(float x, float y) => o + new Vector2(x, y) * side;
        float a = c.A;
        // Dark keeps 55% of each channel and light goes halfway to white: a channel of 0.4 becomes
        // 0.22 and 0.7. Every shade keeps the tint's alpha, so the whole icon fades together.
        var dark = new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, a);
        var light = new Color(MathF.Min(1f, c.R * 0.5f + 0.5f), MathF.Min(1f, c.G * 0.5f + 0.5f), MathF.Min(1f, c.B * 0.5f + 0.5f), a);
        var white = new Color(1f, 1f, 1f, a);
        switch (kind)
        {
            case UiIconKind.Coin:
                // Discs of shrinking radius, dark and tint in turn, leave two dark rings: the rim
                // from about 0.40 to 0.46 and an inner one from about 0.24 to 0.28.
                p.FillCircle(P(0.5f, 0.5f), side * 0.46f, dark);
                p.FillCircle(P(0.5f, 0.52f), side * 0.40f, c);
                p.FillCircle(P(0.5f, 0.52f), side * 0.28f, dark);
                p.FillCircle(P(0.5f, 0.54f), side * 0.24f, c);
                p.FillPolygon(new[] { P(0.5f, 0.72f), P(0.56f, 0.58f), P(0.5f, 0.36f), P(0.44f, 0.58f) }, light);
                break;
            case UiIconKind.Gem:
                // The dark outline is larger than the tinted body painted over it, so a dark edge
                // remains; the light facet and the shaded lower half then go on top.
                p.FillPolygon(new[] { P(0.22f, 0.62f), P(0.34f, 0.82f), P(0.66f, 0.82f), P(0.78f, 0.62f), P(0.5f, 0.14f) }, dark);
                p.FillPolygon(new[] { P(0.27f, 0.62f), P(0.37f, 0.77f), P(0.63f, 0.77f), P(0.73f, 0.62f), P(0.5f, 0.22f) }, c);
                p.FillPolygon(new[] { P(0.37f, 0.77f), P(0.5f, 0.62f), P(0.63f, 0.77f) }, light);
                p.FillPolygon(new[] { P(0.27f, 0.62f), P(0.73f, 0.62f), P(0.5f, 0.22f) }, new Color(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, a));
                break;
            case UiIconKind.MapPart:
                p.FillPolygon(new[] { P(0.14f, 0.2f), P(0.16f, 0.82f), P(0.84f, 0.86f), P(0.86f, 0.3f), P(0.6f, 0.14f) }, dark);
                p.FillPolygon(new[] { P(0.2f, 0.25f), P(0.21f, 0.77f), P(0.79f, 0.8f), P(0.8f, 0.33f), P(0.58f, 0.2f) }, c);
                p.DrawLine(P(0.3f, 0.35f), P(0.45f, 0.5f), side * 0.05f, dark);
                p.DrawLine(P(0.45f, 0.5f), P(0.55f, 0.42f), side * 0.05f, dark);
                // The red cross ignores the tint but takes its alpha, so it fades with the map.
                p.DrawLine(P(0.58f, 0.55f), P(0.7f, 0.67f), side * 0.06f, Color.Red with { A = a });
                p.DrawLine(P(0.7f, 0.55f), P(0.58f, 0.67f), side * 0.06f, Color.Red with { A = a });
                break;
            case UiIconKind.Video:
                p.FillRoundedRect(new UiRect(P(0.1f, 0.22f).X, P(0.1f, 0.22f).Y, side * 0.8f, side * 0.56f), side * 0.12f, c);
                p.FillPolygon(new[] { P(0.4f, 0.34f), P(0.4f, 0.66f), P(0.66f, 0.5f) }, white);
                break;
            case UiIconKind.Sound:
                p.FillPolygon(new[] { P(0.14f, 0.38f), P(0.14f, 0.62f), P(0.3f, 0.62f), P(0.5f, 0.8f), P(0.5f, 0.2f), P(0.3f, 0.38f) }, c);
                // The speaker is drawn either way; the red cross takes the place of the two sound
                // waves.
                if (crossed)
                {
                    p.DrawLine(P(0.6f, 0.36f), P(0.86f, 0.64f), side * 0.08f, Color.Red with { A = a });
                    p.DrawLine(P(0.86f, 0.36f), P(0.6f, 0.64f), side * 0.08f, Color.Red with { A = a });
                }
                else
                {
                    p.DrawLine(P(0.6f, 0.38f), P(0.64f, 0.5f), side * 0.06f, c);
                    p.DrawLine(P(0.64f, 0.5f), P(0.6f, 0.62f), side * 0.06f, c);
                    p.DrawLine(P(0.72f, 0.28f), P(0.8f, 0.5f), side * 0.06f, c);
                    p.DrawLine(P(0.8f, 0.5f), P(0.72f, 0.72f), side * 0.06f, c);
                }
                break;
            case UiIconKind.Pause:
                // The bars span 0.24 to 0.42 and 0.58 to 0.76, mirrored about the middle; moving
                // one means moving the other.
                p.FillRoundedRect(Box(0.24f, 0.18f, 0.18f, 0.64f), side * 0.05f, c);
                p.FillRoundedRect(Box(0.58f, 0.18f, 0.18f, 0.64f), side * 0.05f, c);
                break;
            case UiIconKind.Close:
                p.DrawLine(P(0.24f, 0.24f), P(0.76f, 0.76f), side * 0.14f, c);
                p.DrawLine(P(0.76f, 0.24f), P(0.24f, 0.76f), side * 0.14f, c);
                break;
            case UiIconKind.Play:
                p.FillPolygon(new[] { P(0.28f, 0.18f), P(0.28f, 0.82f), P(0.82f, 0.5f) }, c);
                break;
            case UiIconKind.Home:
                p.FillPolygon(new[] { P(0.12f, 0.52f), P(0.5f, 0.86f), P(0.88f, 0.52f) }, c);
                // The walls reach up to 0.54, just past the roof's base at 0.52, so no gap shows
                // between them.
                p.FillRect(Box(0.22f, 0.14f, 0.56f, 0.4f), c);
                p.FillRect(Box(0.42f, 0.14f, 0.16f, 0.24f), dark);
                break;
            case UiIconKind.Officer:
                p.FillCircle(P(0.5f, 0.5f), side * 0.48f, dark);
                p.FillCircle(P(0.5f, 0.6f), side * 0.18f, light);
                p.FillPolygon(new[] { P(0.2f, 0.12f), P(0.8f, 0.12f), P(0.7f, 0.36f), P(0.3f, 0.36f) }, c);
                p.FillPolygon(new[] { P(0.26f, 0.74f), P(0.74f, 0.74f), P(0.62f, 0.9f), P(0.38f, 0.9f) }, Color.Black with { A = a });
                break;
            case UiIconKind.Handcuff:
                p.FillCircle(P(0.5f, 0.5f), side * 0.48f, Color.Black with { A = a * 0.55f });
                // The centres are 0.36 apart and the radii add up to 0.38, so the two rings cross
                // like links.
                Ring(P(0.32f, 0.5f), side * 0.19f, side * 0.09f, c);
                Ring(P(0.68f, 0.5f), side * 0.19f, side * 0.09f, c);
                break;
            case UiIconKind.Ship:
                p.FillPolygon(new[] { P(0.08f, 0.34f), P(0.92f, 0.34f), P(0.76f, 0.12f), P(0.24f, 0.12f) }, c);
                p.DrawLine(P(0.5f, 0.34f), P(0.5f, 0.92f), side * 0.06f, dark);
                // The mast covers 0.47 to 0.53 and the sails begin at 0.54 and 0.46, which leaves
                // a thin gap on both sides.
                p.FillPolygon(new[] { P(0.54f, 0.86f), P(0.54f, 0.42f), P(0.84f, 0.42f) }, light);
                p.FillPolygon(new[] { P(0.46f, 0.8f), P(0.46f, 0.42f), P(0.2f, 0.42f) }, light);
                break;
            case UiIconKind.Star:
                var pts = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Ten points 36 degrees apart, starting straight up, with even ones on the
                    // outer radius and odd ones on the inner. Point 0 is at (0.5, 0.98), and point
                    // 1, at 126 degrees, is near (0.38, 0.66).
                    float ang = MathF.PI / 2f + i * MathF.PI / 5f;
                    float rad = i % 2 == 0 ? 0.48f : 0.2f;
                    pts[i] = P(0.5f + rad * MathF.Cos(ang), 0.5f + rad * MathF.Sin(ang));
                }
                // A star is not convex: a fan from the centre over each point pair.
                for (int i = 0; i < 10; i++) p.FillPolygon(new[] { P(0.5f, 0.5f), pts[i], pts[(i + 1) % 10] }, c);
                break;
        }

        // Takes the lower left corner and the size as fractions of the square, for shapes that
        // need a rectangle instead of points.
        UiRect Box(float x, float y, float w, float h) => new(o.X + x * side, o.Y + y * side, w * side, h * side);

        // Approximates a circle outline by 20 straight strokes of 18 degrees each. The centre,
        // radius and width are already in screen units, so callers scale them by side first. The
        // last stroke ends at a full turn, which closes the ring.
        void Ring(Vector2 centre, float radius, float width, Color col)
        {
            const int n = 20;
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                p.DrawLine(centre + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), centre + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), width, col);
            }
        }
    }
}
