/*
 * Checks the gun ballistics behind ThingsShootController: ranges, launch speed, elevation, spread,
 * lead on a moving target and what happens beyond reach. Shooter builds a ship from a stat sheet,
 * a shot method is handed a TestBullet, and the test reads back the velocity written into that
 * bullet. No ball is flown: the expected figures come from the level-ground range formula with
 * gravity 9.81.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Combat;

public sealed class TestBullet : IBullet
{
    public float Distance { get; set; }
    public Vector3 Velocity { get; set; }
    public float GravityMod { get; set; } = 1f;
    public SceneObject? Owner;
    /// <summary>
    /// Keeps the parent that the shot passes in, so a test can tell that the bullet learned which
    /// ship fired it.
    /// </summary>
    public void Normalize(SceneObject? parent) => Owner = parent;
}

public sealed class BallisticSolverTests : GameFixture
{
    private static StatContainer Sheet(float left, float right, float front, float back, float spread) => ShipKit.Asset<StatContainer>($$"""
        { "type": "StatContainer", "spreadRadius": { "base_v": {{spread}}, "max_value": 100 },
          "stat_LeftSide": { "MaxRange": { "base_v": {{left}} } }, "stat_RightSide": { "MaxRange": { "base_v": {{right}} } },
          "stat_FrontSide": { "MaxRange": { "base_v": {{front}} } }, "stat_BackSide": { "MaxRange": { "base_v": {{back}} } } }
        """);

    /// <summary>
    /// The step lets the new controller start and work out its ranges from the sheet before a test
    /// reads them.
    /// </summary>
    private ThingsShootController Shooter(float spread = 5f, float left = 40, float right = 60, float front = 60, float back = 20)
    {
        var ship = ShipKit.Ship(Sheet(left, right, front, back, spread));
        var s = ship.AddComponent<ThingsShootController>();
        Host.Step();
        return s;
    }

    [Fact]
    public void RangesAndLaunchSpeed()
    {
        var s = Shooter();
        // The longest of the four sides, 60, is the shoot distance, and the spread of 5 is added
        // to it for the range. The slowest shot that covers 65 leaves at 45 degrees with sqrt(65 *
        // 9.81) = 25.25.
        Assert.Equal(60f, s.maxShootDistance);
        Assert.Equal(65f, s.maxShootRange);
        Assert.Equal(25.25f, s.CalculateMinimalBulletSpeed(new TestBullet()), 2);
    }

    [Fact]
    public void APointOnLevelGround30Away_LeavesAt13Point74Degrees()
    {
        var s = Shooter();
        var bullet = new TestBullet();
        // The speed stays at 25.25 and only the elevation answers to the distance: sin(2a) = 30 *
        // 9.81 / 25.25² = 0.4615, so a = 13.74 degrees on the lower of the two arcs. The sheet's
        // spread of 5 does not shift a shot at a fixed point.
        s.MakeShot(bullet, Vector3.Zero, new Vector3(30, 0, 0));
        var v = bullet.Velocity;
        Assert.Equal(24.53f, v.X, 1);
        Assert.Equal(6.00f, v.Y, 1);
        Assert.Equal(13.74f, MathF.Atan2(v.Y, v.X) * MathEx.Rad2Deg, 1);
        Assert.Same(s.SceneObject, bullet.Owner);
        Assert.Equal(1.223f, AbstractShootController.FlightTime(25.25f, 9.81f, 30f), 2);
    }

    [Fact]
    public void BeyondReachThePointShotAimsJustInside_AndTheLongestShotIs45Degrees()
    {
        var s = Shooter(spread: 0f, left: 65, right: 0, front: 0, back: 0);
        var far = new TestBullet();
        // 65.05 lies just past the reach of 65, where the range formula would need a sine above 1.
        s.MakeShot(far, Vector3.Zero, new Vector3(65.05f, 0, 0));
        var full = new TestBullet();
        s.MakeShot(full, Vector3.Zero, new Vector3(64.9f, 0, 0));
        float farAngle = MathF.Atan2(far.Velocity.Y, far.Velocity.X) * MathEx.Rad2Deg;
        float fullAngle = MathF.Atan2(full.Velocity.Y, full.Velocity.X) * MathEx.Rad2Deg;
        Assert.InRange(farAngle - fullAngle, -0.2f, 0.2f);
        Assert.InRange(farAngle, 42f, 45f);
    }

    [Fact]
    public void TheSpreadPutsTheAimPointExactlyOnItsCircle()
    {
        var s = Shooter();
        for (int i = 0; i < 20; i++)
        {
            var full = s.AccuracyFormula(new Vector2(100, 0), 60f);
            Assert.Equal(5f, Vector2.Distance(full, new Vector2(100, 0)), 3);
            // The radius shrinks in proportion to the distance: 5 * 30 / 60 = 2.5. Only the length
            // of the offset is checked, because its direction is not fixed.
            var half = s.AccuracyFormula(new Vector2(100, 0), 30f);
            Assert.Equal(2.5f, Vector2.Distance(half, new Vector2(100, 0)), 3);
        }
    }

    [Fact]
    public void AMovingTargetIsLedAlongItsHeading()
    {
        var s = Shooter(spread: 0f, left: 60);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0, 0, 30);
        target.Transform.EulerAngles = new Vector3(0, 90, 0); // heading +x
        var still = new TestBullet();
        s.MakeShot(still, Vector3.Zero, target.Transform);
        Assert.Equal(0f, still.Velocity.X, 3);
        Assert.Equal(30f, still.Distance, 3);

        // The velocity points along +z while the target faces +x, so the lead below shows that
        // only the speed is taken from it and the direction comes from the heading.
        PhysicsBridge.Hooks.VelocityOf = so => so == target ? new Vector3(0, 0, 5) : Vector3.Zero;
        var led = new TestBullet();
        s.MakeShot(led, Vector3.Zero, target.Transform);
        // The flight time to 30 at this shooter's speed, times 5, along +x.
        float v = s.CalculateMinimalBulletSpeed(led);
        // With a reach of 60 the speed is about 24.26 and the flight to 30 takes about 1.28 s,
        // which puts the aim point some 6.4 ahead.
        float lead = 5f * AbstractShootController.FlightTime(v, 9.81f, 30f);
        Assert.Equal(MathF.Atan2(lead, 30f), MathF.Atan2(led.Velocity.X, led.Velocity.Z), 2);
    }

    [Fact]
    public void NewSpeedIsRaisedWhenTooSlow_AndNoNaNEverComesOut()
    {
        var s = Shooter();
        var slow = new TestBullet();
        // A speed of 1 cannot reach 40, so the shot gets the least speed that can, sqrt(40 * 9.81)
        // = 19.81, which goes with 45 degrees.
        s.MakeShot_NewSpeed(slow, Vector3.Zero, new Vector3(40, 0, 0), 1f);
        Assert.Equal(MathF.Sqrt(40f * 9.81f), slow.Velocity.Length(), 2);
        Assert.Equal(45f, MathF.Atan2(slow.Velocity.Y, slow.Velocity.X) * MathEx.Rad2Deg, 1);

        // Zero range on each side makes the shoot distance 0, the divisor by which the spread is
        // scaled.
        var noGuns = Shooter(spread: 3f, left: 0, right: 0, front: 0, back: 0);
        var target = new SceneObject("t");
        target.Transform.Position = new Vector3(500, 0, 0);
        var b = new TestBullet();
        noGuns.MakeShot(b, Vector3.Zero, target.Transform);
        Assert.True(MathEx.IsFinite(b.Velocity));
        var far = new TestBullet();
        s.MakeShot(far, Vector3.Zero, target.Transform);
        Assert.True(MathEx.IsFinite(far.Velocity));
    }
}
