/*
 * Plays "Mission 1" through simulated mouse clicks and checks that a click on an enemy ship sends
 * off a grappling hook. The test takes the player's ship to the helm, moves an enemy beside it,
 * then clicks either a point above the enemy's position or the icon on its canvas, with or without
 * a click on the perk's slot first. The result is read from the scene: there must be more
 * CatBulletController objects after the click than before it.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.Perks;

/// <summary>The grappling hook of a new player's ship thrown by clicks in "Mission 1", as a player throws it.</summary>
public sealed class HookThrowTests : GameFixture
{
    public HookThrowTests() : base(frameTime: 0.04) { }

    // Not a height: the click goes on the white marker over the ship's display, which stands clear of its hull.
    private const float MarkerHeight = -1f;

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(8f, false)]
    [InlineData(1.5f, true)]
    [InlineData(MarkerHeight, false)]
    [InlineData(MarkerHeight, true)]
    public void AClickOnAnEnemyInReachThrowsTheHook(float height, bool pressTheButtonFirst)
    {
        GameRandom.SetSeed(4);
        GameLaunch.IntoLobby(Host);
        var ship = GameLaunch.SteeringInMission1(Host);
        var hook = CatShootPerk.FirstOn(ship);
        Assert.NotNull(hook);
        // Enemy targets without a ShipController are passed over, because the steps below need a
        // ship with a Rigidbody and a canvas icon.
        var enemy = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy).First(t => t.GetComponent<ShipController>() is not null);
        // The enemy lies alongside, within the hook's reach.
        enemy.Transform.Position = ship.Transform.Position + new Vector3(9f, 0f, 2f);
        // Stopped, so that the speed of its earlier course does not carry it off during the half
        // second that follows.
        enemy.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        Host.RunFor(0.5);
        if (pressTheButtonFirst)
        {
            var slot = EngineObject.FindObjectsByType<UI_PerksSlotGame>().First(s => s.perk is CatShootPerk);
            Host.Platform.Input.Click(Broadside.Engine.UI.UiTestDriver.CenterOf(slot.btnPerk!.SceneObject));
            Host.Step(3);
        }
        // Counted after the optional button click, so a hook sent off by the button alone cannot
        // pass for one thrown by the click on the enemy.
        int hooksBefore = EngineObject.FindObjectsByType<CatBulletController>().Count;
        var onShip = Camera.Main!.WorldToScreenPoint(enemy.Transform.Position + new Vector3(0f, height, 0f));
        // Comparing floats exactly works here because height arrives as the very constant and is
        // never computed.
        var at = height == MarkerHeight
            ? Broadside.Engine.UI.UiTestDriver.CenterOf(enemy.Canvas!.IconButton()!.SceneObject)
            : new Vector2(onShip.X, onShip.Y);
        // Guards the marker cases: if the ray through the icon also met an AimTargetMarker, the
        // hook could come from that hit and the case would repeat the height cases.
        if (height == MarkerHeight)
            Assert.False(Physics.Raycast(Camera.Main!.ScreenPointToRay(at).Origin, Camera.Main!.ScreenPointToRay(at).Direction, out var behind)
                && behind.SceneObject.GetComponent<AimTargetMarker>() is not null, "the marker stands over the ship's pick box: the case is not told apart");
        Host.Platform.Input.Click(at);
        Host.Step(3);
        Assert.True(EngineObject.FindObjectsByType<CatBulletController>().Count > hooksBefore,
            $"no hook thrown; hit {(Physics.Raycast(Camera.Main!.ScreenPointToRay(new Vector2(at.X, at.Y)).Origin, Camera.Main!.ScreenPointToRay(new Vector2(at.X, at.Y)).Direction, out var h) ? h.SceneObject.Name + "/" + h.SceneObject.Transform.Parent?.Name : "none")} aiming {AimController.Instance?.aimable?.GetType().Name}, in reach {string.Join(",", AimController.Instance!.currentInsideTargets.Select(t => t.Name))}, range {hook!.maxRange}, distance {Vector3.Distance(enemy.Transform.Position, ship.Transform.Position):F1}");
    }
}
