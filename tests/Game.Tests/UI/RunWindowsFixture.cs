using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.UI;

/// <summary>
/// The sandbox's player ship under a mission interface of its own (the run's windows among it), with a crew made
/// here: a captain holding one upgradable perk and one officer.
/// </summary>
public abstract class RunWindowsFixture : SandboxFixture
{
    protected RunWindowsFixture()
    {
        var cam = SceneObject.Find("Main Camera")!;
        (cam.GetComponent<CameraController>() ?? cam.AddComponent<CameraController>()).player = Player.Transform;
        MissionController.table_experience = Table;
        Booster = new SceneObject("LevelsContainer").AddComponent<LevelsContainer>();
        var root = new SceneObject("Canvas");
        root.AddComponent<MissionInterfaceLayout>();
        Root = root.AddComponent<UI_Game_MainManager>();
        Host.Step();

        Crew = Player.GetComponent<CrewController>()!;
        Captain = new Captain { Name = "Captain" };
        Captain.FullHeal();
        Officer = new Officer { Name = "Mate" };
        Officer.FullHeal();
        Crew.captain = Captain;
        Crew.officers = new List<OfficerBase> { Officer };
        Root.ConnectPlayer(Player);
    }

    protected TableExp Table { get; } = new() { countExperience = { 100, 200 }, percentForCoins = 50 };

    protected UI_Game_MainManager Root { get; }

    protected LevelsContainer Booster { get; }

    protected CrewController Crew { get; }

    protected Captain Captain { get; }

    protected Officer Officer { get; }

    protected UI_UpWindow Up => Root.newLevelWindow!;

    protected BoosterSelectWindow Boosters => Root.boosterSelectWindow!;

    protected UI_ResurrectWindow Revival => Root.resurrectWindow!;

    /// <summary>A perk of the given level whose upgrade is the returned child.</summary>
    protected static (Perk perk, Perk upgrade) PerkWithUpgrade(string name)
    {
        var upgrade = new Perk { Name = name + " 2", UI_name = name, level = 2 };
        return (new Perk { Name = name + " 1", UI_name = name, level = 1, childPerkList = { upgrade } }, upgrade);
    }

    protected static void VideoReady()
    {
        AdService.Initialize("test", true);
        AdService.Load(AdvertisementManager.RewardedVideoPlacement);
    }

    /// <summary>The rewarded video now playing runs to its end.</summary>
    protected static void WatchToTheEnd() => AdService.Tick(AdService.VideoSeconds + 1);

    /// <summary>Clicks the slot of the level-up offer whose choice starts with the text (perk:, coins:, heal ...).</summary>
    protected void Choose(string what)
    {
        // The opening shows the choices from the end of its first frame.
        Host.Step();
        int slot = Up.offered.FindIndex(o => o.StartsWith(what, StringComparison.Ordinal));
        Assert.True(slot >= 0, $"no \"{what}\" among the offer: {string.Join(", ", Up.offered)}");
        UiTestDriver.Click($"Canvas/UpWindow/Panel/Slot{slot + 1}/ChoiceButton");
    }

    /// <summary>Clicks a control of the run's windows once the frame has shown it.</summary>
    protected void Click(string path)
    {
        Host.Step();
        UiTestDriver.Click(path);
    }

    protected static int Stops => TimeManager.Instance?.fullStopCallCount ?? 0;
}
