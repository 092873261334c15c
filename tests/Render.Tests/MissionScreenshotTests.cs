/*
 * Plays the scripted mission once for each mode and checks its picture by the amount of sea,
 * stone, gold and red sail colour in it. The counting is shared with the loot test.
 */
using Raylib_cs;

namespace Broadside.Render.Tests;

[Trait("Category", "Rendering")]
public sealed class MissionScreenshotTests() : AppRunTest("mission")
{
    private string Shot(string mode) => MissionShot.Take(Dir, mode);

    /// <summary>
    /// Samples a quarter of the pixels. The four tests are independent, so one pixel may count
    /// under several colours or none.
    /// </summary>
    internal static (int sea, int grey, int gold, int redSail) Count(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int sea = 0, grey = 0, gold = 0, red = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - 0x15) < 25 && Math.Abs(c.G - 0x5a) < 25 && Math.Abs(c.B - 0x80) < 25) sea++;
                    if (Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 14 && c.R > 80 && c.R < 160) grey++;
                    if (c.R > 200 && c.G > 150 && c.B < 90) gold++;
                    // Red must be more than twice green and blue: 150,60,60 counts, 150,80,60 does
                    // not.
                    if (c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2) red++;
                }
            return (sea, grey, gold, red);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayFact]
    public void TheFirstStageShowsThePlayerAmongEnemies_AndTheWonStageItsOpenGate()
    {
        var start = Count(Shot("start"));
        Assert.True(start.sea > 60_000, $"sea samples: {start.sea}");
        Assert.True(start.redSail > 200, $"no enemy sails in view ({start.redSail})");

        var won = Count(Shot("won"));
        // The thresholds are in samples, so 10,000 means about 40,000 pixels of wall.
        Assert.True(won.grey > 10_000, $"no barrier walls in view ({won.grey})");
        Assert.True(won.gold > 20, $"no star over the open gate ({won.gold})");
    }
}
