/*
 * Checks what the interface paints and the geometry behind round corners. Most tests set up an
 * element, let UiPaint.Paint send its calls to a Recorder and compare the kind, order, rectangle
 * and colour of those calls; nothing is drawn. The later tests need no painter: they read a
 * canvas's scale, count the segments of a corner, or pack triangles into quads and unpack them
 * again. Painting reads the current state of the elements, so a changed property shows in the next
 * Paint call, while mouse input first needs a step of the host.
 */
using System.Numerics;
using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

public sealed class LookTests : UiFixture
{
    /// <summary>
    /// Stands in for a real painter and keeps each draw call as a kind, a rectangle, a radius and a
    /// colour. Numbers that have no field of their own, such as a cut height or a ring's width, are
    /// written into the kind, where the tests compare them as text.
    /// </summary>
    private sealed class Recorder : IUiPainter
    {
        public readonly List<(string what, UiRect rect, float radius, Color color)> Calls = new();
        public readonly List<IReadOnlyList<TextRun>> Texts = new();
        public void SetClip(UiRect? clip) { }
        public void FillRect(UiRect rect, Color color) => Calls.Add(("rect", rect, 0f, color));
        public void DrawSprite(string sprite, UiRect rect, Color tint, ImageFill fill) => Calls.Add(("sprite", rect, 0f, tint));
        public void DrawText(UiRect rect, IReadOnlyList<TextRun> runs, Font? font, TextAnchor alignment, bool wrap)
        {
            // Keeps the colour of the first run alone, so there must be at least one run; the full
            // list goes into Texts.
            Calls.Add(("text", rect, 0f, runs[0].Color));
            // Copied, so that later changes to the caller's list cannot alter the record.
            Texts.Add(runs.ToArray());
        }
        public void FillRoundedRect(UiRect rect, float radius, Color color) => Calls.Add(("rounded", rect, radius, color));
        public void FillRoundedRectBelow(UiRect rect, float radius, Color color, float top) => Calls.Add(($"below {top}", rect, radius, color));
        /// <summary>
        /// When false, the recorder acts as a painter that cannot draw a ring: it fills the whole
        /// outer shape and returns false, and the caller has to allow for the border lying under
        /// the fill.
        /// </summary>
        public bool Bands = true;
        public bool FillRoundedRing(UiRect outer, float radius, UiRect inner, float innerRadius, Color color)
        {
            if (!Bands)
            {
                FillRoundedRect(outer, radius, color);
                return false;
            }
            // The distance between the left edges is the width of the band.
            Calls.Add(($"ring {inner.X - outer.X} {innerRadius}", outer, radius, color));
            return true;
        }
    }

    private static Color Painted(SceneObject so)
    {
        var r = new Recorder();
        UiPaint.Paint(r);
        // Later calls lie on top, so the last filled shape is the one seen; sprites and text are
        // passed over.
        return r.Calls.Last(c => c.what is "rect" or "rounded").color;
    }

    [Fact]
    public void AButtonLooksLighterUnderThePointer_DarkerPressed_AndFadedWhenOff()
    {
        var so = Centered("Button", Canvas, new(200f, 100f), Vector2.Zero, typeof(Image), typeof(Button));
        // A middle grey leaves room for both a lighter and a darker tint.
        so.GetComponent<Image>()!.color = new Color(0.5f, 0.5f, 0.5f);
        var button = so.GetComponent<Button>()!;
        var normal = Painted(so);

        Mouse.MoveMouse(new Vector2(640f, 360f));
        Host.Step();
        var hover = Painted(so);
        Mouse.MouseDown();
        Host.Step();
        var pressed = Painted(so);
        Mouse.MouseUp();
        // The pointer has to leave the button as well, or the released button would still show its
        // hover colour.
        Mouse.MoveMouse(new Vector2(10f, 10f));
        Host.Step();
        Assert.Equal(normal, Painted(so));
        button.interactable = false;
        var off = Painted(so);

        Assert.True(hover.R > normal.R && pressed.R < normal.R, $"hover {hover.R}, normal {normal.R}, pressed {pressed.R}");
        Assert.True(off.A < normal.A, "a control that is off is faded");
    }

