using static Broadside.Render.Tests.Pixels;

namespace Broadside.Render.Tests;

/// <summary>
/// The officer garage in a 1280x720 window, in both languages: an officer carried over the crew panel, and the
/// officer level-up window. BROADSIDE_SHOTS_DIR keeps the pictures.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class OfficerGarageScreenshotTests() : AppRunTest("crew")
{
    [DisplayTheory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void TheGarageMidDragAndTheLevelUpWindow(string language)
    {
        var garage = MissionShot.Take(Dir, "crew", language + "-", language);
        MissionShot.Keep(garage);
        // The carried officer's red portrait lies over the crew panel (the top third), besides its box on the carousel.
        Assert.True(Near(garage, 0x8C, 0x2E, 0x4E, y1: 300) > 300, "no officer carried over the crew panel");
        Assert.True(Near(garage, 0x3E, 0x9B, 0x4F) > 300, "no Use button");

        var window = MissionShot.Take(Dir, "officerup", language + "-", language);
        MissionShot.Keep(window);
        Assert.True(Near(window, 0x3E, 0x9B, 0x4F) > 500, "no Buy button");
        Assert.True(Near(window, 0x5D, 0xBB, 0x63, y1: 320) > 200, "no health bar and gains in the preview");
    }
}
