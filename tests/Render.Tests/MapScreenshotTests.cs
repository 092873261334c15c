using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// The lobby's mission map with its first mission won: the chart, the won mission's mark, the next one selected, the
/// name and description and the battle button, in both languages. With BROADSIDE_SHOTS_DIR set the pictures are kept.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class MapScreenshotTests() : AppRunTest("map")
{
    [DisplayTheory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void TheMapShowsItsChartAndMarks_TheWonOneDone_TheNextSelected(string language)
    {
        var png = MissionShot.Take(Dir, "map", $"{language}-1280x720-", language, "1280x720");
        MissionShot.Keep(png);
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            int chart = 0, done = 0, open = 0, ring = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Near(c, 0xD9, 0xC3, 0x9A)) chart++;
                    if (Near(c, 0x3E, 0x8F, 0x4A)) done++;
                    if (Near(c, 0xB8, 0x41, 0x2F)) open++;
                    if (Near(c, 0xF2, 0xC1, 0x4E)) ring++;
                }
            Assert.True(chart > 30_000, $"no chart in view ({chart})");
            Assert.True(done > 300, $"no mark of a won mission ({done})");
            Assert.True(open > 300, $"no mark of a mission to play ({open})");
            Assert.True(ring > 300, $"no selected mark ({ring})");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static bool Near(Color c, int r, int g, int b) => Math.Abs(c.R - r) < 14 && Math.Abs(c.G - g) < 14 && Math.Abs(c.B - b) < 14;
}
