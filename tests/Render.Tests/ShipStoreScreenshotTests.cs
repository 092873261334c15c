using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// The lobby's ship screens in a 1280x720 window, in both languages: the ship store with an affordable ship selected,
/// and a carousel of the fleet in the middle of a drag. BROADSIDE_SHOTS_DIR keeps the pictures.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class ShipStoreScreenshotTests() : AppRunTest("store")
{
    /// <summary>Pixels close to a colour (every second pixel of every second row), and their mean x.</summary>
    private static (int count, double x) Near(string png, int r, int g, int b, int tolerance = 16)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int count = 0;
            double sx = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - r) > tolerance || Math.Abs(c.G - g) > tolerance || Math.Abs(c.B - b) > tolerance) continue;
                    count++;
                    sx += x;
                }
            return (count, count > 0 ? sx / count : 0);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayTheory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void TheShipStoreAndTheCarouselMidDrag(string language)
    {
        var store = MissionShot.Take(Dir, "store", language + "-", language);
        MissionShot.Keep(store);
        // The selected tile's gold frame, the Buy button's green, and the sails of the tiles and the panel.
        Assert.True(Near(store, 0xE8, 0xB8, 0x4A).count > 200, "no selected tile");
        Assert.True(Near(store, 0x3E, 0x9B, 0x4F).count > 500, "no Buy button");
        Assert.True(Near(store, 0xF2, 0xEB, 0xD9, 10).count > 300, "no ship icons");

        var carousel = MissionShot.Take(Dir, "carousel", language + "-", language);
        MissionShot.Keep(carousel);
        var active = Near(carousel, 0xE8, 0xB8, 0x4A);
        Assert.True(active.count > 200, "no centred box");
        // Dragged to the left, the highlighted box has left the middle of the window.
        Assert.True(active.x < 600, $"the centred box sits at x {active.x:F0}: the drag did not move the list");
        Assert.True(Near(carousel, 0x5C, 0x6B, 0x7A).count > 300, "no other boxes");
    }
}
