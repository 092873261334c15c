using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Broadside.Engine.UI;

/// <summary>
/// One texture for the usual font's glyphs and the interface's sprites. Raylib's batch starts a draw call whenever
/// the texture changes, and a software renderer pays tens of microseconds for each: with text, shapes (drawn with the
/// atlas's white texel) and sprites on one texture, a screen of labels and icons goes in one call. The font's atlas
/// keeps its place on the left, pixel for pixel; a sprite is given a place to the right of it when first drawn, with a
/// border that repeats its edge pixels, so that filtering at its edges reads its own colours and nothing of its
/// neighbours. Its pixels are sent at the start of the next frame (<see cref="SendArrived"/>): a texture that a draw
/// already handed over may still read is written only once the renderer is done with all it was handed, and a
/// software renderer makes the frame wait for that.
/// </summary>
internal sealed unsafe class SpriteSheet
{
    /// <summary>The pixels of repeated edge around every sprite on the sheet.</summary>
    public const int Border = 2;

    /// <summary>Sprites with a side longer than this keep a texture of their own.</summary>
    public const int LargestSide = 256;

    private readonly ShelfPacker _packer;
    private readonly List<(Rectangle area, byte[] pixels)> _arrived = new();

    private SpriteSheet(Texture2D texture, int fontWidth, int fontHeight)
    {
        Texture = texture;
        FontWidth = fontWidth;
        FontHeight = fontHeight;
        _packer = new ShelfPacker(texture.Width - fontWidth, texture.Height);
    }

    public Texture2D Texture { get; }

    /// <summary>The size of the font's own atlas, at the sheet's top left.</summary>
    public int FontWidth { get; }

    public int FontHeight { get; }

    /// <summary>
    /// Builds the sheet around a loaded font's atlas, twice its width, and gives the font the sheet to draw from (its
    /// glyphs' places are unchanged). Null, the font as it was, when the atlas cannot be read back or the sheet made.
    /// </summary>
    public static SpriteSheet? Around(ref RlFont font)
    {
        var atlas = font.Texture;
        int w = atlas.Width, h = atlas.Height;
        if (atlas.Id == 0 || w <= 0 || h <= 0) return null;
        var glyphs = Raylib.LoadImageFromTexture(atlas);
        if (glyphs.Data == null) return null;
        var sheet = Raylib.GenImageColor(2 * w, h, new RlColor(0, 0, 0, 0));
        try
        {
            Raylib.ImageFormat(ref glyphs, PixelFormat.UncompressedR8G8B8A8);
            if (glyphs.Data == null || sheet.Data == null || glyphs.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            var from = new ReadOnlySpan<byte>(glyphs.Data, w * h * 4);
            var to = new Span<byte>(sheet.Data, 2 * w * h * 4);
            for (int y = 0; y < h; y++) from.Slice(y * w * 4, w * 4).CopyTo(to.Slice(y * 2 * w * 4));
            var texture = Raylib.LoadTextureFromImage(sheet);
            if (texture.Id == 0) return null;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.UnloadTexture(atlas);
            font.Texture = texture;
            return new SpriteSheet(texture, w, h);
        }
        finally
        {
            Raylib.UnloadImage(glyphs);
            Raylib.UnloadImage(sheet);
        }
    }

    /// <summary>
    /// Gives the picture a place on the sheet (converting it to eight bits a channel in place), its pixels to be sent
    /// with <see cref="SendArrived"/>: the place, or null when the picture is too large or the sheet is full.
    /// </summary>
    public Rectangle? Add(ref RlImage image)
    {
        int w = image.Width, h = image.Height;
        if (w <= 0 || h <= 0 || w > LargestSide || h > LargestSide) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return null;
        if (!_packer.TryPlace(w + 2 * Border, h + 2 * Border, out int x, out int y)) return null;
        var padded = Padded(new ReadOnlySpan<byte>(image.Data, w * h * 4), w, h, Border);
        _arrived.Add((new Rectangle(FontWidth + x, y, w + 2 * Border, h + 2 * Border), padded));
        return new Rectangle(FontWidth + x + Border, y + Border, w, h);
    }

    /// <summary>Whether pictures given places wait to be sent.</summary>
    public bool HasArrived => _arrived.Count > 0;

    /// <summary>
    /// Sends the pixels of the pictures given places since the last call. Call before anything of the frame is drawn,
    /// when the renderer has finished the frame before.
    /// </summary>
    public void SendArrived()
    {
        foreach (var (area, pixels) in _arrived) Raylib.UpdateTextureRec(Texture, area, pixels);
        _arrived.Clear();
    }

    /// <summary>
    /// The picture (four bytes a pixel, rows top-down) inside a border of the given width, every border pixel a copy
    /// of the picture's pixel nearest to it.
    /// </summary>
    public static byte[] Padded(ReadOnlySpan<byte> rgba, int width, int height, int border)
    {
        int pw = width + 2 * border, ph = height + 2 * border, row = pw * 4;
        var result = new byte[row * ph];
        var to = result.AsSpan();
        for (int y = 0; y < height; y++)
        {
            var line = to.Slice((y + border) * row, row);
            rgba.Slice(y * width * 4, width * 4).CopyTo(line.Slice(border * 4));
            for (int x = 0; x < border; x++)
            {
                line.Slice(border * 4, 4).CopyTo(line.Slice(x * 4, 4));
                line.Slice((border + width - 1) * 4, 4).CopyTo(line.Slice((border + width + x) * 4, 4));
            }
        }
        for (int y = 0; y < border; y++)
        {
            to.Slice(border * row, row).CopyTo(to.Slice(y * row, row));
            to.Slice((border + height - 1) * row, row).CopyTo(to.Slice((border + height + y) * row, row));
        }
        return result;
    }
}
