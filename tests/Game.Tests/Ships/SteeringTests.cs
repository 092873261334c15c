/*
 * Drives the player's ship in the sandbox scene through each way of steering: a destination, the
 * joystick call, the keyboard, clicks on the water and the on-screen stick. Mover.canMove tells
 * the two modes apart, being true while the ship heads for a destination and false once it is
 * steered by hand. Clicks and drags go through the platform input at screen points, so they pass
 * the camera and the UI as a player's would. Listeners on GOTO_USED and JOYSTICK_USED show which
 * kind of steering the game recognised.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class SteeringTests : SandboxFixture
{
    private ShipMoveController Mover => Player.GetComponent<ShipMoveController>()!;

    /// <summary>
    /// Drops the height, so distances are measured on the water plane.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void The_mover_sails_a_path_round_the_island_at_no_more_than_its_speed_allows()
    {
        var goal = new Vector3(40f, 0f, 34f); // the straight line crosses the island
        // The bounds are read once, before sailing, since the island stays where it is.
        var island = SceneObject.Find("Island")!.GetComponent<Collider>()!.Bounds;
        var reached = false;
        float speed = Stats(Player).speed.calc_v, drag = Player.GetComponent<Rigidbody>()!.Drag;
        float fastest = 0f;
        Mover.SetDestination(goal);
        for (int i = 0; i < 3000 && !reached; i++)
        {
            Host.Step();
            var p = Player.Transform.Position;
            // The ship's height is replaced by that of the island's centre, which makes this a
            // test of X and Z alone.
            Assert.False(island.Contains(new Vector3(p.X, island.Center.Y, p.Z)), $"the ship sailed into the island at {p}");
            fastest = MathF.Max(fastest, Player.GetComponent<Rigidbody>()!.Velocity.Length());
            // Arrival counts within the mover's own end distance plus one unit of slack.
            reached = Vector2.Distance(Flat(p), Flat(goal)) <= Mover.endReachedDistance + 1f;
        }
        Assert.True(reached, "the ship did not arrive");
        // A steady push against linear drag levels off at speed / drag, so that ratio is the
        // yardstick: the top speed may exceed it by 15 percent at most and must reach at least 30
        // percent of it, which rules out a ship that merely drifts.
        Assert.InRange(fastest, speed / drag * 0.3f, speed / drag * 1.15f);
        Assert.Equal(0f, Player.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(90f, true)]
    public void The_joystick_turns_the_ship_past_its_dead_angle_and_always_pushes(float angle, bool turns)
    {
        // Heading in degrees, measured from +Z towards +X: forward (0, 0, 1) gives 0 and (1, 0, 0)
        // gives 90.
        float Yaw() => MathF.Atan2(Player.Transform.Forward.X, Player.Transform.Forward.Z) * MathEx.Rad2Deg;
        float start = Yaw();
        // Inverse of Yaw, so angle 90 pushes along +X. The direction is in world axes, and the two
        // cases count as small and large turns because the ship starts out facing about +Z.
        var dir = new Vector3(MathF.Sin(angle * MathEx.Deg2Rad), 0f, MathF.Cos(angle * MathEx.Deg2Rad));
        Mover.MoveByJoystick(dir);
        Assert.False(Mover.canMove);
        // The push may show in the velocity at once or only after the physics has run, so a short
        // wait is allowed.
        Assert.True(Player.GetComponent<Rigidbody>()!.Velocity.Length() > 0f || Host.RunUntil(() => Player.GetComponent<Rigidbody>()!.Velocity.Length() > 0f, 2));
        // Half a degree separates a real turn from numeric noise; the 3 degree case must stay
        // below it.
        Assert.Equal(turns, MathF.Abs(Yaw() - start) > 0.5f);
    }

    [Fact]
    public void The_keys_steer_the_players_ship_and_say_so()
    {
        var used = Listen(EventType.JOYSTICK_USED);
        var input = Host.Platform.Input;
        input.Press(Key.D);
        Host.RunFor(3);
        input.Release(Key.D);
        Assert.NotEmpty(used);
        // Forward.X above 0.7 means the ship has turned about 45 degrees or more from +Z towards
        // +X.
        Assert.True(Player.Transform.Forward.X > 0.7f, $"heading {Player.Transform.Forward}");
        Assert.True(Player.Transform.Position.X > 2f);
    }

    [Theory]
    [InlineData("water", true)]
    [InlineData("Enemy Schooner", false)]
    [InlineData("Island", false)]
    public void A_click_on_the_water_sends_the_ship_there_other_clicks_do_nothing(string what, bool moves)
    {
        var gotos = Listen(EventType.GOTO_USED);
        // For a named object the point lies 1.5 above its origin, so that the click hits its body
        // and not the water beside it.
        var point = what == "water" ? new Vector3(6f, 0f, 4f) : SceneObject.Find(what)!.Transform.Position + new Vector3(0f, 1.5f, 0f);
        var screen = Camera.Main!.WorldToScreenPoint(point);
        Host.Platform.Input.Click(new Vector2(screen.X, screen.Y));
        Host.Step(3);
        // Exactly one event for the water click; a click on a ship or the island must post none.
        Assert.Equal(moves ? 1 : 0, gotos.Count);
        if (!moves) return;
        Assert.True(Mover.canMove);
        Assert.True(Vector2.Distance(Flat(Mover.destination), Flat(point)) < 0.5f, $"destination {Mover.destination}");
    }

    // The key let go half a second before the click, or a moment before it or as it begins, while the key's eased
    // axis is still settling: a long click, or a quick one over before the axis has settled.
    [Theory]
    [InlineData(0.5, 0.3)]
    [InlineData(0.1, 0.3)]
    [InlineData(0.0, 0.1)]
    public void A_short_click_on_the_water_after_keyboard_steering_sets_a_destination(double afterTheKey, double held)
    {
        var input = Host.Platform.Input;
        input.Press(Key.D);
        Host.RunFor(1);
        input.Release(Key.D);
        Host.RunFor(afterTheKey);
        // A point 20 ahead along Z and 8 to the side, taken from the ship's present position
        // because the keys have already moved it.
        var point = Player.Transform.Position + new Vector3(-8f, 0f, 20f);
        var screen = Camera.Main!.WorldToScreenPoint(point);
        input.MoveMouse(new Vector2(screen.X, screen.Y));
        input.MouseDown();
        Host.RunFor(held);
        input.MouseUp();
        Host.Step();
        // The camera follows the drifting ship: the water under the pointer is where it was let go.
        var ray = Camera.Main!.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Cuts the pointer ray with the plane Y = 0. With the origin at height 20 and a direction
        // Y of -0.5 the quotient is -40, so the point lies 40 directions along the ray, at height
        // 20 - 0.5 * 40 = 0.
        var water = ray.Origin - ray.Direction * (ray.Origin.Y / ray.Direction.Y);
        // Past the time the key's axis takes to settle: the ship still heads for the click.
        Host.RunFor(0.5);
        // A leftover key axis read as hand steering would have set canMove back to false by now.
        Assert.True(Mover.canMove, "the click after the keys did not steer");
        Assert.True(Vector2.Distance(Flat(Mover.destination), Flat(water)) < 0.5f, $"destination {Mover.destination}, clicked {water}");
    }
}

public sealed class OnScreenJoystickTests : SandboxFixture
{
    [Fact]
    public void Dragging_the_on_screen_stick_to_the_right_turns_the_ship_right_and_letting_go_is_no_tap()
    {
        var gotos = Listen(EventType.GOTO_USED);
        var stick = EngineObject.FindFirstObjectByType<Broadside.Engine.UI.Joystick>()!;
        // The centre comes from the computed layout, so the press lands on the stick wherever the
        // canvas puts it.
        var centre = Broadside.Engine.UI.UiLayout.Compute(stick.SceneObject)!.Screen.Center;
        var mouse = Host.Platform.Input;
        mouse.MoveMouse(centre);
        mouse.MouseDown();
        Host.Step();
        // The pointer moves out in ten moves of 20, up to 200, with a step after each so that the
        // stick sees a drag and not one jump.
        for (int i = 1; i <= 10; i++)
        {
            mouse.MoveMouse(centre + new Vector2(20f * i, 0f));
            Host.Step();
        }
        Assert.True(stick.IsHeld);
        Host.RunFor(2.5);
        mouse.MouseUp();
        Host.Step(2);
        Assert.False(stick.IsHeld);
        Assert.True(Player.Transform.Forward.X > 0.7f, $"heading {Player.Transform.Forward}");
        Assert.False(Player.GetComponent<ShipMoveController>()!.canMove);
        // Letting go over the water must not be taken for a click that sets a destination.
        Assert.Empty(gotos);
    }
}