    [Fact]
    public void ARoundedPanelDrawsItsShadowBorderAndFill_InCanvasUnitsScaledToTheWindow()
    {
        Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        Canvas.scaleFactor = 2f;
        var so = Centered("Panel", Canvas, new(100f, 50f), Vector2.Zero);
        var panel = so.AddComponent<RoundedPanel>();
        panel.color = Color.Blue;
        panel.cornerRadius = 10f;
        panel.borderWidth = 3f;
        panel.borderColor = Color.Yellow;
        panel.shadowColor = Color.Black;
        panel.shadowOffset = new Vector2(0f, -4f);
        var r = new Recorder();
        UiPaint.Paint(r);
        // Painted from back to front: shadow, border, fill.
        Assert.Equal(new[] { Color.Black, Color.Yellow, Color.Blue }, r.Calls.Select(c => c.color));
        var (_, shadow, _, _) = r.Calls[0];
        var (_, border, radius, _) = r.Calls[1];
        var (_, fill, inner, _) = r.Calls[2];
        // With a canvas scale of 2 the shadow's offset of -4 becomes -8 pixels and the radius of
        // 10 becomes 20.
        Assert.Equal((border.Y - 8f, 20f), (shadow.Y, radius));
        // The border of 3 is 6 pixels on each side, so the fill is 12 narrower and its radius is
        // 20 - 6 = 14.
        Assert.Equal((border.Width - 12f, 14f), (fill.Width, inner));
    }

    // A 100 x 50 panel at the window's centre (1280 x 720, canvas scale 2), corners 10, border 3, shadow 4 down.
    [Theory]
    [InlineData(1f, 1f, 0f, 1f, "below 330", "ring 6 14")] // opaque: the shadow's bottom and the border's band
    [InlineData(1f, 0.5f, 0f, 1f, "below 330", "ring 6 14")] // a see-through fill over an opaque border: one opaque colour
    [InlineData(0.5f, 1f, 0f, 1f, "rounded", "ring 6 14")] // a see-through border shows the shadow under it
    [InlineData(1f, 1f, 2f, 1f, "rounded", "ring 6 14")] // a shadow off to one side is drawn whole
    [InlineData(1f, 1f, 0f, 0.5f, "rounded", "ring 6 14")] // faded, everything shows through
    public void AnOpaquePanelLeavesOutTheShadowAndBorderPixelsItCovers(float borderAlpha, float fillAlpha, float shadowX, float groupAlpha, string shadow, string border)
    {
        Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        Canvas.scaleFactor = 2f;
        var so = Centered("Panel", Canvas, new(100f, 50f), Vector2.Zero);
        so.AddComponent<CanvasGroup>().alpha = groupAlpha;
        var panel = so.AddComponent<RoundedPanel>();
        panel.color = Color.Blue with { A = fillAlpha };
        panel.cornerRadius = 10f;
        panel.borderWidth = 3f;
        panel.borderColor = Color.Yellow with { A = borderAlpha };
        panel.shadowColor = Color.Black;
        panel.shadowOffset = new Vector2(shadowX, -4f);
        var r = new Recorder();
        UiPaint.Paint(r);
        // The panel's lower edge is at 360 - 50 = 310 and its corners end 20 higher, so an opaque
        // panel hides the shadow from 330 up. The ring is 6 pixels wide with an inner radius of
        // 14.
        Assert.Equal(new[] { shadow, border, "rounded" }, r.Calls.Select(c => c.what));
        // The panel's outer edge and the shadow's shape are those of the whole-shape calls.
        Assert.Equal((310f, 310f - 8f, 20f), (r.Calls[1].rect.Y, r.Calls[0].rect.Y, r.Calls[0].radius));
    }

