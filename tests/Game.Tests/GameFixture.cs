using Broadside.Engine;
using Broadside.Game;

namespace Broadside.Game.Tests;

/// <summary>A fresh headless runtime and fresh process-wide services for one test.</summary>
public abstract class GameFixture : IDisposable
{
    protected GameFixture(double frameTime = 0.02)
    {
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        ObjectPool.ResetInstance();
        Host = new HeadlessHost(frameTime);
        Logs = Log.Capture();
        Log.ConsoleEnabled = false;
    }

    protected HeadlessHost Host { get; }

    protected LogCapture Logs { get; }

    public virtual void Dispose()
    {
        Logs.Dispose();
        ObjectPool.ResetInstance();
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        Host.Dispose();
    }
}
