/*
 * Checks how ShootController picks targets and times its broadsides. Shooter builds a ship with
 * cannons on the right side and an empty left side, and Dummy places bare targets around it.
 * Targeting tests call ScanOnce directly and read each side's sector info, while timing tests let
 * the host run and record launches through the physics hook. The constructor provides the event
 * bus, the pool and the ball template that the shooters use.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Combat;

public sealed class BroadsideTests : GameFixture
{
    private readonly EventManager _bus;
    private readonly SceneObject _ballTemplate;

    public BroadsideTests()
    {
        _bus = new EventManager();
        _ = new ObjectPool();
        _ballTemplate = SceneObject.CreateTemplate("Ball");
        _ballTemplate.Tag = "Bullet";
        var ball = _ballTemplate.AddComponent<BulletController>();
        ball.BaseDamage = 10f;
    }

    private static StatContainer Sheet(float cooldown = 2.05f) => ShipKit.Asset<StatContainer>($$"""
        { "type": "StatContainer", "cooldownTime": { "base_v": {{cooldown}}, "max_value": 100 }, "sideAngle": { "base_v": 45, "max_value": 180 },
          "damageBase": { "base_v": 1, "max_value": 10 }, "criticalDamage": { "base_v": 0.5, "max_value": 10 },
          "criticalDamageChance": { "base_v": 0, "max_value": 1 }, "ownCriticalDamageChance": { "base_v": 1, "max_value": 5 },
          "stat_RightSide": { "MaxRange": { "base_v": 50 }, "damageBase": { "base_v": 0.2 } },
          "stat_LeftSide": { "MaxRange": { "base_v": 50 } } }
        """);

    /// <summary>
    /// The team is set on the target and on the shooter, as the two components hold it separately.
    /// Sides are added in a fixed order, right at index 0 and left at index 1, and the tests index
    /// them that way.
    /// </summary>
    private ShootController Shooter(Team team, Vector3 position, int rightCannons = 1, float cooldown = 2.05f)
    {
        var ship = ShipKit.Ship(Sheet(cooldown));
        ship.Transform.Position = position;
        var target = ship.AddComponent<TargetController>();
        target.TeamID = team;
        var shooter = ship.AddComponent<ShootController>();
        shooter.TeamId = team;
        shooter.BulletTemplate = _ballTemplate;
        var right = new ShipSide { SideName = ShipSideName.RightSide };
        for (int i = 0; i < rightCannons; i++)
        {
            var c = new SceneObject("Cannon" + i);
            // The cannons keep a zero local position, so they sit at the ship's centre unless a
            // test moves them.
            c.Transform.SetParent(ship.Transform, false);
            right.Cannons.Add(c.Transform);
        }
        right.CannonsAmount = rightCannons;
        shooter.ShipSides.Add(right);
        shooter.ShipSides.Add(new ShipSide { SideName = ShipSideName.LeftSide });
        return shooter;
    }

    private static TargetController Dummy(Team team, Vector3 position)
    {
        var t = new SceneObject("Dummy").AddComponent<TargetController>();
        t.TeamID = team;
        t.Transform.Position = position;
        return t;
    }

    [Fact]
    public void EachSideTakesTheNearestHostileTargetInItsSectorAndRange()
    {
        var s = Shooter(Team.Player, Vector3.Zero);
        var near = Dummy(Team.Enemy, new Vector3(10, 0, 0));             // straight to the right
        var far = Dummy(Team.Enemy_Easier, new Vector3(30, 0, 1));
        var outOfRange = Dummy(Team.Enemy, new Vector3(-80, 0, 0));       // left, beyond 50
        // atan(10.04 / 10) is 45.1 degrees, just past the side angle of 45; the target at (10, 0,
        // -10) lies exactly on the limit and still counts.
        var offSector = Dummy(Team.Enemy, new Vector3(10, 0, 10.04f));    // 45.1 degrees off the right axis
        var boundary = Dummy(Team.Enemy, new Vector3(10, 0, -10f));       // exactly 45: inside
        Dummy(Team.Player, new Vector3(5, 0, 0));
        Host.Step(2);
        s.ScanOnce();
        var right = s.ShipSides[0].m_SectorInfo;
        Assert.Same(near, right.currentTarget);
        foreach (var d in new[] { near, far, boundary }) Assert.True(s.IsTargetInsideSector(d.Transform, s.ShipSides[0]), d.Transform.Position.ToString());
        Assert.Equal(3, right.EnemiesAmount); // near, far, boundary
        Assert.False(s.IsTargetInsideSector(offSector.Transform, s.ShipSides[0]));
        Assert.True(s.IsTargetInsideSector(boundary.Transform, s.ShipSides[0]));
        var left = s.ShipSides[1].m_SectorInfo;
        Assert.Null(left.currentTarget);
        // The target at 80 is past the range of 50 but within the sector's angle, so it is counted
        // and yet not chosen.
        Assert.Equal(1, left.EnemiesAmount); // counts for the camera, never fired at
        _ = far;
        _ = outOfRange;
    }

    // A side's axis is turned by factors taken in double precision at 0.017453292 per degree; their last bits steer
    // every scan of the recorded battles.
    [Theory]
    [InlineData(ShipSideName.RightSide, 4.6794895E-08f, -1f)]
    [InlineData(ShipSideName.LeftSide, 4.6794895E-08f, 1f)]
    [InlineData(ShipSideName.FrontSide, 1f, 0f)]
    [InlineData(ShipSideName.BackSide, -1f, 9.358979E-08f)]
    public void ASidesAxisFactors_KeepTheirLastBits(ShipSideName side, float cos, float sin)
    {
        var s = Shooter(Team.Player, Vector3.Zero);
        Host.Step(2);
        var sector = new ShootController.SectorInfo(new ShipSide { SideName = side }, s.StatController!, new CannonStat());
        // 90 * 0.017453292 falls short of a quarter turn by 4.68E-08, and the cosine keeps that
        // remainder where exact mathematics gives 0. For the back, 180 degrees falls short by
        // 9.36E-08, which shows in the sine. The third value is the cosine of the 45-degree side
        // angle. The comparison is exact, without a tolerance.
        Assert.Equal((cos, sin, 0.70710677f), (sector.m_DirectionAngleCos, sector.m_DirectionAngleSin, sector.angleCos));
    }

    // A shooter that is a fortress cannon turns towards the nearest hostile target as it scans, from the scan after
    // the turret came to the one before it went.
    [Fact]
    public void A_turret_turns_its_shooter_from_the_scan_after_it_came_until_it_went()
    {
        var s = Shooter(Team.Player, Vector3.Zero);
        var enemy = Dummy(Team.Enemy, new Vector3(10, 0, 10));
        Host.Step(2);
        var before = s.Transform.Rotation;
        s.ScanOnce();
        Assert.Equal(before, s.Transform.Rotation);
        var turret = s.SceneObject.AddComponent<FortressCannonController>();
        // A full circle, so that the turret's own limit does not stop the turn.
        turret.maxAngle = 360f;
        s.ScanOnce();
        Assert.True(s.Transform.Rotation != before, "a turret added after the first scans did not turn");
        EngineObject.DestroyImmediate(turret);
        // The enemy moves to the opposite side so that a turn still being made would show; with
        // the enemy left in place the shooter might simply be facing it already.
        enemy.Transform.Position = new Vector3(-10, 0, -10);
        before = s.Transform.Rotation;
        s.ScanOnce();
        Assert.Equal(before, s.Transform.Rotation);
    }

    [Fact]
    public void EnemyTeamsNeverTargetEachOther()
    {
        var s = Shooter(Team.Enemy_Easier, Vector3.Zero);
        // The other enemy ship is nearer, at 10 against 20, so distance alone would choose it.
        Dummy(Team.Enemy, new Vector3(10, 0, 0));
        var player = Dummy(Team.Player, new Vector3(20, 0, 0));
        Host.Step(2);
        s.ScanOnce();
        Assert.Same(player, s.ShipSides[0].m_SectorInfo.currentTarget);
    }

    [Fact]
    public void TheFirstVolleyComesAtOnce_TheNextAfterTheCooldownOnTheTenthSecondGrid()
    {
        var shooter = Shooter(Team.Player, Vector3.Zero, rightCannons: 3);
        Dummy(Team.Enemy, new Vector3(20, 0, 0));
        var shots = new List<double>();
        // Launching a ball sets its velocity, so the hook hears one call for each shot and notes
        // its game time.
        PhysicsBridge.Hooks.SetVelocity = (so, v) => shots.Add(Host.Runtime.Time.GameTime);
        Host.RunFor(1.0);
        Assert.Equal(3, shots.Count);
        Assert.All(shots, t => Assert.InRange(t, 0.05, 0.6));
        Host.RunFor(1.8);
        Assert.Equal(6, shots.Count);
        // A cooldown of 2.05 s is only noticed on the next tenth of a second, 2.1, and each shot
        // then adds its own delay, which spreads the volley up to 2.7.
        Assert.All(shots.Skip(3), t => Assert.InRange(t, 2.1, 2.7));
        Assert.Equal(6, ObjectPool.Instance!.CountPoolObjects(_ballTemplate));
        _ = shooter;
    }

    // Volleys closer together than a shot's longest delay: the shots still waiting when the next volley comes fire as
    // drawn, and every cannon fires once a volley.
    [Fact]
    public void VolleysThatOverlapFireEveryCannonOnceAVolley()
    {
        var shooter = Shooter(Team.Player, Vector3.Zero, rightCannons: 3, cooldown: 0.15f);
        // The cannons stand at z = 0, 1 and 2, so a ball's starting z tells which cannon fired it.
        for (int i = 0; i < 3; i++) shooter.ShipSides[0].Cannons[i].LocalPosition = new Vector3(0, 0, i);
        Dummy(Team.Enemy, new Vector3(20, 0, 0));
        // The seed makes the drawn shot delays the same on each run.
        GameRandom.SetSeed(1);
        var shots = new List<(double Time, int Cannon)>();
        PhysicsBridge.Hooks.SetVelocity = (so, v) => shots.Add((Host.Runtime.Time.GameTime, (int)MathF.Round(so.Transform.Position.Z)));
        var volleys = new List<double>();
        while (Host.Runtime.Time.GameTime < 1.0)
        {
            float before = shooter.ShipSides[0].m_Time;
            Host.Step();
            // The side's clock only falls when a volley resets it, so a drop marks the frame of a
            // volley.
            if (shooter.ShipSides[0].m_Time < before) volleys.Add(Host.Runtime.Time.GameTime);
        }
        // No volley after this; the shots under way still fire.
        shooter.ShipSides[0].m_Time = float.NegativeInfinity;
        Host.RunFor(0.5);
        Assert.True(volleys.Count >= 4, $"{volleys.Count} volleys");
        // Some volley comes while a shot of the one before still waits.
        Assert.Contains(Enumerable.Range(1, volleys.Count - 1), k => shots.Count(s => s.Time <= volleys[k]) < 3 * k);
        // Sorted by time, a cannon's shot k must belong to volley k: it comes no earlier than that
        // volley and at most 0.43 s after it. Equal counts rule out a skipped or doubled shot.
        for (int c = 0; c < 3; c++)
        {
            var times = shots.Where(s => s.Cannon == c).Select(s => s.Time).Order().ToList();
            Assert.Equal(volleys.Count, times.Count);
            for (int k = 0; k < volleys.Count; k++) Assert.InRange(times[k], volleys[k], volleys[k] + 0.43);
        }
    }

    // The reload clock stands while the broadside is switched off (the camera's ship view) and goes on from there.
    [Fact]
    public void TheReloadStandsWhileTheBroadsideIsSwitchedOff()
    {
        var shooter = Shooter(Team.Player, Vector3.Zero, rightCannons: 1);
        Dummy(Team.Enemy, new Vector3(20, 0, 0));
        var shots = new List<double>();
        PhysicsBridge.Hooks.SetVelocity = (so, v) => shots.Add(Host.Runtime.Time.GameTime);
        Host.RunFor(1.0);
        Assert.Single(shots);
        _bus.PostNotification(EventType.SHIP_VIEW_SETUP, null, shooter.SceneObject);
        Host.RunFor(1.5);
        _bus.PostNotification(EventType.GLOBAL_VIEW_SETUP, null, shooter.SceneObject);
        // Had the clock run on during the 1.5 s pause, the reload would have been over before the
        // broadside came back at 2.5 s, and a second shot would fall within this wait.
        Host.RunFor(0.9);
        Assert.Single(shots);
        Host.RunFor(1.2);
        Assert.Equal(2, shots.Count);
        // The usual second volley at 2.1 s moves back by the pause of 1.5 s to about 3.6 s, and
        // the shot's own delay follows.
        Assert.InRange(shots[1], 3.65, 4.15);
    }

    [Fact]
    public void ExtraBulletsWrapOverTheCannons_AndAnEmptySideFiresNothing()
    {
        var s = Shooter(Team.Player, Vector3.Zero, rightCannons: 3);
        s.additionalBullets = 5;
        Dummy(Team.Enemy, new Vector3(20, 0, 0));
        Dummy(Team.Enemy, new Vector3(-20, 0, 0)); // the left side has no cannons
        Host.RunFor(1.0);
        // Three cannons and five additional bullets make 8 balls, so some cannons fire more than
        // once. The target on the left adds none, because that side has no cannon to fire from.
        Assert.Equal(8, ObjectPool.Instance!.CountPoolObjects(_ballTemplate));
    }

    [Fact]
    public void TheCameraSwitchesThePlayersBroadside()
    {
        var s = Shooter(Team.Player, Vector3.Zero);
        // Lets the shooter start before the events are posted.
        Host.Step();
        _bus.PostNotification(EventType.SHIP_VIEW_SETUP, null, s.SceneObject);
        Assert.False(s.Enabled);
        _bus.PostNotification(EventType.GLOBAL_VIEW_SETUP, null, s.SceneObject);
        Assert.True(s.Enabled);
        // The event carries another ship's object, so this shooter has to ignore it.
        _bus.PostNotification(EventType.CAMERA_VIEW_CHANGED, null, new SceneObject("someone else"));
        Assert.True(s.Enabled);
    }
}
