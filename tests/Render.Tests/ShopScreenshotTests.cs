using System.Diagnostics;
using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// The shop of lots and the purchase window in a window, in both languages. With BROADSIDE_SHOTS_DIR set the pictures
/// are kept there (shop-LANGUAGE.png, packs-LANGUAGE.png, confirm-LANGUAGE.png) to be looked at.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class ShopScreenshotTests : IDisposable
{
    private static readonly string[] s_pictures = { "shop", "packs", "confirm" };
    private readonly string _dir = Directory.CreateTempSubdirectory("broadside-shop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Shots(string language, string size)
    {
        var tool = AppRunner.AppDll.Replace(Path.Combine("src", "App"), Path.Combine("tests", "ShopShots")).Replace("Broadside.dll", "Broadside.ShopShots.dll");
        var outDir = Path.Combine(_dir, language);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", tool, outDir, Path.Combine(_dir, "data-" + language), size }) psi.ArgumentList.Add(a);
        psi.Environment["BROADSIDE_LANG"] = language;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(300_000), "the pictures were not taken in time");
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);
        var keep = Environment.GetEnvironmentVariable("BROADSIDE_SHOTS_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var name in s_pictures)
                File.Copy(Path.Combine(outDir, name + ".png"), Path.Combine(keep, $"{name}-{language}-{size}.png"), overwrite: true);
        }
        return outDir;
    }

    /// <summary>Samples of the tiles' gold border, the green price buttons and the gem blue.</summary>
    private static (int width, int height, int gold, int green, int gem) Look(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int gold = 0, green = 0, gem = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - 0xC9) < 14 && Math.Abs(c.G - 0xA4) < 14 && Math.Abs(c.B - 0x5C) < 14) gold++;
                    if (c.G > 130 && c.G > 1.5 * c.R && c.G > 1.5 * c.B) green++;
                    if (c.B > 180 && c.G > 160 && c.R < 120) gem++;
                }
            return (img.Width, img.Height, gold, green, gem);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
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
