/*
 * Takes the "boarding" mission picture and looks for the rope between the two ships by counting
 * pixels close to its colour.
 */
using Raylib_cs;

namespace Broadside.Render.Tests;

[Trait("Category", "Rendering")]
public sealed class BoardingScreenshotTests() : AppRunTest("boarding")
{
    [DisplayFact]
    public void AHookedPairIsJoinedByItsRopeWhileTheCameraClosesIn()
    {
        var png = MissionShot.Take(Dir, "boarding");
        // Done before the checks, so the picture is handed over even when they fail.
        MissionShot.Keep(png);
        var img = Raylib.LoadImage(png);
        try
        {
            int rope = 0;
            // Reads every second pixel both ways, so 30 samples stand for roughly 120 rope pixels.
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // The rope's own hemp colour, unlit: no hull, sail or sea has it.
                    if (Math.Abs(c.R - 217) <= 8 && Math.Abs(c.G - 178) <= 8 && Math.Abs(c.B - 115) <= 8) rope++;
                }
            Assert.True(rope > 30, $"no rope between the ships ({rope} rope samples)");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
