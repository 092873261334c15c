using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// The heads-up perk bar in "Mission 1": one perk cooling down beside ready slots, then a ship-aimed perk selected
/// with the picker's marker on an enemy in range. With BROADSIDE_SHOTS_DIR set the pictures are kept there.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class PerkBarScreenshotTests() : AppRunTest("perkbar")
{
    private string Shot(string mode, string lang)
    {
        var png = MissionShot.Take(Dir, mode, $"perk-bar-{lang}-", lang);
        MissionShot.Keep(png);
        return png;
    }

    /// <summary>Gold of the selected slot in the bar's band; the marker's red tile above it, over the sea.</summary>
    private static (int gold, int marker) Count(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int gold = 0, marker = 0, band = img.Height * 3 / 4;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (y >= band && y < img.Height - 70 && c.R > 230 && c.G > 170 && c.G < 215 && c.B < 80) gold++;
                    if (y < band && Math.Abs(c.R - 0xB4) < 14 && Math.Abs(c.G - 0x4A) < 14 && Math.Abs(c.B - 0x2E) < 14) marker++;
                }
            return (gold, marker);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayTheory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void TheBarShowsItsSlots_AndAnAimedPerkItsSelectionAndTheMarkedShip(string lang)
    {
        var idle = Count(Shot("perks", lang));
        Assert.True(idle.gold < 20, $"a slot looks selected with nothing aimed ({idle.gold})");
        Assert.True(idle.marker < 20, $"a ship is marked with nothing aimed ({idle.marker})");

        var aim = Count(Shot("aim", lang));
        Assert.True(aim.gold > 300, $"no selected slot ({aim.gold})");
        Assert.True(aim.marker > 150, $"no marker on a ship in range ({aim.marker})");
    }
}
