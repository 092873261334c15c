using System.Diagnostics;

namespace Broadside.MissionShots;

/// <summary>The pointer and buttons of the display server, driven on the game's window by xdotool.</summary>
public static class XdoTool
{
    /// <summary>Runs one xdotool command on the game's window (%1 in the command), waiting for it to end.</summary>
    public static void Run(string command)
    {
        var run = Process.Start(new ProcessStartInfo("xdotool", "search --name ^Broadside$ " + command) { RedirectStandardError = true })
            ?? throw new InvalidOperationException("xdotool did not start");
        run.WaitForExit();
        if (run.ExitCode != 0) throw new InvalidOperationException("xdotool failed: " + run.StandardError.ReadToEnd());
    }
}
