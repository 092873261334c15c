using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// What a player sees first: the logo with its loader, and the battle's floating damage numbers. With
/// BROADSIDE_SHOTS_DIR set the screenshots are kept there to be looked at.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class NumbersAndLogoScreenshotTests() : AppRunTest("numbers")
{
    private static void Keep(string png)
    {
        var keep = Environment.GetEnvironmentVariable("BROADSIDE_SHOTS_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
    }

    private static Dictionary<string, string> Language(string code) => new() { ["BROADSIDE_LANG"] = code };

    [DisplayTheory]
    [InlineData("en_US", "1280x720")]
    [InlineData("en_US", "1920x1080")]
    [InlineData("ru_RU", "1280x720")]
    [InlineData("ru_RU", "1920x1080")]
    public void Several_numbers_float_over_one_ship_none_covering_another(string language, string size)
    {
        var png = Path.Combine(Dir, $"battle-numbers-{language}-{size}.png");
        // The sandbox's opening damage comes in four blows half a second apart: 2.5 s in, every enemy shows several
        // numbers, the first ones fading.
        var (code, output) = AppRunner.Run(Language(language), AppRunner.ForGameTime(2.5, "--scene", "BattleSandbox", "--seed", "3",
            "--size", size, "--screenshot", png, "--data-dir", Path.Combine(Dir, "data")));
        Assert.True(code == 0, "the App failed:\n" + output);
        Keep(png);
        var digits = RedGlyphs(png);
        Assert.True(digits.Count >= 4, $"only {digits.Count} red digits on the screen");
        // A number drawn over another one makes a blob taller than one line of digits.
        var tall = digits.Where(d => d.height > 21).ToList();
        Assert.True(tall.Count == 0, "numbers cover each other at " + string.Join(", ", tall));
    }

    [DisplayTheory]
    [InlineData("en_US", "1280x720")]
    [InlineData("ru_RU", "1920x1080")]
    public void The_logo_shows_its_title_while_the_loader_bar_fills(string language, string size)
    {
        // A data folder of its own: the battle picture's run leaves a profile in the shared one.
        var data = Path.Combine(Dir, "logo-data-" + language);
        var (code, output) = AppRunner.Run(AppRunner.ForGameTime(0.5, "--data-dir", data));
        Assert.True(code == 0, "the App failed:\n" + output);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\\\"IsTutorialFinished\\\":false", "\\\"IsTutorialFinished\\\":true"));

        var png = Path.Combine(Dir, $"logo-{language}-{size}.png");
        // The bar follows the game clock and fills in 5 s: at 2 s it is part-filled.
        (code, output) = AppRunner.Run(Language(language), AppRunner.ForGameTime(2, "--size", size, "--screenshot", png, "--data-dir", data));
        Assert.True(code == 0, "the App failed:\n" + output);
        Keep(png);
        var img = Raylib.LoadImage(png);
        try
        {
            // Along the bar's middle row: the filled part, then the empty part.
            int row = -1, fill = 0, empty = 0, title = 0;
            for (int y = img.Height / 2; y < img.Height && row < 0; y++)
                for (int x = 0; x < img.Width && row < 0; x += 4)
                    if (IsFill(Raylib.GetImageColor(img, x, y))) row = y + 4;
            Assert.True(row > 0, "no loader bar");
            for (int x = 0; x < img.Width; x++)
            {
                var c = Raylib.GetImageColor(img, x, row);
                if (IsFill(c)) fill++;
                else if (IsTrack(c)) empty++;
            }
            float part = fill / (float)(fill + empty);
            Assert.True(part is > 0.005f and <= 0.85f, $"the bar is {part:0.00} full, not part-filled");
            // The title's dark letters on the sky, in the band above the bar.
            for (int y = img.Height / 5; y < img.Height * 9 / 20; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                    if (Near(Raylib.GetImageColor(img, x, y), 0x14, 0x28, 0x3c, 40)) title++;
            Assert.True(title > 200, $"no readable title ({title} samples)");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static bool IsFill(Color c) => Near(c, 0xe0, 0xb0, 0x50, 24);

    /// <summary>The bar's empty track, also in its lighter look under the pointer (the virtual screen's pointer rests at its centre).</summary>
    private static bool IsTrack(Color c) => Near(c, 0x1d, 0x2b, 0x3a, 12) || Near(c, 0x2b, 0x3a, 0x4b, 12);

    private static bool Near(Color c, int r, int g, int b, int tol) => Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol;

    /// <summary>Blobs of the damage numbers' red as narrow as a digit (the markers are wider).</summary>
    private static List<(int x, int y, int width, int height)> RedGlyphs(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int w = img.Width, h = img.Height;
            var red = new bool[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Fresh red, or red fading over the sea (bluer than green, unlike the sails' red).
                    red[y * w + x] = c.R >= 170 && c.G <= 40 && c.B <= 50 || c.R - c.G > 60 && c.R - c.B > 40 && c.B - c.G >= 10;
                }
            var seen = new bool[w * h];
            var blobs = new List<(int, int, int, int)>();
            var stack = new Stack<int>();
            for (int i = 0; i < red.Length; i++)
            {
                if (!red[i] || seen[i]) continue;
                int minX = w, minY = h, maxX = 0, maxY = 0, count = 0;
                stack.Push(i);
                seen[i] = true;
                while (stack.Count > 0)
                {
                    int p = stack.Pop(), px = p % w, py = p / w;
                    count++;
                    minX = Math.Min(minX, px); maxX = Math.Max(maxX, px);
                    minY = Math.Min(minY, py); maxY = Math.Max(maxY, py);
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = px + dx, ny = py + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                            int n = ny * w + nx;
                            if (red[n] && !seen[n]) { seen[n] = true; stack.Push(n); }
                        }
                }
                int bw = maxX - minX + 1, bh = maxY - minY + 1;
                if (bh >= 10 && bw <= 13 && count >= 15) blobs.Add((minX, minY, bw, bh));
            }
            return blobs;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
