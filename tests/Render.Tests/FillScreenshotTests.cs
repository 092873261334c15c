using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// A radial fill, as the interface's timers draw it over their buttons: one of the round sprite covers the disc and
/// leaves the corners of its square alone; one without a sprite covers its square. Both over a white screen, all but
/// complete (the thin gap of the unfilled part runs down from the centre).
/// </summary>
[Trait("Category", "Rendering")]
public sealed class FillScreenshotTests() : AppRunTest("fill")
{
    [DisplayFact]
    public void A_radial_fill_takes_the_shape_of_its_sprite()
    {
        var png = MissionShot.Take(Dir, "fill");
        MissionShot.Keep(png);
        var img = Raylib.LoadImage(png);
        try
        {
            // 300-pixel squares: the round one centred on the 1280x720 screen, the plain one 400 pixels to its left.
            foreach (var (cx, round) in new[] { (640, true), (240, false) })
            {
                string name = round ? "the round sprite's fill" : "the plain fill";
                foreach (var (dx, dy) in new[] { (-144, -144), (144, -144), (-144, 144), (144, 144) })
                {
                    var c = Raylib.GetImageColor(img, cx + dx, 360 + dy);
                    if (round) Assert.True(c.R > 250 && c.G > 250 && c.B > 250, $"{name} darkens the corner of its square at ({cx + dx}, {360 + dy}): {c.R},{c.G},{c.B}");
                    else Assert.True(c.R < 10 && c.G < 10 && c.B < 10, $"{name} leaves the corner of its square at ({cx + dx}, {360 + dy}): {c.R},{c.G},{c.B}");
                }
                foreach (var (dx, dy) in new[] { (-70, -70), (70, -70), (-70, 70), (70, 70) })
                {
                    var c = Raylib.GetImageColor(img, cx + dx, 360 + dy);
                    Assert.True(c.R < 10 && c.G < 10 && c.B < 10, $"{name} does not cover ({cx + dx}, {360 + dy}): {c.R},{c.G},{c.B}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
