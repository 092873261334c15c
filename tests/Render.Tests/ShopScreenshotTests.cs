namespace Broadside.Render.Tests;

/// <summary>
/// The shop of lots and the purchase window in a window, in both languages. With BROADSIDE_SHOTS_DIR set the pictures
/// are kept there (shop-LANGUAGE.png, packs-LANGUAGE.png, confirm-LANGUAGE.png) to be looked at.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class ShopScreenshotTests() : AppRunTest("shop")
{
    private static readonly string[] s_pictures = { "shop", "packs", "confirm" };

    private string Shots(string language, string size)
    {
        var outDir = Path.Combine(Dir, language);
        ShotTool.Run("ShopShots", language, outDir, Path.Combine(Dir, "data-" + language), size);
        ShotTool.Keep(outDir, s_pictures, $"{language}-{size}");
        return outDir;
    }

    /// <summary>Samples of the tiles' gold border, the green price buttons and the gem blue.</summary>
    private static (int width, int height, int gold, int green, int gem) Look(string png)
    {
        int gold = 0, green = 0, gem = 0;
        var (width, height) = ShotTool.Sample(png, c =>
        {
            if (Math.Abs(c.R - 0xC9) < 14 && Math.Abs(c.G - 0xA4) < 14 && Math.Abs(c.B - 0x5C) < 14) gold++;
            if (c.G > 130 && c.G > 1.5 * c.R && c.G > 1.5 * c.B) green++;
            if (c.B > 180 && c.G > 160 && c.R < 120) gem++;
        });
        return (width, height, gold, green, gem);
    }

    [DisplayTheory]
    [InlineData("en_US", "1280x720")]
    [InlineData("ru_RU", "1280x720")]
    public void TheShopAndThePurchaseWindowAreDrawnInTheGamesLook(string language, string size)
    {
        var dir = Shots(language, size);
        foreach (var name in s_pictures)
        {
            var look = Look(Path.Combine(dir, name + ".png"));
            Assert.Equal((1280, 720), (look.width, look.height));
            Assert.True(look.gold > 50, $"{name}: no tile or window border in view ({look.gold})");
            Assert.True(look.green > 200, $"{name}: no price or Buy button in view ({look.green})");
            Assert.True(look.gem > 20, $"{name}: no gem in view ({look.gem})");
        }
    }
}
