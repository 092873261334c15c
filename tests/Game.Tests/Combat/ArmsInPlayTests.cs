/*
 * Plays Mission 2 through the running game to check weapons that leave objects in the sea: an
 * enemy's net, a mine and the player's own net. Both tests go through the lobby into the mission,
 * wait for the player's ship, take the booster and wait for perks to be gathered before they act.
 * They then move ships or tap the sea and step the host until the effect can be seen in the scene.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.Combat;

public sealed class ArmsInPlayTests : GameFixture
{
    [Fact]
    public void In_the_race_of_Mission_2_the_caster_throws_its_net_at_the_player_and_a_laid_mine_blasts_the_players_ship()
    {
        // Fixes the game's random numbers, so that the long wait for the caster behaves the same
        // on each run.
        GameRandom.SetSeed(3);
        GameLaunch.IntoLobby(Host);
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 2")!, 2, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_2"));
        Assert.True(Host.RunUntil(() => LevelController.Player is not null, 200));
        GameLaunch.TakeTheBooster(Host);

        var caster = SceneObject.Find("Stage 2/Active/Frigate F")!;
        var stats = caster.GetComponent<StatController>()!;
        // active_Perks is read only once the perks have been set up; looking earlier could miss
        // the net perk.
        Assert.True(Host.RunUntil(() => stats.GetInitPerksStatus() == InitPerksStatus.end_init, 200), "the caster's perks were never gathered");
        Assert.True(stats.active_Perks.Any(p => p is NetShotPerk), "perks: " + string.Join(", ", stats.perks.Select(p => p.Name)) + " crew " + caster.GetComponent<CrewController>()?.captain?.Name);
        // The caster looks for a foe within 45 of itself: the player's ship is brought inside that before the wait.
        var playerBody = LevelController.Player!.GetComponent<Rigidbody>()!;
        // Places the ship 30 from the caster, inside its reach of 45, and the next line stops it
        // so that its old speed does not carry it away.
        playerBody.Position = caster.Transform.Position + new Vector3(0f, 0f, -30f);
        playerBody.Velocity = Vector3.Zero;
        // The team is part of the condition, so that a net of another side can't pass for the
        // caster's.
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<NetJointConnector>() is { team: TargetController.Team.Enemy }, 3000),
            $"the caster never threw its net: player at {LevelController.Player?.Transform.Position}, caster at {caster.Transform.Position}");

        var player = LevelController.Player!;
        var hull = player.GetComponent<ShipController>()!;
        var mine = SceneObject.Find("Stage 2/Active/Mine 1")!;
        // Taken after the wait for the net, so that damage from that part of the fight is not
        // credited to the mine.
        float before = hull.CurrentBaseHealth;
        var rb = player.GetComponent<Rigidbody>()!;
        // Sets the ship 2 units from the mine's centre and at rest, leaving the contact to the
        // short run that follows.
        rb.Position = mine.Transform.Position + new Vector3(0f, 0f, -2f);
        rb.Velocity = Vector3.Zero;
        Host.RunFor(0.3);
        Assert.True(hull.CurrentBaseHealth < before, "the player's ship sailed over the mine unharmed");
        Assert.False(EngineObject.IsAlive(mine), "the mine outlived its blast");
        // Catches exceptions that were logged as errors during the run and did not reach the test.
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }

    [Fact]
    public void The_players_net_is_thrown_through_the_missions_picker_at_the_tapped_point_of_the_sea()
    {
        GameLaunch.IntoLobby(Host);
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 2")!, 0, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_2"));
        Assert.True(Host.RunUntil(() => LevelController.Player is not null, 200));
        GameLaunch.TakeTheBooster(Host);
        var player = LevelController.Player!;
        var stats = player.GetComponent<StatController>()!;
        Assert.True(Host.RunUntil(() => stats.GetInitPerksStatus() == InitPerksStatus.end_init, 200));
        // The test works on a clone tied to the player's stats, leaving the loaded resource itself
        // unlinked.
        var perk = (NetShotPerk)Resources.Load<NetShotPerk>("Perks/NetShot")!.Clone();
        perk.LinkController(stats);
        // Uses the scene's picker when there is one and makes one otherwise, so the test does not
        // depend on the scene providing it.
        var picker = EngineObject.FindFirstObjectByType<AimController>() ?? new SceneObject("Picker").AddComponent<AimController>();
        Host.Step();

        Assert.True(perk.canActivate);
        perk.Activate();
        // Activating the perk only begins aiming; the net is thrown by the tap below.
        Assert.True(picker.aimForThrow, "the tap on the bar opened no throw phase");
        var spot = player.Transform.Position + new Vector3(6f, 0f, 14f);
        // The tap takes screen coordinates, so the chosen point, about 15 units from the ship, is
        // projected through the main camera first.
        var screen = Camera.Main!.WorldToScreenPoint(spot);
        // The press on the open sea that this tap stands for clears the interface's selection (the booster's button).
        Broadside.Engine.UI.EventSystem.Current?.Press(null);
        Assert.True(picker.HandleTap(new Vector2(screen.X, screen.Y)));

        // A kinematic body is taken as the sign that the net has stopped flying.
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<NetJointConnector>() is { } n && n.GetComponent<Rigidbody>()!.IsKinematic, 300),
            "no net landed");
        var landed = EngineObject.FindFirstObjectByType<NetJointConnector>()!.Transform.Position;
        // Measures the miss on the sea plane alone, ignoring height, and allows less than 3 units.
        Assert.True(new Vector2(landed.X - spot.X, landed.Z - spot.Z).Length() < 3f, $"the net landed at {landed}, aimed at {spot}");
        Assert.True(perk.inCooldown, "the throw did not count as the perk's use");
    }
}
