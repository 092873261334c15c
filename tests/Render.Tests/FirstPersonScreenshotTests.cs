using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// The first-person view in "Mission 1": the camera at the ship's side looking out over the sea to the horizon, the
/// crosshair green on an enemy, the shooting stick, the switch-side and the exit buttons. With BROADSIDE_SHOTS_DIR set
/// the picture is kept there.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class FirstPersonScreenshotTests() : AppRunTest("fps")
{
    [DisplayFact]
    public void TheSideViewShowsTheSkyTheGreenCrosshairOnAnEnemyAndTheControls()
    {
        var png = MissionShot.Take(Dir, "fps", "first-person-");
        MissionShot.Keep(png);
        var img = Raylib.LoadImage(png);
        try
        {
            int sky = 0, crosshair = 0, exit = 0;
            int cx = img.Width / 2, cy = img.Height / 2;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (y < img.Height / 3 && c.B > 200 && c.G > 160 && c.R > 100 && c.R < 190) sky++;
                    if (Math.Abs(x - cx) < 80 && Math.Abs(y - cy) < 80 && c.G > 200 && c.R < 90 && c.B < 90) crosshair++;
                    if (x > img.Width * 3 / 4 && y > img.Height * 3 / 4 && Math.Abs(c.R - 0xB8) < 16 && Math.Abs(c.G - 0x41) < 16 && Math.Abs(c.B - 0x2F) < 16) exit++;
                }
            Assert.True(sky > img.Width * img.Height / 10, $"no sky: the camera does not look out from the ship's side ({sky})");
            Assert.True(crosshair > 200, $"no green crosshair in the middle ({crosshair})");
            Assert.True(exit > 1000, $"no exit button ({exit})");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
