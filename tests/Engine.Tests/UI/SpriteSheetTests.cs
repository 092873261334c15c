using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

public sealed class SpriteSheetTests
{
    [Fact]
    public void Sprites_of_mixed_sizes_fill_the_sheet_without_overlapping_or_leaving_it_until_it_is_full()
    {
        const int width = 300, height = 200;
        var packer = new ShelfPacker(width, height);
        var placed = new List<(int x, int y, int w, int h)>();
        int[] sides = { 68, 68, 132, 36, 68, 204, 68, 132, 36, 36, 68, 68, 68 };
        foreach (int side in sides)
        {
            if (!packer.TryPlace(side, side, out int x, out int y)) continue;
            Assert.InRange(x, 0, width - side);
            Assert.InRange(y, 0, height - side);
            foreach (var p in placed)
                Assert.False(x < p.x + p.w && p.x < x + side && y < p.y + p.h && p.y < y + side, $"{side} at ({x}, {y}) overlaps {p}");
            placed.Add((x, y, side, side));
        }
        // The small ones go beside the large ones on the shelves those opened rather than each opening a shelf of its own.
        Assert.True(placed.Count >= 8, $"only {placed.Count} placed");
        Assert.Contains(placed, p => p.w == 36 && p.y == 0);
        Assert.Contains(placed, p => p.w == 68 && p.y == 68);
        Assert.DoesNotContain(placed, p => p.w == 204);
        Assert.False(packer.TryPlace(width + 1, 1, out _, out _));
        Assert.False(packer.TryPlace(1, height + 1, out _, out _));
        Assert.False(packer.TryPlace(0, 4, out _, out _));
        // Full at last: a sheet-sized sprite cannot go anywhere.
        Assert.False(packer.TryPlace(width, height, out _, out _));
    }

    [Fact]
    public void A_sprites_border_repeats_the_edge_pixel_nearest_to_it()
    {
        // A 2x2 picture, each pixel a different colour (four bytes each, rows top-down).
        byte[] picture = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 };
        var padded = SpriteSheet.Padded(picture, 2, 2, 2);
        Assert.Equal(6 * 6 * 4, padded.Length);
        byte[] Pixel(int x, int y) => padded.AsSpan((y * 6 + x) * 4, 4).ToArray();
        byte[] Source(int x, int y) => picture.AsSpan((y * 2 + x) * 4, 4).ToArray();
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
                Assert.Equal(Source(Math.Clamp(x - 2, 0, 1), Math.Clamp(y - 2, 0, 1)), Pixel(x, y));
    }
}
