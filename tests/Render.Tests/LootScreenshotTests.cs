/*
 * Takes two pictures of the scripted mission, one per mode, and decides by counting pixels of
 * telling colours whether the chest's pickups and the fortress's stone are in view.
 */
using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>A sunk ship's chest paying out and the fortress breaking, in "Mission 1" with the scripted player.</summary>
[Trait("Category", "Rendering")]
public sealed class LootScreenshotTests() : AppRunTest("loot")
{
    /// <summary>
    /// Looks at every pixel of the upper three quarters only: in a picture 720 high, rows 0 to 539.
    /// </summary>
    private static int Pickups(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = 0; y < img.Height * 3 / 4; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Coins (gold) and diamonds (cyan) against the sea.
                    if ((c.R > 200 && c.G > 150 && c.B < 90) || (c.R < 140 && c.G > 190 && c.B > 200)) n++;
                }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayFact]
    public void AChestSendsItsPickupsToThePlayersShip_AndTheFortressBreaks()
    {
        var chest = MissionShot.Take(Dir, "chest");
        MissionShot.Keep(chest);
        Assert.True(Pickups(chest) > 40, $"no pickup particles in view ({Pickups(chest)} pixels)");

        var fortress = MissionShot.Take(Dir, "fortress");
        MissionShot.Keep(fortress);
        // This count samples every second pixel both ways, so 4,000 grey samples stand for about
        // 16,000 pixels, unlike the full count of the pickups.
        var seen = MissionScreenshotTests.Count(fortress);
        Assert.True(seen.grey > 4_000, $"no fortress stone in view ({seen.grey})");
    }
}
