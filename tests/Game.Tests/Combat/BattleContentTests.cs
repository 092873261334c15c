/*
 * Loads the shipped cannonball and effect prefabs by resource path and spawns them through
 * ObjectPool, so that a renamed asset or a lost component fails here and not in a battle.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Combat;

public sealed class BattleContentTests : GameFixture
{
    [Fact]
    public void TheCannonballAndItsEffectsLoadAndPool()
    {
        var ball = Resources.Load<SceneObject>("Bullets/Cannonball")!;
        var bullet = ball.GetComponent<BulletController>()!;
        Assert.Equal("Bullet", ball.Tag);
        Assert.Equal(2, bullet.ExplosionEffects.Count + bullet.ExplosionWaterEffects.Count);
        Assert.True(ball.GetComponent<SphereCollider>()!.IsTrigger);
        var pool = new ObjectPool();
        var copy = pool.SpawnFromPool(ball, new Vector3(0, 5, 0))!;
        // A ball handed out by the pool must be marked as taken, or it could be handed out again
        // in flight.
        Assert.False(copy.GetComponent<BulletController>()!.IsFree);
        foreach (var fx in new[] { "FX/Splash", "FX/Explosion", "FX/Muzzle" })
            Assert.NotNull(pool.SpawnFromPool(Resources.Load<SceneObject>(fx)!, Vector3.Zero)!.GetComponent<EffectPoolController>());
    }
}
