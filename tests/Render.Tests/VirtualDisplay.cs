using System.Diagnostics;

namespace Broadside.Render.Tests;

/// <summary>
/// A screen for one window process. Where Xvfb is installed each window gets a virtual screen of its own, so that
/// tests run side by side without sharing a pointer, the focus or the screen's pixels; without it the windows take
/// turns on the display the tests were given.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    // The size the rendering tests have always run on: the pointer rests at its centre, which some pictures show.
    private const string ScreenSize = "1280x1024x24";
    private static readonly SemaphoreSlim s_sharedDisplay = new(1, 1);
    private static readonly Lazy<bool> s_haveXvfb = new(() => OnPath("Xvfb"));

    private readonly Process? _server;
    private readonly string? _name;
    private bool _shared;

    private VirtualDisplay(Process? server, string? name, bool shared)
    {
        _server = server;
        _name = name;
        _shared = shared;
    }

    /// <summary>A screen of its own, or a turn on the shared display; hold it until the window process has ended.</summary>
    public static VirtualDisplay Lease()
    {
        if (!s_haveXvfb.Value)
        {
            s_sharedDisplay.Wait();
            return new VirtualDisplay(null, null, shared: true);
        }
        // Xvfb picks a free display number itself and writes it once it takes clients: no race with other servers. It is
        // neither ended nor reset by its last client leaving: the game's first short-lived window (the renderer probe)
        // leaves before the real window comes.
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-nolisten", "tcp", "-screen", "0", ScreenSize }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out var number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not start within 60 s");
        }
        return new VirtualDisplay(server, ":" + number, shared: false);
    }

    /// <summary>Points the process to start at this screen.</summary>
    public void Apply(ProcessStartInfo psi)
    {
        if (_name is null) return;
        psi.Environment["DISPLAY"] = _name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("XAUTHORITY");
    }

    public void Dispose()
    {
        if (_shared)
        {
            _shared = false;
            s_sharedDisplay.Release();
        }
        if (_server is null) return;
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
