using System.Runtime.InteropServices;
using Broadside.Engine;

namespace Broadside.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game as closing the window does: the signal only asks the frame loop to stop,
/// and the quit with its save runs on the loop's own thread before the process exits.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(EngineRuntime runtime)
    {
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

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
