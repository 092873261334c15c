/*
 * Runs the App on the RenderTest scene and judges its screenshot by colour: sky, share of sea,
 * number of shades and a red hull. Where the hull should appear is worked out in the test process,
 * where ScreenPointOfHull loads the same scene headless and projects the hull's centre through the
 * main camera. Two further tests start the App headless or without a display and check its exit
 * code and message.
 */
using Raylib_cs;

namespace Broadside.Render.Tests;

[Trait("Category", "Rendering")]
public sealed class ScreenshotTests() : AppRunTest("render")
{
    [DisplayFact]
    public void The_render_test_scene_draws_sky_sea_and_ships()
    {
        var png = Path.Combine(Dir, "shots", "render test.png");
        var (code, output) = AppRunner.Run(AppRunner.ForGameTime(0.5, "--scene", "RenderTest", "--screenshot", png, "--data-dir", Path.Combine(Dir, "data")));
        Assert.True(code == 0, "the App failed:\n" + output);
        Assert.True(File.Exists(png), "no screenshot was written:\n" + output);

        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var distinct = new HashSet<int>();
            int sea = 0, total = 0;
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Only the top five bits of each channel are kept, so nearly equal shades
                    // share one key: 0x15, 0x5a, 0x80 becomes 2, 11, 16 and packs to 2416.
                    distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    if (Near(c, 0x15, 0x5a, 0x80, 40)) sea++;
                    total++;
                }
            // The sky is the clear colour of the scene, exactly.
            Assert.True(Near(Raylib.GetImageColor(img, img.Width / 2, 5), 0x8c, 0xbd, 0xe6, 3), "no sky at the top");
            Assert.True(sea > total / 5, $"the sea covers {sea} of {total} samples");
            // Hulls, masts and sails add many shades to the two flat colours.
            Assert.True(distinct.Count >= 20, $"only {distinct.Count} distinct colours");

            // The red hull of the ship to the right of the camera is drawn where the camera's own arithmetic puts it.
            var (sx, sy) = ScreenPointOfHull("Sloop");
            Assert.True(sx > img.Width / 2, "the sloop lies to the right");
            // The projected y counts up from the bottom while image rows run down from the top,
            // hence the flip: sy 0 reads row 719.
            var hull = Raylib.GetImageColor(img, (int)sx, img.Height - 1 - (int)sy);
            Assert.True(hull.R > hull.G + 30 && hull.R > hull.B + 30, $"no red hull at ({sx:F0}, {sy:F0}) but {hull.R},{hull.G},{hull.B}");
        }
        finally
        {
            // The pixels lie in native memory that the garbage collector does not manage, so they
            // are freed here even when an assertion throws.
            Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void A_screenshot_is_refused_without_the_window()
    {
        var (code, output) = AppRunner.Run("--headless", "--scene", "RenderTest", "--frames", "2", "--screenshot", Path.Combine(Dir, "x.png"));
        Assert.Equal(2, code);
        Assert.Contains("--screenshot", output);
        Assert.False(File.Exists(Path.Combine(Dir, "x.png")));
    }

    [Fact]
    public void Without_a_display_the_App_says_so_instead_of_crashing()
    {
        var (code, output) = AppRunner.Run(withDisplay: false, "--scene", "RenderTest", "--frames", "2", "--data-dir", Path.Combine(Dir, "data"));
        Assert.Equal(1, code);
        Assert.Contains("no display", output);
    }

    private static (float x, float y) ScreenPointOfHull(string ship)
    {
        using var host = new Broadside.Engine.HeadlessHost();
        // Must match the picture size asserted in the scene test, or the projected point would
        // miss the hull's pixel.
        Broadside.Engine.Screen.Width = 1280;
        Broadside.Engine.Screen.Height = 720;
        host.Runtime.Scenes.LoadScene("RenderTest");
        host.Step();
        var hull = Broadside.Engine.SceneObject.Find(ship + "/Hull")!.GetComponent<Broadside.Engine.MeshRenderer>()!;
        var p = Broadside.Engine.Camera.Main!.WorldToScreenPoint(hull.WorldBounds.Center);
        return (p.X, p.Y);
    }

    /// <summary>
    /// The tolerance is inclusive on each channel: 40 around 0x15 accepts red from 0 to 61.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}
