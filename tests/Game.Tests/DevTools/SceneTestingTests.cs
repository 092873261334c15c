/*
 * Plays a mission scene directly, without the lobby, and checks that the SceneTesting harness
 * builds its own profile and cleans up after itself. The player's preferences are written and read
 * as bytes before the scene loads, then compared once the process has ended, so a write during
 * play or at shutdown would show.
 */
using Broadside.Engine;
using Broadside.Game.DevTools;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.DevTools;

public sealed class SceneTestingTests : GameFixture
{
    [Fact]
    public void The_start_scene_plays_the_chosen_stage_with_the_authored_loadout_and_leaves_the_players_store_alone()
    {
        // The player's own store, as a real player's data folder would hold it.
        var prefs = Path.Combine(DataDir, Prefs.FileName);
        File.WriteAllText(prefs, "{\"playerData\":\"kept\"}");
        var before = File.ReadAllBytes(prefs);

        SceneManager.LoadScene("Test_Mission_1");
        Host.Step();
        var harness = SceneTesting.Instance!;
        Assert.NotNull(harness);
        // The step above brings the harness to life; the stage has to be chosen now, before it
        // places the ship.
        SceneTesting.Instance!.FirstLevel = 1;
        Assert.True(Host.RunUntil(() => LevelController.player is { } p && EngineObject.IsAlive(p) && MissionController.ActiveLevel?.LevelState == LevelState.Active, 600),
            "the harness never placed the player's ship on an active stage");

        var driver = SceneTesting.missionController!;
        Assert.Equal(1, driver.ActiveLevelIndex);
        Assert.Equal("Mission 1", MissionController.MissionName);
        Assert.Equal("Captain Marlow", PlayerData.m_Captain?.Name);
        Assert.Contains(PlayerData.m_Ships.Values, s => s.ShipCaptain == "Rezi Cannonball");
        Host.RunFor(3);

        // The developer closes the game: the harness and its scenes go.
        GameLaunch.EndProcess(Host);
        Assert.Null(SceneTesting.Instance);
        // Comparing bytes rather than parsed values also catches a rewrite with the same content.
        Assert.Equal(before, File.ReadAllBytes(prefs));
        Assert.False(File.Exists(Path.Combine(PlayerData.TestDataFolder, PlayerData.TestDataFile)), "the harness left its profile behind");
    }
}
