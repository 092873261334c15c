/*
 * Takes one screenshot of the ShipSandbox scene through the App and checks it in two ways. A grid
 * of every fourth pixel in both directions gives the share of sea, the variety of shades and the
 * red of enemy sails, while the joystick is checked at a single pixel scaled to the picture's
 * size.
 */
using Raylib_cs;

namespace Broadside.Render.Tests;

[Trait("Category", "Rendering")]
public sealed class ShipSandboxScreenshotTests() : AppRunTest("sandbox")
{
    [DisplayFact]
    public void The_ship_sandbox_draws_sea_ships_and_the_joystick()
    {
        var png = Path.Combine(Dir, "sandbox.png");
        var (code, output) = AppRunner.Run(AppRunner.ForGameTime(1, "--scene", "ShipSandbox", "--screenshot", png, "--data-dir", Path.Combine(Dir, "data")));
        Assert.True(code == 0, "the App failed:\n" + output);
        Assert.True(File.Exists(png), "no screenshot was written:\n" + output);
        var img = Raylib.LoadImage(png);
        try
        {
            var distinct = new HashSet<int>();
            int sea = 0, redSail = 0, total = 0;
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    // The bounds are strict, so red reaches at most 60 here and no sample can
                    // count as both sea and sail.
                    if (Math.Abs(c.R - 0x15) < 40 && Math.Abs(c.G - 0x5a) < 40 && Math.Abs(c.B - 0x80) < 40) sea++;
                    if (c.R > 90 && c.R > c.G * 2 && c.R > c.B * 2) redSail++;
                    total++;
                }
            Assert.True(sea > total / 3, $"the sea covers {sea} of {total} samples");
            Assert.True(distinct.Count >= 20, $"only {distinct.Count} distinct colours");
            Assert.True(redSail > 10, "no enemy sails");
            // The joystick's knob sits 170 px from the bottom-left corner (at the 720-line reference size).
            var knob = Raylib.GetImageColor(img, 170 * img.Width / 1280, img.Height - 170 * img.Height / 720);
            // In a 1280x720 picture the pixel read is (170, 550); asking for over 200 in all three
            // channels rules out the sea's blue.
            Assert.True(knob.R > 200 && knob.G > 200 && knob.B > 200, $"no joystick knob but {knob.R},{knob.G},{knob.B}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
