/*
 * Drives the whole game through its scenes on the headless host: logo, tutorial, loading scene,
 * battle and lobby. Each test launches a scene, changes the static PlayerData or calls the
 * GameManager, then steps the host until the expected scene is active and checks what the change
 * of scene granted, saved or left alone. A relaunch within one process is imitated by saving the
 * profile, resetting the singletons and loading the logo scene again. The saved profile lives in
 * Prefs under "playerData", which is how it reaches the next launch.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Shell;

public sealed class GameFlowTests : GameFixture
{
    /// <summary>
    /// Gives an empty name while no scene is active, so the waiting loops can compare it without a
    /// null check.
    /// </summary>
    private string ActiveScene => SceneManager.ActiveScene?.Name ?? "";

    /// <summary>
    /// LoadScene only asks for the scene; the step afterwards lets the load happen, so callers can
    /// look for its objects at once.
    /// </summary>
    private void Launch(string scene = "LogoScene")
    {
        SceneManager.LoadScene(scene);
        Host.Step();
    }

    // The logo's bar runs for five seconds before the lobby opens.
    private bool WaitForScene(string name) => Host.RunUntil(() => ActiveScene == name && !Host.Runtime.Scenes.HasPendingLoads, 400);

    [Fact]
    public void AFreshProfileLaunchesIntoTheTutorial_EndingItGrantsItsPerksOnce()
    {
        Launch();
        Assert.NotNull(GameManager.Instance);
        Assert.True(WaitForScene("Mission_Tutorial"));
        Assert.Equal("Tutorial", MissionController.mission!.MissionName);
        Assert.True(Prefs.HasKey("playerData"));

        GameManager.Instance!.EndCurrentMission();
        // The loading scene is passed through on the way to the lobby, so it has to be caught
        // before waiting for S_Scene.
        Assert.True(Host.RunUntil(() => ActiveScene == "MissionLoadScene", 50));
        Assert.True(WaitForScene("S_Scene"));
        Assert.True(PlayerData.IsTutorialMissionFinished);
        var perks = PlayerData.m_Captain!.captainPerks.Select(p => p.Name).ToList();
        // Ending the tutorial swaps perks: "preFPS" must be gone and the later ones present. The
        // count is taken after that swap, as the baseline for the second run.
        Assert.DoesNotContain("preFPS", perks);
        Assert.Contains("5_Bombing", perks);
        Assert.Contains("1-FirstPersonShooting", PlayerData.m_Captain.purchasedPerks);
        int count = perks.Count;

        // A second end of the tutorial grants nothing.
        GameManager.Instance.StartMission(GameManager.Instance.TutorialMission!, 0, false);
        Assert.True(WaitForScene("Mission_Tutorial"));
        GameManager.Instance.EndCurrentMission();
        Assert.True(WaitForScene("S_Scene"));
        Assert.Equal(count, PlayerData.m_Captain.captainPerks.Count);
        Assert.Contains(File.ReadAllLines(AnalyticsLog.FilePath), l => l.Contains("\"event\":\"mc_mission_start\"") && l.Contains("\"missionName\":\"Tutorial\""));
    }

    /// <summary>
    /// The same mission is ended twice, first without a win record and then with one. Only the
    /// second end may replace the player's belongings with the starting fleet.
    /// </summary>
    [Fact]
    public void TheFirstWonMission1GrantsTheStartingFleet_ALostOneNothing()
    {
        Launch();
        WaitForScene("Mission_Tutorial");
        // Marks the tutorial as done in memory, so that the grants checked below come from Mission
        // 1 alone.
        PlayerData.IsTutorialMissionFinished = true;
        var mission1 = Resources.Load<Mission>("Missions/Mission 1")!;
        var gm = GameManager.Instance!;

        gm.StartMission(mission1, 0, false);
        Assert.True(WaitForScene("Mission_Mission_1"));
        // An arbitrary amount that no grant would produce; finding 77 again in the lobby shows
        // that the lost mission left the coins alone.
        PlayerData.CoinsLobbyAmount = 77;
        gm.EndCurrentMission(); // lost: no completed record
        Assert.True(WaitForScene("S_Scene"));
        Assert.False(PlayerData.IsFirstMissionFinished);
        Assert.Equal(77, PlayerData.CoinsLobbyAmount);

        gm.StartMission(mission1, 0, false);
        Assert.True(WaitForScene("Mission_Mission_1"));
        // Writes the completed record that the end of the mission looks for. The coins are set
        // after it, so the reward itself can't blur the amount checked below.
        PlayerData.AcceptWinMissionReward(mission1);
        PlayerData.CoinsLobbyAmount = 1234;
        gm.EndCurrentMission();
        Assert.True(WaitForScene("S_Scene"));
        Assert.True(PlayerData.IsFirstMissionFinished);
        // The starting amounts overwrite the old ones instead of adding to them: 1234 coins become
        // 600, not 1834.
        Assert.Equal((600, 5), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        var ship = Assert.Single(PlayerData.m_Ships.Values);
        Assert.Equal("Brig_player", ship.ShipTemplateName);
        Assert.Equal(PlayerData.m_Captain!.Name, ship.ShipCaptain);
        Assert.True(PlayerData.m_Officers.ContainsKey("Rezi Cannonball"));
        // The comparison covers the whole list, so a perk left over from the tutorial would fail
        // it.
        Assert.Equal(new[] { "1-FirstPersonShooting" }, PlayerData.m_Captain.captainPerks.Select(p => p.Name));
    }

    [Fact]
    public void ALaunchWithTheTutorialDoneGoesToTheLobby_AndALaterRootObjectStaysInert()
    {
        var first = LaunchAgainWithTheTutorialDone();
        Assert.True(WaitForScene("S_Scene"));
        var root = GameManager.Instance!;
        Assert.NotSame(first, root);

        // A second root object in a later scene.
        var bus = EventManager.Instance;
        // The object is added while a root manager exists. It must neither take over the Instance
        // or the event bus nor start a scene, yet it isn't destroyed either.
        var second = new SceneObject("GameManager 2").AddComponent<GameManager>();
        Host.Step(5);
        Assert.Same(root, GameManager.Instance);
        Assert.Same(bus, EventManager.Instance);
        Assert.True(second != null);
        Assert.Equal("S_Scene", ActiveScene);
    }

    /// <summary>A first launch into the tutorial, marked done and saved; then a new launch as in a fresh process.</summary>
    private GameManager? LaunchAgainWithTheTutorialDone()
    {
        Launch();
        WaitForScene("Mission_Tutorial");
        PlayerData.IsTutorialMissionFinished = true;
        // The save has to come before the resets: the new launch reads the finished tutorial from
        // the stored profile.
        GameManager.playerData!.SaveData();
        // Kept from before the reset, so that a caller can show the new launch built another
        // manager.
        var first = GameManager.Instance;
        // These singletons are static and would outlive the scenes, so each is dropped by hand
        // before the scene objects are destroyed.
        GameManager.ResetForTests();
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        ObjectPool.ResetInstance();
        FleetController.ResetInstance();
        Host.Runtime.Scenes.DestroyAllForTests();
        Launch();
        return first;
    }

    [Fact]
    public void TheLogoStaysWhileItsBarFillsOverFiveSeconds_ThenTheLobbyOpens()
    {
        LaunchAgainWithTheTutorialDone();
        var loader = EngineObject.FindFirstObjectByType<LogoSceneLoadProgress>()!;
        var bar = loader.GetComponent<Broadside.Engine.UI.Slider>()!;
        var values = new List<float>();
        double opened = Time.GameTimeExact;
        // The cap of 1000 samples ends the loop if the lobby never opens; the scene check below
        // then fails instead of the test hanging.
        while (ActiveScene == "LogoScene" && values.Count < 1000)
        {
            values.Add(bar.Value);
            // The label says the share the bar shows.
            if (loader.Text is { } label && EngineObject.IsAlive(label))
                Assert.Equal(((int)MathF.Round(bar.Value * 100f)).ToString() + " %", label.text);
            Host.Step();
        }
        double shown = Time.GameTimeExact - opened;

        Assert.Equal("S_Scene", ActiveScene);
        // The clock is read after Launch has already run one step of the logo scene, hence the
        // small slack below five seconds.
        Assert.InRange(shown, LogoSceneLoadProgress.BarSeconds - 0.05, LogoSceneLoadProgress.BarSeconds + 0.2);
        // The bar starts empty at the scene's opening and is full five seconds later.
        Assert.True(values[0] < 0.02f, $"the bar starts at {values[0]}");
        Assert.Equal(1f, values[^1], 2);
        Assert.Equal(values.OrderBy(v => v), values); // it only grows
        // One sample is taken per step, so the middle one belongs to about half the time; a value
        // near 0.5 shows an even fill, not a jump at the end.
        Assert.InRange(values[values.Count / 2], 0.4f, 0.6f);
    }

    [Fact]
    public void FocusLossSavesAndSchedulesTheReminder_FocusReturnClearsIt()
    {
        Launch();
        WaitForScene("Mission_Tutorial");
        // Removes the profile saved earlier, so that finding the key again proves the loss of
        // focus wrote it.
        Prefs.DeleteKey("playerData");
        Host.Platform.HasFocus = false;
        Host.Step();
        Assert.True(Prefs.HasKey("playerData"));
        var reminder = Assert.Single(LocalNotifications.Scheduled);
        Assert.Equal("QuitGame".LocalizedName(), reminder.Text);
        // A failed lookup returns the key itself, so this shows that a real translation was found.
        Assert.NotEqual("QuitGame", reminder.Text);
        // The reminder is set 23 hours ahead. Time passes between scheduling and this check, so
        // the remainder can only be slightly less.
        Assert.InRange((reminder.FireTime - DateTime.Now).TotalHours, 22.9, 23.0);
        Host.Platform.HasFocus = true;
        Host.Step();
        Assert.Empty(LocalNotifications.Scheduled);
    }

    [Fact]
    public void InTestModeNothingIsSavedOrStarted_ButIsContinueIsCleared()
    {
        Host.Runtime.Scenes.Register("TestModeScene", _ =>
        {
            var so = new SceneObject("GameManager");
            // The object stays inactive while its fields are filled, so test mode and the mission
            // are in place before the manager is activated.
            so.SetActive(false);
            var gm = so.AddComponent<GameManager>();
            gm.isTestMode = true;
            gm.TutorialMission = Resources.Load<Mission>("Missions/Tutorial");
            so.SetActive(true);
        });
        Launch("TestModeScene");
        var gm = GameManager.Instance!;
        Host.Step(5);
        Assert.Equal("TestModeScene", ActiveScene);
        // Set by hand, because clearing this flag is the one effect that ending a mission still
        // has here.
        gm.IsContinue = true;
        gm.StartMission(gm.TutorialMission!, 0, false);
        gm.EndCurrentMission();
        gm.SavePlayer();
        Host.Step(10);
        Assert.False(gm.IsContinue);
        Assert.False(Prefs.HasKey("playerData"));
        Assert.Equal("TestModeScene", ActiveScene);
    }
}
