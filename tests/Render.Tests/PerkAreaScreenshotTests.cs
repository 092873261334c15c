using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>The battle sandbox with a storm raging over two enemy ships. With BROADSIDE_SHOTS_DIR set the picture is kept there.</summary>
[Trait("Category", "Rendering")]
public sealed class PerkAreaScreenshotTests() : AppRunTest("storm")
{
    [DisplayFact]
    public void A_storm_darkens_the_sea_off_the_players_bow_and_rains_on_the_ships_there()
    {
        var png = MissionShot.Take(Dir, "storm", "perks-");
        MissionShot.Keep(png);
        // The storm's dark water lies to the right of the player's ship, the sea elsewhere keeps its blue.
        int dark = ArmsScreenshotTests.Count(png, IsStormWater, 0.55f, 0.3f, 0.8f, 0.62f);
        int darkLeft = ArmsScreenshotTests.Count(png, IsStormWater, 0.25f, 0.3f, 0.45f, 0.62f);
        int rain = ArmsScreenshotTests.Count(png, IsRain, 0.55f, 0.15f, 0.8f, 0.5f);
        Assert.True(dark > 8000 && darkLeft < dark / 10, $"storm water pixels: {dark} in the storm, {darkLeft} left of the ship");
        Assert.True(rain > 60, $"rain pixels: {rain}");
    }

    private static bool IsStormWater(Color c) => c.R < 50 && c.G < 65 && c.B < 90 && c.B > c.R;

    private static bool IsRain(Color c) => c.R > 170 && c.G > 185 && c.B > 200;
}
