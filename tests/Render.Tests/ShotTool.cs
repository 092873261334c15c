using System.Diagnostics;
using Raylib_cs;

namespace Broadside.Render.Tests;

/// <summary>Runs a picture-taking tool built beside the App in a process of its own, and reads the pictures it wrote.</summary>
internal static class ShotTool
{
    /// <summary>Runs tests/PROJECT's tool with the language chosen; fails with its output unless it ends well in time.</summary>
    public static void Run(string project, string language, params string[] args)
    {
        var tool = AppRunner.AppDll.Replace(Path.Combine("src", "App"), Path.Combine("tests", project)).Replace("Broadside.dll", $"Broadside.{project}.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", tool }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["BROADSIDE_LANG"] = language;
        using var display = VirtualDisplay.Lease();
        display.Apply(psi);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            // Never left running beside the next test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the pictures were not taken in time");
        }
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);
    }

    /// <summary>With BROADSIDE_SHOTS_DIR set, keeps copies of the pictures there as NAME-SUFFIX.png to be looked at.</summary>
    public static void Keep(string dir, IEnumerable<string> names, string suffix)
    {
        var keep = Environment.GetEnvironmentVariable("BROADSIDE_SHOTS_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var name in names) File.Copy(Path.Combine(dir, name + ".png"), Path.Combine(keep, $"{name}-{suffix}.png"), overwrite: true);
    }

    /// <summary>Hands every second pixel of every second row to the counter; gives the picture's size.</summary>
    public static (int width, int height) Sample(string png, Action<Color> count)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                    count(Raylib.GetImageColor(img, x, y));
            return (img.Width, img.Height);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
