using System.Diagnostics;

namespace Broadside.Render.Tests;

/// <summary>Plays "Mission 1" in a window of its own process with the scripted player and takes one picture.</summary>
internal static class MissionShot
{
    /// <summary>The picture of the mode; in the given language and at the given window size (WIDTHxHEIGHT) when asked.</summary>
    public static string Take(string dir, string mode, string prefix = "", string? language = null, string? size = null)
    {
        var png = Path.Combine(dir, prefix + mode + ".png");
        Run(png, mode, Path.Combine(dir, "data-" + prefix + mode), language, size);
        Assert.True(File.Exists(png), $"no picture {png}");
        return png;
    }

    /// <summary>Runs the picture tool for one mode (OUT a file or, for the modes of several pictures, a folder).</summary>
    public static void Run(string outPath, string mode, string dataDir, string? language = null, string? size = null)
    {
        var tool = AppRunner.AppDll.Replace(Path.Combine("src", "App"), Path.Combine("tests", "MissionShots")).Replace("Broadside.dll", "Broadside.MissionShots.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", tool, outPath, mode, dataDir }) psi.ArgumentList.Add(a);
        if (size is not null) psi.ArgumentList.Add(size);
        if (language is not null) psi.Environment["BROADSIDE_LANG"] = language;
        using var display = VirtualDisplay.Lease();
        display.Apply(psi);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            // Never left running beside the next test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the mission did not reach its picture in time");
        }
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);
    }

    /// <summary>Keeps a copy under BROADSIDE_SHOTS_DIR when it is set.</summary>
    public static void Keep(string png)
    {
        var keep = Environment.GetEnvironmentVariable("BROADSIDE_SHOTS_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
    }
}
