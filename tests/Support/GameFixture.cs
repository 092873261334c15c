using Broadside.Engine;

namespace Broadside.Tests;

/// <summary>A fresh headless runtime and fresh process-wide services for one test.</summary>
public abstract class GameFixture : IDisposable
{
    protected GameFixture(double frameTime = 0.02)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "broadside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        ResetProcessWideState(DataDir);
        Host = new HeadlessHost(frameTime);
        Logs = Log.Capture();
        Log.ConsoleEnabled = false;
    }

    protected HeadlessHost Host { get; }

    protected LogCapture Logs { get; }

    /// <summary>A fresh user data folder (preferences, logs, analytics) for this test.</summary>
    protected string DataDir { get; }

    /// <summary>
    /// Each test starts from a fresh process's state (every registered static reset) with its own data folder. The
    /// statics stay process-wide, so the tests that play the game share one collection and run one at a time.
    /// </summary>
    public static void ResetProcessWideState(string dataDir)
    {
        StaticState.ResetAll();
        AppPaths.DataDir = dataDir;
        Prefs.UseFolder(dataDir);
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        // The singletons go before the runtime that holds their objects.
        StaticState.ResetAll();
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