    // Yellow is (1, 0.92, 0.016): a quarter of blue over it is (0.75, 0.69, 0.262); half of blue over half of yellow is
    // the colour (a quarter of yellow and half of blue) / 0.75 at 0.75.
    [Theory]
    [InlineData(1f, 0.25f, true, "ring", 0.75f, 0.69f, 0.262f, 1f)]
    [InlineData(0.5f, 0.5f, true, "ring", 0.333f, 0.307f, 0.672f, 0.75f)]
    [InlineData(1f, 0.25f, false, "rounded", 0f, 0f, 1f, 0.25f)] // the border drawn whole: the fill blends over it
    [InlineData(1f, 1f, true, "ring", 0f, 0f, 1f, 1f)]
    public void ASeeThroughFillInsideTheBorderIsPaintedAsTheColourTheTwoBlendTo(float borderAlpha, float fillAlpha, bool bands,
        string border, float r, float g, float b, float a)
    {
        var so = Centered("Panel", Canvas, new(100f, 50f), Vector2.Zero);
        var panel = so.AddComponent<RoundedPanel>();
        panel.color = Color.Blue with { A = fillAlpha };
        panel.borderWidth = 3f;
        panel.borderColor = Color.Yellow with { A = borderAlpha };
        var painter = new Recorder { Bands = bands };
        UiPaint.Paint(painter);
        // Cuts the numbers off the ring's kind, since only the way the border is drawn matters
        // here.
        Assert.Equal(new[] { border, "rounded" }, painter.Calls.Select(c => c.what.Split(' ')[0]));
        var fill = painter.Calls[1].color;
        // Rounded to three places to match the expected values, as the tuples are compared
        // exactly. When the border is drawn whole, the fill keeps its own colour and alpha,
        // because the blending then happens on the painter's side.
        Assert.Equal((r, g, b, a), (MathF.Round(fill.R, 3), MathF.Round(fill.G, 3), MathF.Round(fill.B, 3), MathF.Round(fill.A, 3)));
    }

    [Fact]
    public void ALabelPaintsItsNewTextSizeColourAndShadowTheFrameTheyChange()
    {
        var label = Centered("Label", Canvas, new(400f, 100f), Vector2.Zero, typeof(Text)).GetComponent<Text>()!;
        label.text = "<b>Hull</b> 100";
        label.fontSize = 20;
        // Paints into a fresh recorder without stepping the host, so a change must show in the
        // very next paint.
        IReadOnlyList<TextRun>[] Paint()
        {
            var r = new Recorder();
            UiPaint.Paint(r);
            return r.Texts.ToArray();
        }
        var first = Paint().Single();
        Assert.Equal(new[] { ("Hull", true), (" 100", false) }, first.Select(t => (t.Text, t.Bold)));
        // The painted size per unit of font size is measured here, so the later check does not
        // depend on the canvas scale.
        float scale = first[0].Size / 20f;

        label.text = "<b>Hull</b> 90";
        Assert.Equal(" 90", Paint().Single()[1].Text);
        label.fontSize = 40;
        Assert.Equal(40f * scale, Paint().Single()[0].Size, 3);
        label.color = Color.Red;
        Assert.Equal(Color.Red, Paint().Single()[1].Color);
        label.shadowColor = Color.Black;
        var shaded = Paint();
        // The shadow is a text call of its own before the label's, and its runs take the shadow
        // colour; the second run is compared in both.
        Assert.Equal((Color.Black, Color.Red), (shaded[0][1].Color, shaded[1][1].Color));
    }

    [Theory]
    [InlineData(1280, 720, 1280f / 1920f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(1080, 1920, 1080f / 1920f)]
    public void AFittingCanvasShowsAllOfItsReferenceLayoutAtAnyWindowShape(int width, int height, float scale)
    {
        Screen.Width = width;
        Screen.Height = height;
        Canvas.scaleMode = CanvasScaleMode.FitInside;
        Canvas.referenceResolution = new Vector2(1920f, 1080f);
        // The smaller of width / 1920 and height / 1080 wins: a window of 2560 x 1080 gives 1.333
        // and 1, so the scale is 1 and the spare width widens the canvas.
        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        Assert.True(Canvas.Size.X >= 1919f && Canvas.Size.Y >= 1079f, $"the canvas is {Canvas.Size}");
    }

    // The software renderer's round corners: within half a pixel of the arc, and no more segments than that needs.
    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(5.33f, 2)]
    [InlineData(8f, 3)]
    [InlineData(14.67f, 3)]
    [InlineData(36.67f, 5)]
    [InlineData(83.33f, 8)]
    [InlineData(2000f, 12)]
    public void ARoundCornerTakesTheSegmentsThatKeepItWithinHalfAPixel(float radius, int expected)
    {
        int n = Curves.QuarterSegments(radius);
        Assert.Equal(expected, n);
        // The widest gap between an arc and its chord. Each segment spans a quarter turn divided
        // by the count, and the gap is radius * (1 - cos(half that angle)). For a radius of 8, two
        // segments miss by 0.61 and three by 0.27, so three are needed.
        float Sag(int segments) => radius * (1f - MathF.Cos(MathF.PI / 4f / segments));
        // Twelve is left out because the count stops there for the largest radius: at 2000 the gap
        // is still about 4.3 pixels.
        if (n < 12) Assert.True(Sag(n) <= 0.5f + 1e-4f, $"{n} segments sag {Sag(n)} px");
        if (n > 1) Assert.True(Sag(n - 1) > 0.5f, $"{n - 1} segments would do");
    }

