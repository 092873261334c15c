/*
 * Takes a real mission as far as steering a ship, links a cloned bombing perk to it and works the
 * aim with mouse input through the perk's own slot on the screen. The drawn area is checked
 * against a physics raycast under the same screen point, so the expected place does not come from
 * the perk. The single test is one sequence: start the aim, move, cancel, aim again, tap. Its
 * phases build on the state left by the one before, so they cannot be reordered.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.Perks;

/// <summary>The bomb perk aimed by a player in "Mission 1": its area follows the pointer over the water.</summary>
public sealed class BombAimTests : GameFixture
{
    public BombAimTests() : base(frameTime: 0.04) { }

    /// <summary>
    /// Casts the camera's ray into the physics world, so the answer holds for the camera's pose at
    /// the moment of the call.
    /// </summary>
    private static Vector3 UnderPointer(Vector2 screen)
    {
        var ray = Camera.Main!.ScreenPointToRay(screen);
        Assert.True(Physics.Raycast(ray.Origin, ray.Direction, out var hit), $"nothing under {screen}");
        return hit.Point;
    }

    private static void AssertBarsShown()
    {
        var bars = EngineObject.FindObjectsByType<UI_Game_PlayerSliders>().Single();
        foreach (var bar in new[] { bars.shipSlider, bars.crewSlider, bars.sailSlider })
            Assert.True(bar is not null && bar.SceneObject.ActiveInHierarchy, "a bar of the HUD went while the bomb aims");
    }

    [Fact]
    public void TheAreaFollowsThePointerWhileAimingGoesWhenTheAimEnds_AndStaysWhereTheTapDroppedTheBombs()
    {
        GameRandom.SetSeed(4);
        GameLaunch.IntoLobby(Host);
        var ship = GameLaunch.SteeringInMission1(Host);
        var bomb = (Bombing)Resources.Load<Bombing>("Perks/5_Bombing")!.Clone();
        bomb.LinkController(ship.GetComponent<StatController>()!);
        // The panel is refreshed after the link and given a frame, because the lookup below
        // matches the slot to this very clone by reference and Single throws if no slot shows it.
        UI_Game_MainManager.Instance!.UpdatePerksPanel();
        Host.Step();
        var slot = EngineObject.FindObjectsByType<UI_PerksSlotGame>().Single(s => ReferenceEquals(s.perk, bomb));
        var slotAt = UiTestDriver.CenterOf(slot.btnPerk!.SceneObject);
        var area = bomb.effectZone!;
        var input = Host.Platform.Input;
        // Two points well apart, so an area that merely stays where it was first drawn fails at
        // the second.
        var points = new[] { new Vector2(Screen.Width * 0.3f, Screen.Height * 0.4f), new Vector2(Screen.Width * 0.7f, Screen.Height * 0.55f) };

        input.Click(slotAt);
        Host.Step(3);
        Assert.True(AimController.Instance!.aimForThrow, "the bomb does not wait for its point");
        foreach (var p in points)
        {
            input.MoveMouse(p);
            Host.Step();
            Assert.True(area.ActiveSelf, $"no area drawn under the pointer at {p}");
            Assert.True(Vector3.Distance(UnderPointer(p), area.Transform.Position) < 0.01f,
                $"the area lies at {area.Transform.Position}, not under the pointer at {UnderPointer(p)}");
            AssertBarsShown();
        }

        // The slot pressed again takes the aim back: the area goes and no longer follows.
        input.Click(slotAt);
        Host.Step(3);
        Assert.False(AimController.Instance!.aimForThrow);
        input.MoveMouse(points[0]);
        Host.Step(2);
        Assert.False(area.ActiveSelf, "the area outlived the aim");
        Assert.False(bomb.isActive);

        // Aimed again and tapped on the water: the bombs' area stays at the tap while the pointer moves on.
        input.Click(slotAt);
        Host.Step(3);
        input.Click(points[1]);
        // Taken before more frames run, since the same screen point may lie over other water once
        // the view has moved.
        var struck = UnderPointer(points[1]);
        Host.RunFor(0.5);
        Assert.True(bomb.isActive, "the tap dropped no bombs");
        input.MoveMouse(points[0]);
        Host.RunFor(0.5);
        Assert.True(area.ActiveSelf, "the bombs' area went with the aim");
        Assert.True(Vector3.Distance(struck, area.Transform.Position) < 0.01f, $"the bombs' area moved to {area.Transform.Position}");
        AssertBarsShown();
    }
}
