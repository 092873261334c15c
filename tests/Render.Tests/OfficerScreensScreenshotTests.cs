using static Broadside.Render.Tests.Pixels;

namespace Broadside.Render.Tests;

/// <summary>
/// The lobby's officer screens in a 1280x720 window, in both languages: the officer shop with an officer selected, the
/// captain screen with a perk on sale selected, and the guidance's greeting at the lobby's start. BROADSIDE_SHOTS_DIR
/// keeps the pictures.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class OfficerScreensScreenshotTests() : AppRunTest("officers")
{
    [DisplayTheory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void TheOfficerShopTheCaptainScreenAndTheGreeting(string language)
    {
        var shop = MissionShot.Take(Dir, "officers", language + "-", language);
        MissionShot.Keep(shop);
        // The selected tile's gold frame and the Buy button's green.
        Assert.True(Near(shop, 0xE8, 0xB8, 0x4A) > 200, "no selected tile");
        Assert.True(Near(shop, 0x3E, 0x9B, 0x4F) > 500, "no Buy button");

        var captain = MissionShot.Take(Dir, "captain", language + "-", language);
        MissionShot.Keep(captain);
        // The four green raise buttons and the perk's Buy button, and the selected perk's gold frame.
        Assert.True(Near(captain, 0x3E, 0x9B, 0x4F) > 1500, "no raise or Buy buttons");
        Assert.True(Near(captain, 0xE8, 0xB8, 0x4A) > 200, "no selected perk");

        var story = MissionShot.Take(Dir, "story", language + "-", language);
        MissionShot.Keep(story);
        Assert.True(Near(story, 0x3E, 0x9B, 0x4F) > 500, "no greeting with its continue button");
    }
}