    // Triangles that follow each other around a shared corner go two to a quad, and the quads split back into exactly
    // the triangles given, each with its corners in the same turn: a fan, a polygon's fan from its first corner, and
    // the zip between two arcs, whose steps along one arc share a corner and whose turns from one arc to the other do
    // not; a fan of n triangles takes n / 2 quads, rounded up.
    [Fact]
    public void TrianglesAroundASharedCornerGoTwoToAQuadAndSplitBackAsTheyCame()
    {
        Vector2 P(float angle, float radius = 10f) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
        // Seven triangles around the centre, turning the opposite way to the other two lists, so
        // both turns are covered.
        var fan = Enumerable.Range(0, 7).Select(i => (Vector2.Zero, P(0.2f * (i + 1)), P(0.2f * i))).ToList();
        var polygon = Enumerable.Range(1, 5).Select(i => (P(0f), P(1f * i), P(1f * (i + 1)))).ToList();
        var zip = new List<(Vector2, Vector2, Vector2)>();
        Vector2 outer = P(0f, 20f), inner = P(0f, 12f);
        // Each entry gives the point to move to and the arc it is on. The run of two outer steps
        // and the run of three inner ones can pair up, while the single steps between them cannot:
        // the seven triangles go as 2, 1, 1, 2 and 1, which makes five quads.
        foreach (var (step, onOuter) in new[] { (1, true), (2, true), (1, false), (3, true), (2, false), (3, false), (4, false) })
        {
            if (onOuter)
            {
                var next = P(0.3f * step, 20f);
                zip.Add((inner, outer, next));
                outer = next;
            }
            else
            {
                var next = P(0.3f * step, 12f);
                // The corner that stays put comes first, here the outer one, and the order keeps
                // the same turn as the triangles of the outer steps.
                zip.Add((outer, next, inner));
                inner = next;
            }
        }
        foreach (var (triangles, quads) in new[] { (fan, 4), (polygon, 3), (zip, 5) })
        {
            var pairs = new QuadPairs();
            var sent = new List<Quad4>();
            foreach (var (a, b, c) in triangles)
                if (pairs.Add(a, b, c, out var q)) sent.Add(q);
            // Hands over what is still held; without it the last triangle of an odd fan would be
            // lost.
            if (pairs.Flush(out var last)) sent.Add(last);
            Assert.Equal(quads, sent.Count);
            // A quad splits along the line from A to C. A lone triangle is sent with D equal to C,
            // so its second half has two equal corners and is dropped.
            var back = sent.SelectMany(q => new[] { (q.A, q.B, q.C), (q.A, q.C, q.D) }).Where(t => t.Item2 != t.Item3).ToList();
            // Sorted on both sides, so only the set of triangles and their turns count, not the
            // order they come back in.
            Assert.Equal(triangles.Select(Turned).OrderBy(k => k, StringComparer.Ordinal), back.Select(Turned).OrderBy(k => k, StringComparer.Ordinal));
        }

        // The same triangle whichever corner it is read from, in the same turn.
        static string Turned((Vector2 a, Vector2 b, Vector2 c) t)
        {
            // The three rotations keep the turn, and the smallest text stands for all of them. A
            // mirrored triangle is not among them, so a flipped one would not match.
            var turns = new[] { (t.a, t.b, t.c), (t.b, t.c, t.a), (t.c, t.a, t.b) };
            return turns.Select(r => $"{r.Item1}{r.Item2}{r.Item3}").Min(StringComparer.Ordinal)!;
        }
    }
}
