/*
 * Checks when a pooled effect can be reused: one without live particles is switched off and marked
 * free at 3 s, and the pool then hands out the same copy, while one with particles waits for a
 * later test.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class EffectPoolTests : GameFixture
{
    [Fact]
    public void AnEffectIsFreeAtThreeSecondsWithoutParticles_OtherwiseTestedEverySecond()
    {
        var pool = new ObjectPool();
        var quiet = SceneObject.CreateTemplate("Quiet");
        quiet.AddComponent<EffectPoolController>();
        var copy = pool.SpawnFromPool(quiet, Vector3.Zero)!;
        var fx = copy.GetComponent<EffectPoolController>()!;
        Host.RunFor(2.9);
        Assert.False(fx.IsFree);
        Host.RunFor(0.2);
        Assert.True(fx.IsFree);
        Assert.False(copy.ActiveSelf);
        Assert.Same(copy, pool.SpawnFromPool(quiet, Vector3.One));

        var smoky = SceneObject.CreateTemplate("Smoky");
        smoky.AddComponent<EffectPoolController>();
        var emitter = smoky.AddComponent<ParticleEmitter>();
        // The burst's five particles start at 0 s and live 4.5 s, and no more follow, so the tests
        // at 3 s and 4 s find some and the one at 5 s finds none.
        emitter.lifetime = 4.5f;
        emitter.rate = 0f;
        emitter.loop = false;
        emitter.duration = 0.5f;
        emitter.bursts.Add(new ParticleBurst { time = 0f, count = 5 });
        var smokeCopy = pool.SpawnFromPool(smoky, Vector3.Zero)!;
        var smokeFx = smokeCopy.GetComponent<EffectPoolController>()!;
        Host.RunFor(3.1);
        Assert.False(smokeFx.IsFree);
        Host.RunFor(2.0);
        Assert.True(smokeFx.IsFree);
    }
}
