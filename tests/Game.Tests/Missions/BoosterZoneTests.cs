using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>The booster zone of Mission 2's holding stage, met as a player sails into it.</summary>
public sealed class BoosterZoneTests : GameFixture
{
    [Fact]
    public void Sailing_into_the_booster_zone_opens_the_booster_choice_once()
    {
        GameRandom.SetSeed(5);
        GameLaunch.IntoLobby(Host);
        var captain = new ScriptedCaptain();
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 2")!, 1, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_2"));
        var zone = SceneObject.Find("Stage 1/Active/Booster Zone");
        Assert.NotNull(zone);
        Assert.True(zone!.GetComponent<BoostersZoneController>()?.clone is { } visual && EngineObject.IsAlive(visual), "the zone is seen on the sea");
        var centre = zone.Transform.Position;

        // The opening choice of the run comes first; the zone's own opens where the zone lies.
        var openedAt = new List<float>();
        bool wasOpen = false;
        Assert.True(Host.RunUntil(() =>
        {
            bool open = UI_Game_MainManager.Instance?.boosterSelectWindow is { IsOpen: true };
            if (open && !wasOpen && LevelController.Player is { } ship)
            {
                var d = ship.Transform.Position - centre;
                openedAt.Add(new Vector2(d.X, d.Z).Length());
            }
            wasOpen = open;
            captain.Step();
            return openedAt.Any(d => d < 18f) || MissionController.ActiveLevel?.LevelState == LevelState.Finished;
        }, 6000), "the stage ran out without the zone");
        Assert.Contains(openedAt, d => d < 18f);
        // The choice holds the game; once it is taken the zone fades and goes.
        Assert.True(Host.RunUntil(() =>
        {
            captain.Step();
            return zone.GetComponent<BoostersZoneController>() is null;
        }, 600), "a used zone stays");
        Assert.Single(openedAt, d => d < 18f);
    }
}
