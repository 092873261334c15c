/*
 * Checks a cannonball's life from spawn to its return to the pool: the damage worked out from the
 * shooter's stats, the arming delay, who gets hit and how often, and what is reset for the next
 * shot. Ball builds a shooter and a spawned ball, and the tests then report contacts by calling
 * OnContact themselves, so nothing has to fly. The objects the ball finds around it come from
 * _touching, which the constructor feeds into the overlap query. A contact counts only after the
 * arming delay, so tests that expect an effect first run the host for a while.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Combat;

public sealed class CannonballTests : GameFixture
{
    private List<SceneObject> _touching = new();

    /// <summary>
    /// The event manager and the pool are created for the instances they register, so the variables
    /// are discarded. The overlap hook reads the _touching field at each query, which lets a test
    /// replace the list after this point.
    /// </summary>
    public CannonballTests()
    {
        _ = new EventManager();
        _ = new ObjectPool();
        PhysicsBridge.Hooks.OverlapSphere = (_, _, into) => into.AddRange(_touching);
    }

    /// <summary>
    /// Counts its hits and keeps the hull damage the ball carried at the moment of the hit.
    /// </summary>
    private sealed class Receiver : Component, IHittable
    {
        public int Hits;
        public float LastHull;
        public void Hit(IBangInitiator bang)
        {
            Hits++;
            LastHull = bang.baseDmg;
        }
    }

    /// <summary>
    /// The sheet gives the hull and sail stats a factor of 1, crew 1.5 and the critical bonus 0.5.
    /// OnObjectSpawn is called last and starts the arming delay, so the returned ball is not armed
    /// yet. It also clears the per-shot fields, so a test sets those on the returned ball.
    /// </summary>
    private (BulletController ball, SceneObject shooter) Ball(Team shooterTeam)
    {
        var sheet = ShipKit.Asset<StatContainer>("""
            { "type": "StatContainer", "damageBase": { "base_v": 1, "max_value": 10 }, "damageSail": { "base_v": 1, "max_value": 10 },
              "damageCrew": { "base_v": 1.5, "max_value": 10 }, "criticalDamage": { "base_v": 0.5, "max_value": 10 } }
            """);
        var ship = ShipKit.Ship(sheet);
        ship.AddComponent<TargetController>().TeamID = shooterTeam;
        ship.AddComponent<ShootController>().TeamId = shooterTeam;
        var ballObject = new SceneObject("Ball");
        var ball = ballObject.AddComponent<BulletController>();
        ball.BaseDamage = 10f;
        ball.SailDamage = 4f;
        ball.CrewDamage = 3f;
        ball.Parent = ship;
        Host.Step();
        ball.OnObjectSpawn();
        return (ball, ship);
    }

    /// <summary>An object of the team with one receiver, the only thing the ball's sphere touches.</summary>
    private (SceneObject target, Receiver receiver) Touching(string name, Team team)
    {
        var target = new SceneObject(name);
        target.AddComponent<TargetController>().TeamID = team;
        var receiver = target.AddComponent<Receiver>();
        _touching = new List<SceneObject> { target };
        return (target, receiver);
    }

    /// <summary>
    /// Each value is base * stat * (1 + mod): hull 10 * 1 * 1.2 = 12, sails 4 * 1 * 1.5 = 6, crew 3
    /// * 1.5 = 4.5. The critical bonus adds 12 * 0.5 = 6 to the hull, giving 18. Without stats the
    /// plain 10 is left, even though the mod and the critical flag are still set.
    /// </summary>
    [Fact]
    public void DamageFromTheShootersStats_AndTheCriticalBonus()
    {
        var (ball, ship) = Ball(Team.Player);
        var stats = ship.GetComponent<StatController>();
        ball.BaseDamageMod = 0.2f;
        ball.SailDamageMod = 0.5f;
        ball.ComputeDamage(stats);
        Assert.Equal((12f, 6f, 4.5f), (ball.baseDmg, ball.sailDmg, ball.crewDmg));
        ball.Critical = true;
        ball.ComputeDamage(stats);
        Assert.Equal(18f, ball.baseDmg, 4);
        Assert.True(Logs.Contains("crit mod: 0.5crit dmg: 6"));
        ball.ComputeDamage(null);
        Assert.Equal(10f, ball.baseDmg);
    }

    [Fact]
    public void ContactsAreIgnoredWhileArming_ThenEveryObjectInTheRadiusIsHitOnce()
    {
        var (ball, _) = Ball(Team.Player);
        var enemy = new SceneObject("Enemy");
        enemy.AddComponent<TargetController>().TeamID = Team.Enemy;
        var hull = enemy.AddComponent<Receiver>();
        var crew = enemy.AddComponent<Receiver>();
        // The same object is listed twice, as a query returns it when it has two colliders. Both
        // receivers must still be hit once each.
        _touching = new List<SceneObject> { enemy, enemy };
        ball.OnContact(enemy);
        Assert.Equal(0, hull.Hits);
        Host.RunFor(0.2);
        ball.OnContact(enemy);
        Assert.Equal((1, 1), (hull.Hits, crew.Hits));
        Assert.True(ball.IsFree);
        Assert.False(ball.SceneObject.ActiveSelf);
    }

    // A pooled ball is shot again and again: every shot arms it afresh.
    [Fact]
    public void EveryShotOfAPooledBallArmsItAfresh()
    {
        var (ball, _) = Ball(Team.Player);
        Host.RunFor(0.2);
        ball.BulletDeactivate();
        ball.SceneObject.SetActive(true);
        ball.OnObjectSpawn();
        var (enemy, hull) = Touching("Enemy", Team.Enemy);
        // The two runs fix the delay between 0.12 and 0.18 seconds, counted from the second spawn.
        // A timer left over from the first shot would arm the ball too early.
        Host.RunFor(0.12);
        ball.OnContact(enemy);
        Assert.True(hull.Hits == 0, "the ball was armed before its delay from the second shot was up");
        Host.RunFor(0.06);
        ball.OnContact(enemy);
        Assert.Equal(1, hull.Hits);
    }

    // The shooter's side is the one of the target it has at each shot, even when that was replaced meanwhile.
    [Fact]
    public void ABallOfTheShootersTeamVanishesWithoutEffect()
    {
        var (ball, shooter) = Ball(Team.Player);
        var (enemy, receiver) = Touching("Enemy", Team.Enemy);
        Host.RunFor(0.2);
        ball.OnContact(enemy);
        Assert.Equal(1, receiver.Hits);

        // Only the TargetController changes sides; the ShootController keeps Team.Player. The ball
        // must therefore read the side from the target component, and look it up again at each
        // shot instead of keeping the first one.
        EngineObject.DestroyImmediate(shooter.GetComponent<TargetController>()!);
        shooter.AddComponent<TargetController>().TeamID = Team.Enemy;
        ball.SceneObject.SetActive(true);
        ball.OnObjectSpawn();
        Host.RunFor(0.2);
        ball.OnContact(enemy);
        Assert.Equal(1, receiver.Hits);
        Assert.True(ball.IsFree);
    }

    // A hit that brings the ball's next contact meanwhile: every receiver of each object still takes it once.
    [Fact]
    public void AContactMadeDuringAHitHitsEachReceiverOnce()
    {
        var (ball, _) = Ball(Team.Player);
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        var nested = first.AddComponent<Nested>();
        nested.Ball = ball;
        nested.Next = second;
        var after = first.AddComponent<Receiver>();
        var other = second.AddComponent<Receiver>();
        _touching = new List<SceneObject> { first, second };
        Host.RunFor(0.2);
        // Hitting Nested starts a second contact before the first has finished. The inner pass
        // must not hit the first object's receivers again, nor stop the outer pass from reaching
        // the ones still waiting.
        ball.OnContact(first);
        Assert.Equal((1, 1, 1), (nested.Hits, after.Hits, other.Hits));
        Assert.Equal(10f, other.LastHull);
    }

    /// <summary>
    /// Has no guard against recursion, so it relies on the ball not to hit it again from the
    /// contact it causes.
    /// </summary>
    private sealed class Nested : Component, IHittable
    {
        public BulletController? Ball;
        public SceneObject? Next;
        public int Hits;

        public void Hit(IBangInitiator bang)
        {
            Hits++;
            Ball!.OnContact(Next!);
        }
    }

    /// <summary>
    /// The splash has to come out of the pool, hence the count of 1 for its template. In the second
    /// half the disabled target takes no hit, yet the ball is still used up and freed.
    /// </summary>
    [Fact]
    public void WaterAloneSplashes_AndADisabledTargetAbsorbsTheBall()
    {
        var (ball, _) = Ball(Team.Player);
        var splash = SceneObject.CreateTemplate("Splash");
        splash.AddComponent<PooledFx>();
        ball.ExplosionWaterEffects.Add(splash);
        var sea = new SceneObject("Sea") { Tag = "Water" };
        _touching = new List<SceneObject> { sea };
        Host.RunFor(0.2);
        ball.OnContact(sea);
        Assert.True(ball.IsFree);
        Assert.Equal(1, ObjectPool.Instance!.CountPoolObjects(splash));

        var (second, _) = Ball(Team.Player);
        var sleeping = new SceneObject("Sleeping");
        var t = sleeping.AddComponent<TargetController>();
        t.TeamID = Team.Enemy;
        t.Enabled = false;
        var receiver = sleeping.AddComponent<Receiver>();
        _touching = new List<SceneObject> { sleeping };
        Host.RunFor(0.2);
        second.OnContact(sleeping);
        Assert.Equal(0, receiver.Hits);
        Assert.True(second.IsFree);
    }

    /// <summary>
    /// A spawn wipes Critical and BaseDamageMod, so code that shoots a pooled ball has to set them
    /// after OnObjectSpawn; values set earlier are lost.
    /// </summary>
    [Fact]
    public void PerShotFieldsStartCleanOnEverySpawn()
    {
        var (ball, _) = Ball(Team.Player);
        ball.Critical = true;
        ball.BaseDamageMod = 0.7f;
        ball.OnObjectSpawn();
        Assert.False(ball.Critical);
        Assert.Equal(0f, ball.BaseDamageMod);
    }

    /// <summary>
    /// The least a template needs to be pooled: OnObjectSpawn marks it as in use and OffObject as
    /// free.
    /// </summary>
    private sealed class PooledFx : Component, IPoolingObject
    {
        private bool _free;
        public bool IsFree => _free;
        public void OnObjectSpawn() => _free = false;
        public void OffObject() => _free = true;
    }
}
