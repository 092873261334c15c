namespace Broadside.Render.Tests;

/// <summary>
/// The screens in a window: the lobby, the heads-up display mid-stage, the pause window, a stage's start message and
/// the result after a won stage, at two window sizes and in both languages. With BROADSIDE_SHOTS_DIR set the
/// pictures are kept there (NAME-LANGUAGE-SIZE.png) to be looked at.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class ScreensScreenshotTests() : AppRunTest("screens")
{
    private static readonly string[] s_pictures = { "lobby", "stage", "hud", "pause", "end" };

    private string Shots(string language, string size)
    {
        var outDir = Path.Combine(Dir, language + "-" + size);
        Directory.CreateDirectory(outDir);
        ShotTool.Run("MissionShots", language, outDir, "screens", Path.Combine(Dir, "data-" + language + size), size);
        ShotTool.Keep(outDir, s_pictures, $"{language}-{size}");
        return outDir;
    }

    /// <summary>Samples of the panels' gold border and of the green and red buttons.</summary>
    private static (int width, int height, int gold, int green, int red) Look(string png)
    {
        int gold = 0, green = 0, red = 0;
        var (width, height) = ShotTool.Sample(png, c =>
        {
            if (Math.Abs(c.R - 0xC9) < 14 && Math.Abs(c.G - 0xA4) < 14 && Math.Abs(c.B - 0x5C) < 14) gold++;
            if (c.G > 140 && c.G > 1.5 * c.R && c.G > 1.5 * c.B) green++;
            // The red and green of buttons, also in their hover look (the pointer may rest on one).
            if (c.R > 160 && c.R > 2.2 * c.G && c.G > 40 && c.B < 0.9 * c.G) red++;
        });
        return (width, height, gold, green, red);
    }

    [DisplayTheory]
    [InlineData("en_US", "1280x720")]
    [InlineData("en_US", "1920x1080")]
    [InlineData("ru_RU", "1280x720")]
    [InlineData("ru_RU", "1920x1080")]
    public void EveryScreenIsDrawnAtTheWindowsSize_InTheGamesLook(string language, string size)
    {
        var dir = Shots(language, size);
        var wh = size.Split('x').Select(int.Parse).ToArray();
        foreach (var name in s_pictures)
        {
            var look = Look(Path.Combine(dir, name + ".png"));
            Assert.Equal((wh[0], wh[1]), (look.width, look.height));
            Assert.True(look.gold > 50, $"{name}: no panel border in view ({look.gold})");
        }
        var pause = Look(Path.Combine(dir, "pause.png"));
        Assert.True(pause.green > 200 && pause.red > 200, $"the pause window's resume and leave buttons: {pause.green} green, {pause.red} red");
        Assert.True(Look(Path.Combine(dir, "end.png")).green > 200, "the result window's close button");
    }
}
