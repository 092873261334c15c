/*
 * Lets the App sail a ship in the SeaSandbox scene, then samples every second pixel of every
 * second row of the screenshot. One pass counts foam in two regions, water overall and the shades
 * of the water ahead; the assertions then compare these counts. Regions are fractions of the
 * picture, so they follow its size.
 */
using Raylib_cs;

namespace Broadside.Render.Tests;

[Trait("Category", "Rendering")]
public sealed class SeaScreenshotTests() : AppRunTest("sea")
{
    [DisplayFact]
    public void A_sailing_ship_draws_a_wake_behind_it_on_rippled_water()
    {
        var png = Path.Combine(Dir, "sea.png");
        var (code, output) = AppRunner.Run(AppRunner.ForGameTime(4, "--scene", "SeaSandbox", "--screenshot", png, "--data-dir", Path.Combine(Dir, "data")));
        Assert.True(code == 0, "the App failed:\n" + output);
        var img = Raylib.LoadImage(png);
        try
        {
            // The camera keeps the ship in the middle of the view, sailing up the screen: its wake lies below it.
            int w = img.Width, h = img.Height;
            int foamBehind = 0, foamElsewhere = 0, water = 0, total = 0;
            var shades = new HashSet<int>();
            for (int y = 0; y < h; y += 2)
                for (int x = 0; x < w; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    bool foam = c.R > 90 && c.G > 140 && c.B > 160 && c.B >= c.R;
                    bool behind = y > h * 0.55 && x > w * 0.35 && x < w * 0.75;
                    // The upper left and right corners, which cannot overlap the region behind the
                    // ship; foam anywhere else counts for neither.
                    bool farSide = y < h * 0.3 && (x < w * 0.3 || x > w * 0.7);
                    if (foam && behind) foamBehind++;
                    if (foam && farSide) foamElsewhere++;
                    // Not exclusive with foam: a pale 100, 150, 170 passes both tests.
                    if (c.B > c.R + 60 && c.B > 90)
                    {
                        water++;
                        // Ahead of the ship, where no wake blends into the water.
                        if (y < h * 0.4) shades.Add(c.R << 16 | c.G << 8 | c.B);
                    }
                    total++;
                }
            Assert.True(water > total / 2, $"the water covers {water} of {total} samples");
            Assert.True(shades.Count >= 40, $"the water shows only {shades.Count} shades: a flat colour gives no sense of motion");
            Assert.True(foamBehind > 300, $"no wake behind the ship ({foamBehind} foam samples)");
            // The limit grows with the wake and is a whole-number division: 301 foam samples
            // behind allow at most 14 elsewhere.
            Assert.True(foamElsewhere < foamBehind / 20, $"foam away from the ship ({foamElsewhere} samples)");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
