/*
 * Drives a whole mission frame by frame to see a fleet ship follow and fight without direct
 * orders. The profile gets its officer and frigate before StartMission, because the fleet is
 * spawned from it. Two bounded loops then steer only the player: through the first stage's gate,
 * and later towards a weakened schooner. In both, m_Windows answers any open window before m_Helm
 * gives a course. When a loop runs out of frames, the assertion after it reports the failure.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Missions;

/// <summary>
/// "Mission 2" with a frigate of the player's fleet under an officer: the opening stage is cleared at once, the player
/// sails through the gate, and the frigate, which sailed with the player, sinks an enemy of the next stage.
/// </summary>
public sealed class FleetMissionRunTests : GameFixture
{
    private const string Officer = "Ines Gunwale";
    private readonly ScriptedCaptain m_Windows = new();
    private readonly PlayerHelm m_Helm = new();

    [Fact]
    public void The_fleet_ship_follows_the_player_through_the_gate_and_sinks_an_enemy_of_the_next_stage()
    {
        GameRandom.SetSeed(6);
        GameLaunch.IntoLobby(Host);
        PlayerData.m_Officers[Officer] = BaseGO.m_Officers[Officer];
        var record = new ShipData();
        record.InitByGO(BaseGO.m_Ships["Frigate"]);
        PlayerData.m_Ships[record.ShipId] = record;
        // Officer and ship are both in the profile by now, and the shared ShipId ties the captain
        // to that record.
        PlayerData.SetOfficerAsCaptain(Officer, record.ShipId);

        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 2")!, 0, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_2"));
        GameLaunch.TakeTheBooster(Host);
        Assert.True(Host.RunUntil(() => LevelController.Player is not null, 200));
        var player = LevelController.Player!;
        // The fleet ship is the one on the player's team without a PlayerController; Single fails
        // the test if there is none or more than one.
        var fleet = EngineObject.FindObjectsByType<ShipController>()
            .Single(s => s.GetComponent<PlayerController>() is null && s.GetComponent<TargetController>()?.TeamID == TargetController.Team.Player).SceneObject;
        PlayerHelm.Toughen(player, 50_000f, 0.95f);
        PlayerHelm.Toughen(fleet, 50_000f, 0.95f);
        Assert.Equal("BT_Ally", fleet.GetComponent<Broadside.Engine.BehaviourTrees.BehaviorTree>()!.ExternalBehavior!.Name);

        // The opening stage is cleared at once; the player then sails through its gate.
        var opening = MissionController.ActiveLevel!;
        // The stage must be active with enemies registered, or the loop below would find nothing
        // to sink.
        Assert.True(Host.RunUntil(() => opening.LevelState == LevelState.Active && TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy).Count > 0, 600));
        // ToList takes a snapshot, so ships leaving the target list as they sink cannot disturb
        // the loop.
        foreach (var enemy in TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy).ToList())
            enemy.GetComponent<ShipController>()?.Sink();
        for (int f = 0; f < 20_000 && ReferenceEquals(MissionController.ActiveLevel, opening); f++)
        {
            Host.Step();
            if (m_Windows.AnswerWindows()) continue;
            // Sailing on makes no sense until the stage is finished and the player's steering is
            // unlocked.
            if (opening.LevelState != LevelState.Finished || player.GetComponent<PlayerController>()!.lock_GOTO) continue;
            var front = opening.Transform.Position + new Vector3(0f, 0f, 215f);
            var pos = player.Transform.Position;
            // The gate is approached in two legs, so that the ship enters it straight. With the
            // stage at the origin, a ship at x = 3, z = 206 counts as lined up and heads for z =
            // 290; at x = 5 it is sent back to the point at z = 215.
            bool lined = MathF.Abs(pos.X - front.X) < 4f && pos.Z > front.Z - 10f;
            m_Helm.SailTo(player, lined ? opening.Transform.Position + new Vector3(0f, 0f, 290f) : front);
        }
        var next = MissionController.ActiveLevel!;
        Assert.NotSame(opening, next);
        Assert.Equal("task_m2_s1", next.keyTask);
        Assert.True(EngineObject.IsAlive(fleet), "the fleet ship was lost on the way");
        Host.RunFor(3.0);
        Assert.True(fleet.Transform.Position.Z > next.Transform.Position.Z - 45f,
            $"the fleet ship stayed behind at {fleet.Transform.Position} while the player is at {player.Transform.Position}");
        Assert.True(Vector3.Distance(fleet.Transform.Position, player.Transform.Position) < 45f, "the fleet ship is not with the player");

        // The player holds fire and closes in on the schooner guarding the anchorage: it is the fleet ship's to sink.
        player.GetComponent<ShootController>()!.IsAlive = false;
        var schooner = SceneObject.Find("Stage 1/Active/Schooner F")!;
        var prey = schooner.GetComponent<ShipController>()!;
        prey.CurrentBaseHealth = 60f;
        // A sunk ship may already be destroyed when it is checked, so a dead object counts as sunk
        // too.
        bool sunk() => prey.isDead || !EngineObject.IsAlive(prey);
        for (int f = 0; f < 6000 && !sunk(); f++)
        {
            Host.Step();
            // The course is renewed only on every 25th frame, following the schooner as it moves;
            // the target is a point 22 short of it.
            if (m_Windows.AnswerWindows() || f % 25 != 0) continue;
            m_Helm.SailTo(player, schooner.Transform.Position + new Vector3(0f, 0f, -22f));
        }
        Assert.True(sunk(), $"the schooner still floats with {prey.CurrentBaseHealth:F0} hull; the fleet ship at {fleet.Transform.Position}, the schooner at {schooner.Transform.Position}");
        // The last hit must come from the fleet ship itself, which rules out a sinking by any
        // other cause.
        Assert.Same(fleet, prey.lastShotFrom);
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }
}
