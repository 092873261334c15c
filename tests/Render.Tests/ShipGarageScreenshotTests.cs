using static Broadside.Render.Tests.Pixels;

namespace Broadside.Render.Tests;

/// <summary>
/// The ship garage and its windows in a 1280x720 window, in both languages: the garage on an upgraded ship, the
/// upgrade, sale and captain choice windows over it, and the losses window as the lobby opens.
/// BROADSIDE_SHOTS_DIR keeps the pictures.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class ShipGarageScreenshotTests() : AppRunTest("garage")
{
    private string Shot(string mode, string language)
    {
        var png = MissionShot.Take(Dir, mode, language + "-", language);
        MissionShot.Keep(png);
        return png;
    }

    [DisplayTheory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void TheGarageAndItsWindows(string language)
    {
        var garage = Shot("garage", language);
        Assert.True(Near(garage, 0xFF, 0xEB, 0x04, 20) > 400, "no upgraded (yellow) button");
        Assert.True(Near(garage, 0xA4, 0x69, 0x4C, 12) > 400, "no button at level 0");
        Assert.True(Near(garage, 0xE8, 0xB8, 0x4A) > 200, "no centred ship box");

        // Each window dims the garage's yellow under its shade and brings its own colours.
        var upgrade = Shot("upgrade", language);
        Assert.True(Near(upgrade, 0x3E, 0x9B, 0x4F) > 500, "no Buy button");
        Assert.True(Near(upgrade, 0xFF, 0xEB, 0x04, 20) < 100, "the upgrade window is not over the garage");
        var sell = Shot("sell", language);
        Assert.True(Near(sell, 0xB8, 0x41, 0x2F) > 500, "no Sell button");
        Assert.True(Near(sell, 0xF2, 0xEB, 0xD9, 10) > 200, "no ship picture");
        var pick = Shot("captainpick", language);
        Assert.True(Near(pick, 0x5D, 0xBB, 0x63) > 300, "no health bar");
        Assert.True(Near(pick, 0xE8, 0xB8, 0x4A) > 200, "no centred officer box");
        var losses = Shot("losses", language);
        Assert.True(Near(losses, 0xB8, 0x41, 0x2F) > 500, "no dismiss button and wound badges");
        Assert.True(Near(losses, 0x3E, 0x9B, 0x4F) > 500, "no heal buttons");
    }
}
