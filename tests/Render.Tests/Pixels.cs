using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>What a picture holds, counted the cheap way the window tests need.</summary>
internal static class Pixels
{
    /// <summary>
    /// Pixels close to a colour, every second pixel of every second row, within a window of the picture (the whole
    /// picture unless given).
    /// </summary>
    public static int Near(string png, int r, int g, int b, int tolerance = 16, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int count = 0;
            for (int y = y0; y < Math.Min(img.Height, y1); y += 2)
                for (int x = x0; x < Math.Min(img.Width, x1); x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance) count++;
                }
            return count;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
