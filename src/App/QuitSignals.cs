using System.Runtime.InteropServices;
using Broadside.Engine;

namespace Broadside.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game as closing the window does: the signal only asks the frame loop to stop,
/// and the quit with its save runs on the loop's own thread before the process exits.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private const int SigInt = 2; // the same number on Linux and macOS
    private static readonly nint SigDfl = 0, SigIgn = 1;

    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(EngineRuntime runtime)
    {
        ResetInheritedSigIntIgnore();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Keep the process alive until the loop has quit and saved.
                    context.Cancel = true;
                    runtime.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal cannot send it either.
            }
        }
    }

    /// <summary>
    /// A shell without job control starts its background commands with SIGINT ignored, and the runtime never handles
    /// a signal that was ignored when its handler is registered: a game started so would shrug SIGINT off and never
    /// save. SIGINT is taken back to its default first so that it quits as SIGTERM does. (An ignored SIGHUP is left
    /// alone: that is a launcher asking the game to outlive its terminal.)
    /// </summary>
    private static void ResetInheritedSigIntIgnore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            // Only the handler, the first field of struct sigaction on both systems, is read; the buffer is larger than either layout.
            var current = new byte[256];
            if (sigaction(SigInt, 0, current) != 0) return;
            if (MemoryMarshal.Read<nint>(current) == SigIgn) signal(SigInt, SigDfl);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("SIGINT could not be checked for an inherited ignore: " + ex.Message);
        }
    }

    [DllImport("libc")]
    private static extern int sigaction(int signal, nint action, byte[] oldAction);

    [DllImport("libc")]
    private static extern nint signal(int signal, nint handler);

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
