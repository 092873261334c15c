/*
 * Follows a first-person shot from the crosshair to the ball in flight. The crosshair posts
 * whether a target is under it, an FPS_SHOOT post or a direct call to Fire makes the shooter act,
 * and a shot takes a ball from the pool and starts the inner cooldown. The constructor builds the
 * scene with one cannon on each side and records target and cooldown posts in _posts. One test
 * follows the cooldown through posts and colours, the other tries walls at several distances.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Combat;

/// <summary>The first-person shot: what the crosshair reports, when a ball leaves, and the real-time inner cooldown.</summary>
public sealed class FirstPersonShotTests : GameFixture
{
    private readonly List<EventType> _posts = new();
    private readonly SceneObject _ballTemplate;
    private readonly FirstPersonShootController _shooter;
    private readonly ShootController _broadside;
    private readonly UiAimController _aim;

    public FirstPersonShotTests()
    {
        var bus = new EventManager();
        _ = new ObjectPool();
        _ = new TimeManager();
        foreach (var t in new[] { EventType.TARGET_DETECTED, EventType.TARGET_UNDETECTED, EventType.FPS_ON_INNER_COOLDOWN, EventType.FPS_INNER_COOLDOWN_ENDED })
            bus.AddListener(t, (type, _, _) => _posts.Add(type));
        _ballTemplate = SceneObject.CreateTemplate("Ball");
        _ballTemplate.AddComponent<Rigidbody>().UseGravity = false;
        _ballTemplate.AddComponent<BulletController>();

        // The view looks straight along +z from 3 units above the ship.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().fieldOfView = 40f;
        cam.AddComponent<CameraController>();
        cam.Transform.Position = new Vector3(0f, 3f, 0f);

        var ship = ShipKit.Ship(Sheet());
        _broadside = ship.AddComponent<ShootController>();
        _broadside.ShipSides.Add(Side(ship, ShipSideName.RightSide, 2f));
        _broadside.ShipSides.Add(Side(ship, ShipSideName.LeftSide, -2f));
        _shooter = ship.AddComponent<FirstPersonShootController>();
        _shooter.StatController = ship.GetComponent<StatController>();
        _shooter.BulletTemplate = _ballTemplate;
        _shooter.CooldownTime = 1f;

        var aim = new SceneObject("Aim");
        aim.AddComponent<Image>();
        _aim = aim.AddComponent<UiAimController>();
        Host.Step();
    }

    /// <summary>A sheet with a first-person reach of 100 and no broadside reach.</summary>
    internal static StatContainer Sheet() => ShipKit.Asset<StatContainer>("""{ "type": "StatContainer", "stat_fpMaxRange": { "base_v": 100, "max_value": 1000 } }""");

    /// <summary>
    /// The side has one cannon, 1 up and x across, so a ball's starting place tells which side
    /// fired it: x = 2 is the right, x = -2 the left.
    /// </summary>
    private static ShipSide Side(SceneObject ship, ShipSideName name, float x)
    {
        var cannon = new SceneObject("Cannon" + name);
        cannon.Transform.SetParent(ship.Transform, false);
        cannon.Transform.LocalPosition = new Vector3(x, 1f, 0f);
        return new ShipSide { SideName = name, Cannons = { cannon.Transform }, CannonsAmount = 1 };
    }

    /// <summary>
    /// The wall is 1 thick and centred on the camera's height of 3, so a ray along +z meets its
    /// face half a unit before z: a wall at 90 is hit at 89.5.
    /// </summary>
    private static SceneObject Wall(float z, string layer)
    {
        var wall = new SceneObject("Wall" + z) { Layer = Layers.NameToLayer(layer) };
        wall.Transform.Position = new Vector3(0f, 3f, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 1f);
        return wall;
    }

    private static List<BulletController> BallsInFlight() => EngineObject.FindObjectsByType<BulletController>();

    /// <summary>How far along the ground a ball thrown from there comes down to the given height.</summary>
    private static float Reach(Vector3 v, Vector3 from, float height)
    {
        float g = PhysicsBridge.Gravity();
        // Takes the later root of height = from.Y + v.Y * t - g * t * t / 2, the one on the way
        // down. For a throw from 1 up to 3 the last bracket is -2, so the ball must rise high
        // enough or the result is not a number.
        float t = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * g * (from.Y - height))) / g;
        return new Vector2(v.X, v.Z).Length() * t;
    }

    private static void Shoot() => EventManager.Instance!.PostNotification(EventType.FPS_SHOOT, null);

    [Fact]
    public void TheInnerCooldownLastsItsRealSecondsUnderSlowMotion_AndTheCrosshairShowsIt()
    {
        TimeManager.Instance!.DoSlowMotion();
        Assert.Equal(TimeManager.SlowMotion, Time.TimeScale);
        Wall(60f, "Ship");
        Host.Step();
        Assert.Equal(new[] { EventType.TARGET_DETECTED }, _posts);
        Assert.Equal(UiAimController.OnTarget, _aim.m_AimImage!.color);

        Shoot();
        // The second shot falls into the cooldown begun by the first, so just one ball may be
        // found.
        Shoot();
        var ball = Assert.Single(BallsInFlight());
        // No frame has run since the shot, so the ball is still exactly at the right cannon.
        Assert.Equal(_broadside.ShipSides[0].Cannons[0].Position, ball.Transform.Position);
        Assert.True(ball.Velocity.Z > 0f, "the ball flies towards the point under the crosshair");
        Assert.Equal(UiAimController.Reloading, _aim.m_AimImage.color);

        // Both clocks are read because they drift apart under slow motion: about 1 s must pass in
        // real time while game time moves by less than 0.1 s.
        double realStart = Time.RealTime, gameStart = Time.GameTimeExact;
        Assert.True(Host.RunUntil(() => _posts.Contains(EventType.FPS_INNER_COOLDOWN_ENDED), 200));
        Assert.InRange(Time.RealTime - realStart, 0.98, 1.06);
        Assert.True(Time.GameTimeExact - gameStart < 0.1, "the cooldown waited game time, which slow motion stretches");
        Assert.Equal(UiAimController.NoTarget, _aim.m_AimImage.color);

        // The target still under the crosshair is reported afresh, and the next shot leaves from the side now looked out of.
        _posts.Clear();
        Host.Step();
        Assert.Equal(new[] { EventType.TARGET_DETECTED }, _posts);
        // The view moves on from side 0 to side 1, so the next ball must start at the left cannon.
        // The first ball is deactivated so that only the new one is found.
        _broadside.GetAnotherSideView();
        foreach (var b in BallsInFlight()) b.BulletDeactivate();
        Shoot();
        Assert.Equal(_broadside.ShipSides[1].Cannons[0].Position, Assert.Single(BallsInFlight()).Transform.Position);
    }

    public enum Scene { TargetInReach, TargetBeyondTheCrosshairsReach, FireRayMeetsNothing, FireRayHitsBeyondTheReach }

    [Theory]
    [InlineData(Scene.TargetInReach, true)]
    [InlineData(Scene.TargetBeyondTheCrosshairsReach, false)]
    [InlineData(Scene.FireRayMeetsNothing, false)]
    [InlineData(Scene.FireRayHitsBeyondTheReach, false)]
    public void ABallLeavesOnlyForAPointWithinTheFirstPersonReach(Scene scene, bool fires)
    {
        // FireRayMeetsNothing places no wall. The others have their near faces at 89.5, 109.5 and
        // 149.5 against a reach of 100, so only the first may fire.
        switch (scene)
        {
            case Scene.TargetInReach: Wall(90f, "Ship"); break;
            case Scene.TargetBeyondTheCrosshairsReach: Wall(110f, "TowerDefault"); break;
            case Scene.FireRayHitsBeyondTheReach: Wall(150f, "Default"); break;
        }
        Host.Step();
        // The crosshair and the fire ray may disagree: the shooter is told of a target the fire ray does not find.
        if (scene is Scene.FireRayMeetsNothing or Scene.FireRayHitsBeyondTheReach)
            EventManager.Instance!.PostNotification(EventType.TARGET_DETECTED, _aim, new SceneObject("Told"));

        Assert.Equal(fires, _shooter.Fire());
        Assert.Equal(fires ? 1 : 0, BallsInFlight().Count);
        if (fires)
        {
            // This ship has no broadside reach at all: the throw is solved on the first-person reach alone.
            var ball = BallsInFlight()[0];
            // The wall's near face is 89.5 ahead at height 3. The ball starts 2 to the side, which
            // makes the distance along the ground about 89.52, well within the margin of 2.
            Assert.Equal(89.5f, Reach(ball.Velocity, ball.Transform.Position, 3f), 2f);
        }
        Assert.Equal(fires, _shooter.m_IsOnCooldown);
        // A ball may have been taken from the pool before the shot was refused. If so, it must be
        // free again, or refused shots would use up the pool.
        if (!fires && ObjectPool.Instance!.CountPoolObjects(_ballTemplate) > 0)
            Assert.Equal(ObjectPool.Instance.CountPoolObjects(_ballTemplate), ObjectPool.Instance.CountFreePoolObjects(_ballTemplate));
    }
}
