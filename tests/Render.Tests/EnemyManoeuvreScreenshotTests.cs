using System.Diagnostics;
using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>
/// "Mission 1"'s first stage with the player's ship left idle: a picture every 2 simulated seconds shows the enemies
/// on their trees sailing about it. With BROADSIDE_SHOTS_DIR set the pictures are kept there to be looked at.
/// </summary>
[Trait("Category", "Rendering")]
public sealed class EnemyManoeuvreScreenshotTests() : AppRunTest("ai")
{
    /// <summary>
    /// The centre of the enemies' red sails on the picture, and how many red samples there are. The sails are a deep
    /// red; the heads-up hull bar's orange red, fixed in its corner, must not count.
    /// </summary>
    private static (double x, double y, int count) RedSails(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            long sx = 0, sy = 0;
            int n = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R <= 120 || c.R <= c.G * 3 || c.R <= c.B * 3) continue;
                    sx += x;
                    sy += y;
                    n++;
                }
            return n == 0 ? (0, 0, 0) : (sx / (double)n, sy / (double)n, n);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayFact]
    public void EnemiesManoeuvreAroundTheIdlePlayerInTheFirstStage()
    {
        var tool = AppRunner.AppDll.Replace(Path.Combine("src", "App"), Path.Combine("tests", "MissionShots")).Replace("Broadside.dll", "Broadside.MissionShots.dll");
        var png = Path.Combine(Dir, "mission1-ai.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", tool, png, "ai", Path.Combine(Dir, "data") }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(240_000), "the mission did not reach its pictures in time");
        var shots = Enumerable.Range(1, 8).Select(k => Path.Combine(Dir, $"mission1-ai-{k:00}.png")).ToList();
        Assert.True(shots.All(File.Exists), output.Result + errors.Result);

        var keep = Environment.GetEnvironmentVariable("BROADSIDE_SHOTS_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var s in shots) File.Copy(s, Path.Combine(keep, Path.GetFileName(s)), overwrite: true);
        }

        // A schooner seen along its fore-and-aft sails shows about 70 samples of red: one enemy in view counts.
        const int InView = 40;
        var sails = shots.Select(RedSails).ToList();
        Assert.True(sails.Count(s => s.count > InView) >= 6, "enemy sails seen in too few pictures: " + string.Join(", ", sails.Select(s => s.count)));
        // The sails' centre wanders across the pictures: the enemies sail, they do not stand.
        var seen = sails.Where(s => s.count > InView).ToList();
        double spread = seen.Max(s => s.x) - seen.Min(s => s.x) + seen.Max(s => s.y) - seen.Min(s => s.y);
        Assert.True(spread > 40, $"the enemies barely moved on screen ({spread:F0} px)");
    }
}
