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
        DataDir = Path.Combine(Path.GetTempPath(), "broadside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppPaths.DataDir = DataDir;
        Prefs.UseFolder(DataDir);
        GameManager.ResetForTests();
        PlayerData.m_PlayerDataStruct = new PlayerDataStruct();
        PlayerData.ClearMissionReward();
        FleetController.ResetInstance();
        AdvertisementManager.ResetInstance();
        TargetController.ResetRegistry();
        SocialSdk.Reset();
        LocalNotifications.Reset();
        AdService.Reset();
        Host = new HeadlessHost(frameTime);
        Logs = Log.Capture();
        Log.ConsoleEnabled = false;
    }

    protected HeadlessHost Host { get; }

    protected LogCapture Logs { get; }

    /// <summary>A fresh user data folder (preferences, logs, analytics) for this test.</summary>
    protected string DataDir { get; }

    public virtual void Dispose()
    {
        // A profile with the sound switched off pauses every source; the next test starts with sound.
        AudioListener.Pause = false;
        Logs.Dispose();
        GameManager.ResetForTests();
        FleetController.ResetInstance();
        AdvertisementManager.ResetInstance();
        ObjectPool.ResetInstance();
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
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
