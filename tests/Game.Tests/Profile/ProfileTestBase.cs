using Broadside.Engine;
using Broadside.Game.DevTools;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Profile;

/// <summary>
/// A fresh catalogue from the authored content, empty price tables, a preference store in a temporary folder
/// and zeroed mission counters, so that every test starts from a first launch.
/// </summary>
public abstract class ProfileTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "broadside-profile-" + Guid.NewGuid().ToString("N"));
    protected readonly HeadlessHost Host;
    protected readonly StartLoadout Loadout;

    protected ProfileTestBase()
    {
        StaticState.ResetAll();
        Host = new HeadlessHost(0.02);
        Directory.CreateDirectory(DataDir);
        Prefs.UseFolder(DataDir);
        PriceList.Reset();
        _ = new BaseGO();
        Loadout = Resources.Load<StartLoadout>(StartLoadout.ResourcePath)!;
    }

    public virtual void Dispose()
    {
        StaticState.ResetAll();
        Prefs.UseFolder(null);
        PriceList.Reset();
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Creates or loads the profile as the root object does at start-up.</summary>
    protected PlayerData Start() => new(Loadout);

    /// <summary>Starts again as after a restart of the application: the store and the catalogue are read anew.</summary>
    protected PlayerData Restart()
    {
        Prefs.Reload();
        _ = new BaseGO();
        PlayerData.ClearMissionReward();
        return Start();
    }

    protected static Officer Officer(string name) => BaseGO.m_Officers[name];

    protected static Mission MissionAsset(string name) => Resources.Load<Mission>("Missions/" + name)!;

    protected static TableExp Table(params int[] entries)
    {
        var t = new TableExp();
        t.countExperience.AddRange(entries);
        return t;
    }
}
