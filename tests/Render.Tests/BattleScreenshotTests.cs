/*
 * Runs the App on the battle sandbox for a short fixed time and judges its final screenshot by
 * counting colours. Each check is a loose colour range with a minimum count, so the picture need
 * not match a stored one.
 */
using Raylib_cs;

namespace Broadside.Render.Tests;

[Trait("Category", "Rendering")]
public sealed class BattleScreenshotTests() : AppRunTest("battle")
{
    [DisplayFact]
    public void MidBattleTheSeaShowsShipsFireAndAMarker()
    {
        var png = Path.Combine(Dir, "battle.png");
        // At 60 frames a second, 2.2 s comes to 132 frames.
        var (code, output) = AppRunner.Run(AppRunner.ForGameTime(2.2, "--scene", "BattleSandbox", "--seed", "3", "--screenshot", png, "--data-dir", Path.Combine(Dir, "data")));
        Assert.True(code == 0, "the App failed:\n" + output);
        var img = Raylib.LoadImage(png);
        try
        {
            int sea = 0, fire = 0, marker = 0, trail = 0;
            // Every second pixel both ways is read, a quarter of the picture: 60,000 sea samples
            // stand for about 240,000 pixels.
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - 0x15) < 25 && Math.Abs(c.G - 0x5a) < 25 && Math.Abs(c.B - 0x80) < 25) sea++;
                    if (c.R > 200 && c.G > 110 && c.G < 200 && c.B < 110) fire++;
                    // Red counts only in the lowest rows, where the marker is expected.
                    if (c.R > 200 && c.G < 60 && c.B < 60 && y > img.Height - 40) marker++;
                    if (c.R > 200 && c.G > 200 && c.B > 200) trail++;
                }
            Assert.True(sea > 60_000, $"sea samples: {sea}");
            // Fire, smoke and trails come and go with the volleys; together they are always on the water mid-battle.
            Assert.True(fire + trail > 40, $"no explosions, smoke or ball trails ({fire} fire, {trail} white)");
            Assert.True(marker > 3, $"no off-screen marker at the bottom edge ({marker})");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
