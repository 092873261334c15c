/*
 * Starts the game from the logo scene and checks what happens when a scene's content cannot be
 * read. Faults are injected by registering a scene name with a builder that throws, or that adds a
 * component throwing in Awake; the host then runs until the expected scene is active. A broken
 * mission scene must lead back to the lobby, a broken transit scene is skipped, and outside a
 * mission the same exception becomes the runtime's fatal error.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class StartupFaultTests : GameFixture
{
    private string ActiveScene => SceneManager.ActiveScene?.Name ?? "";

    /// <summary>
    /// Waits for the load queue to drain as well as for the name, so later steps don't race a
    /// pending load. It returns false when the limit runs out, so callers must assert the result.
    /// </summary>
    private bool WaitForScene(string name) => Host.RunUntil(() => ActiveScene == name && !Host.Runtime.Scenes.HasPendingLoads, 200);

    private void LaunchIntoTheTutorial()
    {
        SceneManager.LoadScene(GameManager.LogoScene);
        Host.Step();
        Assert.True(WaitForScene("Mission_Tutorial"), "the tutorial did not start");
    }

    [Fact]
    public void A_first_start_into_the_tutorial_logs_no_error_and_the_mission_start_reaches_the_social_sdk()
    {
        LaunchIntoTheTutorial();
        Host.Step(30);
        Assert.True(Logs.Messages(LogLevel.Error).ToList() is [], "errors: " + string.Join(" | ", Logs.Messages(LogLevel.Error)));
        Assert.Contains(File.ReadAllLines(AnalyticsLog.FilePath), l => l.Contains("\"social\"") && l.Contains("mc_mission_start"));
    }

    /// <summary>
    /// The four arguments end up in one message, "file:line: path: text", which the tests below
    /// search for in the log.
    /// </summary>
    private static ContentException Broken() => new("Scenes/Broken.json", 3, "$.objects[0].components[0].type", "unknown type \"Nope\"");

    /// <summary>An object whose creation reads content that turns out broken (a template it loads, say).</summary>
    private sealed class BrokenOnWake : Component
    {
        /// <summary>
        /// Fails while the scene is half built: "Harbour" already exists by then, so the cleanup
        /// has something to remove.
        /// </summary>
        protected override void Awake() => throw Broken();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mission_whose_scene_cannot_be_read_returns_to_the_lobby_with_the_profile_saved(bool whileWaking)
    {
        LaunchIntoTheTutorial();
        var gm = GameManager.Instance!;
        const string line = "Scenes/Broken.json:3: $.objects[0].components[0].type: unknown type \"Nope\"";
        Host.Runtime.Scenes.Register("Broken", _ =>
        {
            if (!whileWaking) throw Broken();
            new SceneObject("Harbour");
            new SceneObject("Fort").AddComponent<BrokenOnWake>();
        });
        // The bad scene path goes on a clone, which leaves the loaded mission unchanged.
        var broken = Resources.Load<Mission>("Missions/Mission 1")!.CloneNamed<Mission>();
        broken.ScenePath = "Broken";
        PlayerData.IsTutorialMissionFinished = true;
        PlayerData.CoinsLobbyAmount = 4321;
        var resume = PlayerData.RuntimeMissionData;
        // With the stored key gone, finding it later proves a save made after this point, and the
        // 4321 coins show that it holds the current data.
        Prefs.DeleteKey("playerData");
        Logs.Clear();

        gm.StartMission(broken, 0, false);
        Assert.True(WaitForScene(GameManager.LobbyScene), "not back in the lobby; the active scene is " + ActiveScene);

        Assert.Null(Host.Runtime.FatalError);
        Assert.Null(gm.CurrentMissionController);
        Assert.Null(SceneManager.GetSceneByName("Broken"));
        // Inactive objects are searched too, so a hidden leftover of the half-built scene would be
        // found.
        Assert.Null(EngineObject.FindFirstObjectByType<BrokenOnWake>(includeInactive: true));
        Assert.Equal(1, Logs.Count(line));
        Assert.True(Logs.Contains("cannot be played", LogLevel.Error));
        // Lines of a .NET stack trace begin with "   at ", so this checks that the player's log
        // gets the content message without a trace.
        Assert.DoesNotContain(Logs.Messages(), m => m.Contains("   at ", StringComparison.Ordinal));
        Assert.True(Prefs.HasKey("playerData"), "the profile was not saved");
        Assert.Contains("\"Coins\":4321", Prefs.GetString("playerData"));
        Assert.Same(resume, PlayerData.RuntimeMissionData);
        var notice = gm.GetComponent<ScreenNotice>();
        Assert.Equal(Localized.Name(GameManager.MissionLoadFailedKey), notice?.Shown);
        // If the text lookup fell back to the key itself, the line above would still pass; this
        // one makes sure a real text was found.
        Assert.NotEqual(GameManager.MissionLoadFailedKey, notice!.Shown);
        Host.Step(10);
        Assert.Equal(GameManager.LobbyScene, ActiveScene);
        Host.RunFor(ScreenNotice.ShowSeconds);
        Assert.Equal("", notice.Shown);
    }

    [Fact]
    public void A_transit_scene_that_cannot_be_read_is_passed_over_on_the_way_to_the_mission()
    {
        LaunchIntoTheTutorial();
        Host.Runtime.Scenes.Register(GameManager.TransitScene, _ => throw Broken());
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        Assert.True(WaitForScene("Mission_Mission_1"), "the mission did not follow; the active scene is " + ActiveScene);
        Assert.Null(Host.Runtime.FatalError);
        Assert.Equal(1, Logs.Count("Scenes/Broken.json:3"));
    }

    [Fact]
    public void A_scene_that_cannot_be_read_outside_a_mission_stops_the_game_with_its_line()
    {
        Host.Runtime.Scenes.Register("Broken", _ => throw new ContentException("Scenes/Broken.json", 7, "$.objects", "must be an array"));
        SceneManager.LoadScene("Broken");
        Host.Step();
        Assert.Equal("Scenes/Broken.json:7: $.objects: must be an array", Host.Runtime.FatalError?.Message);
        Assert.Equal(1, Logs.Count("Scenes/Broken.json:7"));
        Assert.Null(SceneManager.GetSceneByName("Broken"));
    }
}
