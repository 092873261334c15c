using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// The windows of a run in a window, in both languages: the booster choice at the start of "Mission 1", the level-up
/// offer at the first won gate and the revival offer for the sunk ship. With BROADSIDE_SHOTS_DIR set the pictures are
/// kept there (NAME-LANGUAGE.png) to be looked at.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class RunWindowsScreenshotTests() : AppRunTest("run-windows")
{
    private static readonly string[] s_pictures = { "booster", "levelup", "revival" };

    private string Shots(string language)
    {
        var outDir = Path.Combine(Dir, language);
        Directory.CreateDirectory(outDir);
        MissionShot.Run(outDir, "windows", Path.Combine(Dir, "data-" + language), language);
        var keep = Environment.GetEnvironmentVariable("BROADSIDE_SHOTS_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var name in s_pictures) File.Copy(Path.Combine(outDir, name + ".png"), Path.Combine(keep, $"{name}-{language}.png"), overwrite: true);
        }
        return outDir;
    }

    /// <summary>Samples of the panels' gold border, the gold video buttons and the green and red buttons.</summary>
    private static (int border, int gold, int green, int red) Look(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int border = 0, gold = 0, green = 0, red = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - 0xC9) < 14 && Math.Abs(c.G - 0xA4) < 14 && Math.Abs(c.B - 0x5C) < 14) border++;
                    if (Math.Abs(c.R - 0xC9) < 16 && Math.Abs(c.G - 0x8A) < 16 && Math.Abs(c.B - 0x2B) < 16) gold++;
                    if (c.G > 140 && c.G > 1.5 * c.R && c.G > 1.5 * c.B) green++;
                    if (c.R > 160 && c.R > 2.2 * c.G && c.G > 40 && c.B < 0.9 * c.G) red++;
                }
            return (border, gold, green, red);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayTheory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void TheBoosterLevelUpAndRevivalWindowsAreDrawnOverTheMission(string language)
    {
        var dir = Shots(language);
        foreach (var name in s_pictures) Assert.True(Look(Path.Combine(dir, name + ".png")).border > 50, $"{name}: no window border in view");
        Assert.True(Look(Path.Combine(dir, "booster.png")).gold > 200, "the booster window's video controls");
        var revival = Look(Path.Combine(dir, "revival.png"));
        Assert.True(revival.green > 200 && revival.red > 200, $"the revival window's revive and cancel buttons: {revival.green} green, {revival.red} red");
    }
}
