using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests;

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
    /// The one reset of what the game keeps process-wide (its singletons, the profile, the outside services): each
    /// test starts from a fresh process's state with its data folder. They stay process-wide, so the tests of an
    /// assembly run one at a time.
    /// </summary>
    public static void ResetProcessWideState(string dataDir)
    {
        // A profile with the sound switched off pauses every source; the next test starts with sound.
        AudioListener.Pause = false;
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        ObjectPool.ResetInstance();
        AppPaths.DataDir = dataDir;
        Prefs.UseFolder(dataDir);
        GameManager.ResetForTests();
        PlayerData.m_PlayerDataStruct = new PlayerDataStruct();
        PlayerData.ClearMissionReward();
        FleetController.ResetInstance();
        AdvertisementManager.ResetInstance();
        TargetController.ResetRegistry();
        SocialSdk.Reset();
        LocalNotifications.Reset();
        AdService.Reset();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        // The singletons go before the runtime that holds their objects; the next test resets the rest.
        AudioListener.Pause = false;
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
