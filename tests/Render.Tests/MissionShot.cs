using System.Diagnostics;

namespace Broadside.Render.Tests;

/// <summary>Plays "Mission 1" in a window of its own process with the scripted player and takes one picture.</summary>
internal static class MissionShot
{
    /// <summary>The picture of the mode, in the language given (the system's when none).</summary>
    public static string Take(string dir, string mode, string prefix = "", string? lang = null)
    {
        var tool = AppRunner.AppDll.Replace(Path.Combine("src", "App"), Path.Combine("tests", "MissionShots")).Replace("Broadside.dll", "Broadside.MissionShots.dll");
        var png = Path.Combine(dir, prefix + mode + ".png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", tool, png, mode, Path.Combine(dir, "data-" + prefix + mode) }) psi.ArgumentList.Add(a);
        if (lang is not null) psi.Environment["BROADSIDE_LANG"] = lang;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(300_000), "the mission did not reach its picture in time");
        Assert.True(p.ExitCode == 0 && File.Exists(png), output.Result + errors.Result);
        return png;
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
