using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Broadside.Engine.UI;

/// <summary>
/// Paints the interface with Raylib after the 3D pass. Only a window platform may install it: every call here needs
/// an open window. Fonts load with the Cyrillic code points; sprites are PNG files under the resources by path, drawn
/// from the usual font's texture (see <see cref="SpriteSheet"/>) unless they are large or it is full. On a
/// software renderer, which pays for every sliver of a curve on the processor, round corners and circles take as
/// many segments as keep them within half a pixel of the true curve (a graphics card gets Raylib's fixed count), and
/// shapes are shaded with their vertex colour alone, without a texture read at every pixel.
/// </summary>
public sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    private const int AtlasSize = 48;
    private const int MaxLayouts = 1024;
    /// <summary>A line's height over its tallest word: the same for measuring and drawing.</summary>
    private const float LineGap = 1.15f;
    private static RaylibUiPainter? s_installed;
    private static readonly Action s_draw = () => s_installed?.PaintFrame();
    private static readonly Action s_prepare = () => s_installed?.MoveArrivedToSheet();

    private readonly Dictionary<string, RlFont?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteTexture?> _textures = new(StringComparer.Ordinal);
    private SpriteSheet? _sheet;
    private readonly List<(string sprite, Rectangle place)> _arriving = new();
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();
    private readonly LayoutKey _probe = new();
    private readonly bool _software;
    private bool _scissor;

    private RaylibUiPainter(bool software)
    {
        _software = software;
        if (software) s_plain = Raylib.LoadShaderFromMemory(null, PlainFragmentShader);
    }

    // On a software renderer a texture read is the dearest part of a pixel, and the interface's shapes read theirs
    // only for the white that leaves their vertex colour as it is: they take a shader of the vertex colour alone, the
    // text and sprites Raylib's own, switched where the two alternate (a draw call each time).
    private const string PlainFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
    private static Shader? s_plain;
    private static bool s_plainOn;

    private static void ShapeShading()
    {
        if (s_plain is not { } plain || s_plainOn) return;
        Raylib.BeginShaderMode(plain);
        s_plainOn = true;
    }

    private static void TextureShading()
    {
        if (!s_plainOn) return;
        Raylib.EndShaderMode();
        s_plainOn = false;
    }

    /// <summary>Registers the painter as an overlay of the window's frame (call once the window is open).</summary>
    public static void Install(bool software = false)
    {
        if (s_installed is not null) return;
        s_installed = new RaylibUiPainter(software);
        DrawHooks.AddFrameStart(s_prepare);
        DrawHooks.AddOverlay(s_draw);
    }

    /// <summary>Removes the overlay and frees the fonts and textures (call before the window closes).</summary>
    public static void Uninstall()
    {
        DrawHooks.RemoveOverlay(s_draw);
        DrawHooks.RemoveFrameStart(s_prepare);
        s_installed?.Dispose();
        s_installed = null;
    }

    /// <summary>The code points every font is loaded with: ASCII, Latin-1, Cyrillic and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // The combining marks U+0483..U+0489 have no use in labels and do not fit the atlas cell.
        for (int c = 0x0400; c <= 0x04FF; c++) if (c < 0x0483 || c > 0x0489) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20BD });
        return list.ToArray();
    }

    private void PaintFrame()
    {
        if (!Raylib.IsWindowReady()) return;
        // Labels whose text keeps changing (counters, timers) leave layouts behind; they are let go now and then.
        if (_layouts.Count > MaxLayouts) _layouts.Clear();
        // The mirror to screen rows turns a polygon's winding over: culling is off for the whole overlay rather than
        // around each polygon, which would end Raylib's batch (one draw call) at every one of them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Shapes take their white from the corner Raylib leaves white in a font's atlas, so that panels and the text of
        // the usual face are one draw call rather than one each time the two alternate.
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        if (FontFile(Font.DefaultFile) is { } usual && usual.Texture.Width > 3 && usual.Texture.Height > 3)
        {
            int w = _sheet?.FontWidth ?? usual.Texture.Width, h = _sheet?.FontHeight ?? usual.Texture.Height;
            Raylib.SetShapesTexture(usual.Texture, new Rectangle(w - 2, h - 2, 1, 1));
        }
        try
        {
            UiPaint.Paint(this);
            if (_scissor) SetClip(null);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            // Whatever is drawn next takes Raylib's own shader again, even after a failed painting.
            TextureShading();
            Raylib.SetShapesTexture(shapes, shapesRect);
        }
        Rlgl.EnableBackfaceCulling();
    }

    private static float Top(float y, float h) => Raylib.GetScreenHeight() - (y + h);

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void SetClip(UiRect? clip)
    {
        if (_scissor)
        {
            Raylib.EndScissorMode();
            _scissor = false;
        }
        if (clip is not { } r) return;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(Top(r.Y, r.Height)), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _scissor = true;
    }

    public void FillRect(UiRect r, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        ShapeShading();
        Raylib.DrawRectangleRec(new Rectangle(r.X, Top(r.Y, r.Height), r.Width, r.Height), ToRl(color));
    }

    public void FillRoundedRect(UiRect r, float radius, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        float shorter = MathF.Min(r.Width, r.Height);
        float roundness = shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
        if (roundness <= 0f)
        {
            FillRect(r, color);
            return;
        }
        var rect = new Rectangle(r.X, Top(r.Y, r.Height), r.Width, r.Height);
        if (_software) RoundedFan(rect, MathF.Min(radius, shorter * 0.5f), ToRl(color));
        else Raylib.DrawRectangleRounded(rect, roundness, 12, ToRl(color));
    }

    public void FillRoundedRectBelow(UiRect r, float radius, Color color, float top)
    {
        if (r.Width <= 0f || r.Height <= 0f || top < r.Y) return;
        float shorter = MathF.Min(r.Width, r.Height);
        float radiusUsed = MathF.Min(radius, shorter * 0.5f);
        if (!_software || top >= r.YMax)
        {
            FillRoundedRect(r, radius, color);
            return;
        }
        if (radiusUsed <= 0f)
        {
            FillRect(new UiRect(r.X, r.Y, r.Width, top - r.Y), color);
            return;
        }
        RoundedFan(new Rectangle(r.X, Top(r.Y, r.Height), r.Width, r.Height), radiusUsed, ToRl(color), Raylib.GetScreenHeight() - top);
    }

    public bool FillRoundedRing(UiRect outer, float radius, UiRect inner, float innerRadius, Color color)
    {
        float width = inner.X - outer.X;
        float outerRadius = MathF.Min(radius, MathF.Min(outer.Width, outer.Height) * 0.5f);
        float innerUsed = MathF.Min(innerRadius, MathF.Min(inner.Width, inner.Height) * 0.5f);
        // The band is built between the two outlines only when they are concentric and at least a pixel apart, so that
        // the inner outline lies inside the outer one's chords; otherwise the whole shape is drawn.
        const float Tolerance = 1e-3f;
        bool banded = _software && width >= 1f && innerUsed > 0f && inner.Width > 0f && inner.Height > 0f
            && MathF.Abs(outerRadius - innerUsed - width) < Tolerance
            && MathF.Abs(inner.Y - outer.Y - width) < Tolerance
            && MathF.Abs(outer.XMax - inner.XMax - width) < Tolerance && MathF.Abs(outer.YMax - inner.YMax - width) < Tolerance;
        if (!banded)
        {
            FillRoundedRect(outer, radius, color);
            return false;
        }
        var o = new Rectangle(outer.X, Top(outer.Y, outer.Height), outer.Width, outer.Height);
        var i = new Rectangle(inner.X, Top(inner.Y, inner.Height), inner.Width, inner.Height);
        RoundedBand(o, outerRadius, i, innerUsed, ToRl(color));
        return true;
    }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0f) return;
        var c = new Vector2(centre.X, Raylib.GetScreenHeight() - centre.Y);
        if (_software) RoundedFan(new Rectangle(c.X - radius, c.Y - radius, 2f * radius, 2f * radius), radius, ToRl(color));
        else Raylib.DrawCircleV(c, radius, ToRl(color));
    }

    /// <summary>
    /// Point <paramref name="i"/> of <paramref name="segments"/> along a quarter circle from the angle
    /// <paramref name="from"/> (from +x towards +y, which is down the screen). The fan and the band take their corner
    /// points from here alike, so a band's inner outline meets the fill drawn inside it without a seam.
    /// </summary>
    internal static Vector2 ArcPoint(float cx, float cy, float radius, float from, int i, int segments)
    {
        float a = i == 0 ? from : from + MathF.PI * 0.5f * i / segments;
        return new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
    }

    // The shapes go to the batch as quads, as Raylib's own rectangles and text do: a change of the batch's mode starts
    // a draw call of its own, and with it the blank texture. Triangles that follow each other around a corner go two
    // to a quad (see QuadPairs).
    private static QuadPairs s_pairs;

    private static void BeginShapes(RlColor color)
    {
        // A triangle held from a shape that never ended (its drawing failed) is not to take this one's colour.
        s_pairs = default;
        ShapeShading();
        var tex = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f((white.X + white.Width * 0.5f) / tex.Width, (white.Y + white.Height * 0.5f) / tex.Height);
    }

    private static void EndShapes()
    {
        if (s_pairs.Flush(out var last)) Send(last);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(float x, float y) => Rlgl.Vertex2f(x, y);

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    private static void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        if (s_pairs.Add(a, b, c, out var quad)) Send(quad);
    }

    private static void Send(in Quad4 q)
    {
        Vertex(q.A); Vertex(q.B); Vertex(q.C); Vertex(q.D);
    }

    private static void Band(float ax, float ay, float bx, float by)
    {
        if (bx <= ax || by <= ay) return;
        Vertex(ax, ay); Vertex(ax, by); Vertex(bx, by); Vertex(bx, ay);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Vertex(a); Vertex(b); Vertex(c); Vertex(d);
    }

    // A rounded rectangle in screen rows (a circle when the radius is half of both sides): the cross of the middle
    // and the two side bands, then a fan at each corner, in the shapes' white so that it stays in the batch. With a
    // first row between the corners only the part from that row down is drawn (the rows above are to be covered).
    private static void RoundedFan(Rectangle q, float radius, RlColor color, float fromRow = float.NegativeInfinity)
    {
        float x0 = q.X, y0 = q.Y, x1 = q.X + q.Width, y1 = q.Y + q.Height;
        bool cut = fromRow > y0 + radius && fromRow < y1 - radius;
        float top = cut ? fromRow : y0, sideTop = cut ? fromRow : y0 + radius;
        int segments = Curves.QuarterSegments(radius);
        BeginShapes(color);
        Band(x0 + radius, top, x1 - radius, y1);
        Band(x0, sideTop, x0 + radius, y1 - radius);
        Band(x1 - radius, sideTop, x1, y1 - radius);
        Corner(x1 - radius, y1 - radius, 0f);
        Corner(x0 + radius, y1 - radius, 0.5f * MathF.PI);
        if (!cut)
        {
            Corner(x0 + radius, y0 + radius, MathF.PI);
            Corner(x1 - radius, y0 + radius, 1.5f * MathF.PI);
        }
        EndShapes();

        void Corner(float cx, float cy, float from)
        {
            if (radius <= 0f) return;
            var a = ArcPoint(cx, cy, radius, from, 0, segments);
            for (int i = 1; i <= segments; i++)
            {
                var b = ArcPoint(cx, cy, radius, from, i, segments);
                Tri(new Vector2(cx, cy), b, a);
                a = b;
            }
        }
    }

    // The band between a rounded rectangle and one inset inside it around the same corner centres: four straight
    // pieces joining the two outlines' band ends, and at each corner the strip between the two arcs, zipped in angle
    // order. Its outlines use the very points of the fans of both shapes, so that band and fill tile the outer shape.
    private static void RoundedBand(Rectangle o, float ro, Rectangle n, float ri, RlColor color)
    {
        float ox0 = o.X, oy0 = o.Y, ox1 = o.X + o.Width, oy1 = o.Y + o.Height;
        float nx0 = n.X, ny0 = n.Y, nx1 = n.X + n.Width, ny1 = n.Y + n.Height;
        int so = Curves.QuarterSegments(ro), si = Curves.QuarterSegments(ri);
        BeginShapes(color);
        Quad(new(ox0 + ro, oy0), new(ox1 - ro, oy0), new(nx1 - ri, ny0), new(nx0 + ri, ny0));
        Quad(new(ox0 + ro, oy1), new(ox1 - ro, oy1), new(nx1 - ri, ny1), new(nx0 + ri, ny1));
        Quad(new(ox0, oy0 + ro), new(ox0, oy1 - ro), new(nx0, ny1 - ri), new(nx0, ny0 + ri));
        Quad(new(ox1, oy0 + ro), new(ox1, oy1 - ro), new(nx1, ny1 - ri), new(nx1, ny0 + ri));
        Corner(ox1 - ro, oy1 - ro, nx1 - ri, ny1 - ri, 0f);
        Corner(ox0 + ro, oy1 - ro, nx0 + ri, ny1 - ri, 0.5f * MathF.PI);
        Corner(ox0 + ro, oy0 + ro, nx0 + ri, ny0 + ri, MathF.PI);
        Corner(ox1 - ro, oy0 + ro, nx1 - ri, ny0 + ri, 1.5f * MathF.PI);
        EndShapes();

        void Corner(float ocx, float ocy, float icx, float icy, float from)
        {
            int i = 0, j = 0;
            var a = ArcPoint(ocx, ocy, ro, from, 0, so);
            var b = ArcPoint(icx, icy, ri, from, 0, si);
            while (i < so || j < si)
            {
                // Step along whichever outline's next point comes first in angle.
                if (j == si || (i < so && (i + 1) * si <= (j + 1) * so))
                {
                    var next = ArcPoint(ocx, ocy, ro, from, ++i, so);
                    Tri(b, a, next);
                    a = next;
                }
                else
                {
                    var next = ArcPoint(icx, icy, ri, from, ++j, si);
                    Tri(a, next, b);
                    b = next;
                }
            }
        }
    }

    public void FillPolygon(IReadOnlyList<Vector2> points, Color color) => Polygon(points, ToRl(color));

    // A convex polygon in interface coordinates (y up), as a fan from its first point, in the shapes' white.
    private static void Polygon(IReadOnlyList<Vector2> points, RlColor color)
    {
        if (points.Count < 3) return;
        int h = Raylib.GetScreenHeight();
        BeginShapes(color);
        var first = new Vector2(points[0].X, h - points[0].Y);
        for (int i = 1; i + 1 < points.Count; i++)
            Tri(first, new Vector2(points[i].X, h - points[i].Y), new Vector2(points[i + 1].X, h - points[i + 1].Y));
        EndShapes();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        int h = Raylib.GetScreenHeight();
        ShapeShading();
        Raylib.DrawLineEx(new Vector2(from.X, h - from.Y), new Vector2(to.X, h - to.Y), MathF.Max(1f, thickness), ToRl(color));
    }

    public void DrawSprite(string sprite, UiRect r, Color tint, ImageFill fill)
    {
        var tex = string.IsNullOrEmpty(sprite) ? null : Texture(sprite);
        if (fill.Method == FillMethod.Radial360 && !fill.IsFull)
        {
            DrawFan(FillGeometry.RadialFan(r, fill), r, tex, tint);
            return;
        }
        var part = fill.IsFull ? r : FillGeometry.Linear(r, fill);
        if (part.Width <= 0f || part.Height <= 0f) return;
        if (tex is not { } t)
        {
            FillRect(part, tint);
            return;
        }
        // The source is the same fraction of the sprite as the part is of the rectangle (texture rows run top-down).
        float u0 = (part.X - r.X) / r.Width, u1 = (part.XMax - r.X) / r.Width;
        float v0 = 1f - (part.YMax - r.Y) / r.Height, v1 = 1f - (part.Y - r.Y) / r.Height;
        var s = t.Source;
        var src = new Rectangle(s.X + u0 * s.Width, s.Y + v0 * s.Height, (u1 - u0) * s.Width, (v1 - v0) * s.Height);
        var dst = new Rectangle(part.X, Top(part.Y, part.Height), part.Width, part.Height);
        TextureShading();
        Raylib.DrawTexturePro(t.Texture, src, dst, Vector2.Zero, 0f, ToRl(tint));
    }

    private static void DrawFan(List<Vector2> fan, UiRect r, SpriteTexture? tex, Color tint)
    {
        if (fan.Count < 3) return;
        var c = ToRl(tint);
        if (tex is not { } t)
        {
            Polygon(fan, c);
            return;
        }
        int h = Raylib.GetScreenHeight();
        // Raylib keeps a texture set before its begin only while the batch stays in quads: a change of mode starts a draw
        // of its own with the blank texture, which would leave a sprite's fill a plain wedge of its whole rectangle. So
        // the fan goes as quads whose last corner repeats the third, as Raylib's own shapes do.
        var s = t.Source;
        float tw = t.Texture.Width, th = t.Texture.Height;
        TextureShading();
        Rlgl.SetTexture(t.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vertex(fan[0]);
            Vertex(fan[i]);
            Vertex(fan[i + 1]);
            Vertex(fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            float u = (p.X - r.X) / r.Width, v = 1f - (p.Y - r.Y) / r.Height;
            Rlgl.TexCoord2f((s.X + u * s.Width) / tw, (s.Y + v * s.Height) / th);
            Rlgl.Vertex2f(p.X, h - p.Y);
        }
    }

    // At the start of a frame, when the renderer reads nothing of the sheet: the sprites given places last frame get
    // their pixels there and are drawn from it from now on.
    private void MoveArrivedToSheet()
    {
        if (_sheet is null || !_sheet.HasArrived || !Raylib.IsWindowReady()) return;
        _sheet.SendArrived();
        foreach (var (sprite, place) in _arriving)
        {
            if (_textures.TryGetValue(sprite, out var own) && own is { OnSheet: false } t) Raylib.UnloadTexture(t.Texture);
            _textures[sprite] = new SpriteTexture(_sheet.Texture, place, true);
        }
        _arriving.Clear();
    }

    /// <summary>A sprite's texture and its place on it (the whole texture, unless it is on the sheet).</summary>
    private readonly record struct SpriteTexture(Texture2D Texture, Rectangle Source, bool OnSheet);

    private SpriteTexture? Texture(string sprite)
    {
        if (_textures.TryGetValue(sprite, out var cached)) return cached;
        SpriteTexture? tex = null;
        var file = SpriteFiles.PathOf(sprite);
        if (File.Exists(file))
        {
            // The sheet comes with the usual font.
            FontFile(Font.DefaultFile);
            var image = Raylib.LoadImage(file);
            if (image.Width > 0 && image.Height > 0)
            {
                // A sprite given a place on the sheet is drawn from a texture of its own until its pixels are there.
                var place = _sheet?.Add(ref image);
                var t = Raylib.LoadTextureFromImage(image);
                if (t.Id != 0)
                {
                    Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    tex = new SpriteTexture(t, new Rectangle(0, 0, t.Width, t.Height), false);
                    if (place is { } p) _arriving.Add((sprite, p));
                }
                else if (place is { } p) tex = new SpriteTexture(_sheet!.Texture, p, true);
            }
            Raylib.UnloadImage(image);
        }
        if (tex is null) Log.Warning($"No sprite \"{sprite}\" ({file})");
        _textures[sprite] = tex;
        return tex;
    }

    private RlFont? FontFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        if (_fonts.TryGetValue(fileName, out var cached)) return cached;
        RlFont? font = null;
        var path = Path.Combine(Font.FontsFolder, fileName);
        if (File.Exists(path))
        {
            var cps = Codepoints();
            var f = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (f.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                // The usual face shares its texture with the sprites.
                if (fileName == Font.DefaultFile && _sheet is null) _sheet = SpriteSheet.Around(ref f);
                font = f;
            }
        }
        if (font is null) Log.Warning($"The font \"{path}\" could not be loaded; Raylib's own font is used");
        _fonts[fileName] = font;
        return font;
    }

    private (RlFont font, bool fakeBold) FaceFor(Font? font, bool bold, bool italic)
    {
        // Labels without a font asset use the shipped faces.
        string regular = font?.file ?? Font.DefaultFile;
        string boldFace = font is null ? "DejaVuSans-Bold.ttf" : font.boldFile;
        string italicFace = font is null ? "DejaVuSans-Oblique.ttf" : font.italicFile;
        string boldItalicFace = font is null ? "DejaVuSans-BoldOblique.ttf" : font.boldItalicFile;
        if (bold && italic && FontFile(boldItalicFace) is { } bi) return (bi, false);
        if (bold && FontFile(boldFace) is { } b) return (b, false);
        if (italic && !bold && FontFile(italicFace) is { } it) return (it, false);
        var face = FontFile(regular) ?? FontFile(Font.DefaultFile);
        return (face ?? Raylib.GetFontDefault(), bold);
    }

    public void DrawText(UiRect rect, IReadOnlyList<TextRun> runs, Font? font, TextAnchor alignment, bool wrap)
    {
        var layout = LayoutOf(rect, runs, font, wrap);
        float lineGap = LineGap;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + layout.Total * 0.5f,
            _ => rect.Y + layout.Total,
        };
        float y = Raylib.GetScreenHeight() - top;
        TextureShading();
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float lw = layout.Widths[i];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - lw) * 0.5f, _ => rect.XMax - lw };
            float lh = layout.Heights[i] * lineGap;
            foreach (var (text, r, w) in layout.Lines[i])
            {
                var run = runs[r];
                var (face, fake) = FaceFor(font, run.Bold, run.Italic);
                var pos = new Vector2(x, y + (lh - run.Size) * 0.5f);
                var c = ToRl(run.Color);
                Raylib.DrawTextEx(face, text, pos, run.Size, 0f, c);
                if (fake) Raylib.DrawTextEx(face, text, pos + new Vector2(MathF.Max(1f, run.Size / 24f), 0f), run.Size, 0f, c);
                x += w;
            }
            y += lh;
        }
    }

    // A label's words are measured when its text, sizes, faces or wrapping width change, not every frame: the colour
    // (a fade) and the place do not move the line breaks.
    private TextLayout LayoutOf(UiRect rect, IReadOnlyList<TextRun> runs, Font? font, bool wrap)
    {
        _probe.Set(runs, font, wrap, wrap ? rect.Width : 0f);
        if (_layouts.TryGetValue(_probe, out var cached)) return cached;
        var layout = MeasureLayout(rect, runs, font, wrap);
        _layouts[_probe.Copy()] = layout;
        return layout;
    }

    private TextLayout MeasureLayout(UiRect rect, IReadOnlyList<TextRun> runs, Font? font, bool wrap)
    {
        var lines = new List<List<(string text, int run, float width)>> { new() };
        var widths = new List<float> { 0f };
        var heights = new List<float> { 0f };
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var (face, _) = FaceFor(font, run.Bold, run.Italic);
            var parts = run.Text.Replace("\r\n", "\n").Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) NewLine();
                foreach (var piece in SplitKeepingSpaces(parts[p]))
                {
                    var word = piece;
                    float w = Raylib.MeasureTextEx(face, word, run.Size, 0f).X;
                    int li = lines.Count - 1;
                    if (wrap && rect.Width > 0f && widths[li] > 0f && widths[li] + w > rect.Width && word.Trim().Length > 0)
                    {
                        NewLine();
                        li++;
                        // The space before the word ends the line above; the word itself starts the new one.
                        word = word.TrimStart(' ');
                        w = Raylib.MeasureTextEx(face, word, run.Size, 0f).X;
                    }
                    lines[li].Add((word, r, w));
                    widths[li] += w;
                    heights[li] = MathF.Max(heights[li], run.Size);
                }
                heights[^1] = MathF.Max(heights[^1], run.Size);
            }
        }
        return new TextLayout(lines, widths, heights, heights.Sum(h => h * LineGap));

        void NewLine()
        {
            lines.Add(new());
            widths.Add(0f);
            heights.Add(0f);
        }
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int start = 0;
        for (int i = 1; i <= s.Length; i++)
        {
            if (i == s.Length || (s[i] == ' ' && s[i - 1] != ' '))
            {
                if (i > start) yield return s[start..i];
                start = i;
            }
        }
    }

    public void Dispose()
    {
        if (s_plain is { } plain) Raylib.UnloadShader(plain);
        s_plain = null;
        s_plainOn = false;
        foreach (var f in _fonts.Values) if (f is { } font) Raylib.UnloadFont(font);
        // The sheet went with the usual font, whose texture it is.
        foreach (var t in _textures.Values) if (t is { OnSheet: false } tex) Raylib.UnloadTexture(tex.Texture);
        _fonts.Clear();
        _textures.Clear();
        _arriving.Clear();
        _sheet = null;
        _layouts.Clear();
    }

    private sealed record TextLayout(List<List<(string text, int run, float width)>> Lines, List<float> Widths, List<float> Heights, float Total);

    /// <summary>What a layout depends on: the runs' texts, sizes and faces (not their colours), the font, the wrap width.</summary>
    private sealed class LayoutKey : IEquatable<LayoutKey>
    {
        private readonly List<(string text, float size, bool bold, bool italic)> _runs = new();
        private Font? _font;
        private bool _wrap;
        private float _width;
        private int _hash;

        public void Set(IReadOnlyList<TextRun> runs, Font? font, bool wrap, float width)
        {
            _runs.Clear();
            var hash = new HashCode();
            for (int i = 0; i < runs.Count; i++)
            {
                var r = runs[i];
                _runs.Add((r.Text, r.Size, r.Bold, r.Italic));
                hash.Add(r.Text);
                hash.Add(r.Size);
                hash.Add(r.Bold);
                hash.Add(r.Italic);
            }
            hash.Add(font);
            hash.Add(wrap);
            hash.Add(width);
            _font = font;
            _wrap = wrap;
            _width = width;
            _hash = hash.ToHashCode();
        }

        public LayoutKey Copy()
        {
            var k = new LayoutKey { _font = _font, _wrap = _wrap, _width = _width, _hash = _hash };
            k._runs.AddRange(_runs);
            return k;
        }

        public bool Equals(LayoutKey? other)
        {
            if (other is null || other._hash != _hash || other._font != _font || other._wrap != _wrap || other._width != _width
                || other._runs.Count != _runs.Count) return false;
            for (int i = 0; i < _runs.Count; i++)
            {
                var (a, b) = (_runs[i], other._runs[i]);
                if (!string.Equals(a.text, b.text, StringComparison.Ordinal) || a.size != b.size || a.bold != b.bold || a.italic != b.italic) return false;
            }
            return true;
        }

        public override bool Equals(object? obj) => Equals(obj as LayoutKey);

        public override int GetHashCode() => _hash;
    }
}
