using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// The battle sandbox with the special weapons at work: a net holding two ships on its ropes, and the player's ship
/// inside its ring of shield spheres. With BROADSIDE_SHOTS_DIR set the pictures are kept there.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class ArmsScreenshotTests() : AppRunTest("arms")
{
    /// <summary>Pixels of the given colour family inside the box (fractions of the picture).</summary>
    internal static int Count(string png, Func<Color, bool> match, float x0, float y0, float x1, float y1)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
                for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
                    if (match(Raylib.GetImageColor(img, x, y))) n++;
            return n;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayFact]
    public void A_net_holds_two_ships_on_its_ropes()
    {
        var png = MissionShot.Take(Dir, "net", "arms-");
        MissionShot.Keep(png);
        // The pale ropes run up and down from the net to the ships lying off the player's bow (the island's sand,
        // of a like colour, lies above the boxes).
        int above = Count(png, IsRope, 0.6f, 0.36f, 0.7f, 0.46f);
        int below = Count(png, IsRope, 0.6f, 0.49f, 0.72f, 0.6f);
        Assert.True(above > 80 && below > 80, $"rope pixels: {above} towards one ship, {below} towards the other");
    }

    [DisplayFact]
    public void Shield_spheres_ring_the_players_ship()
    {
        var png = MissionShot.Take(Dir, "shields", "arms-");
        MissionShot.Keep(png);
        int left = Count(png, IsSphere, 0.38f, 0.35f, 0.5f, 0.7f);
        int right = Count(png, IsSphere, 0.5f, 0.35f, 0.62f, 0.7f);
        Assert.True(left > 250 && right > 250, $"sphere pixels: {left} left of the ship, {right} right of it");
    }

    private static bool IsRope(Color c) => c.R > 200 && c.G > 185 && c.B > 120 && c.B < 200 && c.R - c.B > 35;

    private static bool IsSphere(Color c) => c.B > 200 && c.G > 190 && c.R > 110 && c.R < 215 && c.B - c.R > 30;
}
