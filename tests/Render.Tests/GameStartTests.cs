/*
 * Starts the App twice on one data folder and judges each start by its exit code, its screenshot
 * and the files it leaves. The first run must write a profile and show the tutorial. The test then
 * marks the tutorial as finished in that profile, so the second run, which depends on the first,
 * opens the lobby.
 */
using Raylib_cs;

namespace Broadside.Render.Tests;

[Trait("Category", "Rendering")]
public sealed class GameStartTests() : AppRunTest("start")
{
    /// <summary>
    /// Samples every second pixel both ways, so a count is about a quarter of the matching pixels:
    /// the 300 asked of the pause button stand for some 1,200.
    /// </summary>
    private static int Count(string png, Func<Color, bool> match)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                    if (match(Raylib.GetImageColor(img, x, y))) n++;
            return n;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// The tolerance is inclusive and holds for each channel by itself: 0x2f (47) with 12 accepts
    /// 35 to 59.
    /// </summary>
    private static bool Near(Color c, int r, int g, int b, int tol) => Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol;

    [DisplayFact]
    public void AFirstStartSavesANewProfile_AndAStartWithTheTutorialDoneShowsTheLobby()
    {
        var data = Path.Combine(Dir, "data");
        var first = Path.Combine(Dir, "first.png");
        var (code, output) = AppRunner.Run(AppRunner.ForGameTime(2, "--screenshot", first, "--data-dir", data));
        Assert.True(code == 0, "the App failed:\n" + output);
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains("playerData", prefs);
        Assert.Contains("Captain Marlow", prefs);
        // The tutorial's scene: the sea and the blue pause button of the heads-up display.
        Assert.True(Count(first, c => Near(c, 0x2f, 0x6f, 0xa8, 12)) > 300, "no pause button on the first start");

        // The player has been through the tutorial: the next start opens the lobby after the logo.
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs.Replace("\\\"IsTutorialFinished\\\":false", "\\\"IsTutorialFinished\\\":true"));
        var lobby = Path.Combine(Dir, "lobby.png");
        // The logo's bar runs for five seconds first.
        (code, output) = AppRunner.Run(AppRunner.ForGameTime(7, "--screenshot", lobby, "--data-dir", data));
        Assert.True(code == 0, "the App failed:\n" + output);
        Assert.True(Count(lobby, c => Near(c, 0x15, 0x5a, 0x80, 30)) > 20_000, "no sea in the lobby");
        Assert.True(Count(lobby, c => Near(c, 0xc9, 0x8a, 0x2b, 12)) > 500, "no battle button in the lobby");
        Assert.DoesNotContain("Exception", File.ReadAllText(Path.Combine(data, "broadside.log")));
    }
}
