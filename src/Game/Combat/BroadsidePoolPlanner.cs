using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>
/// Sizes the pools of a stage so that full broadsides of every ship never overflow them: for each ball template,
/// every cannon that fires it counts twice (a volley in flight while the next one leaves); the muzzle smoke, the
/// explosions and the splashes that those balls make are counted the same way.
/// </summary>
public class BroadsidePoolPlanner : Component
{
    public int volleysInFlight = 2;

    /// <summary>Looked at once the stage's ships have started.</summary>
    protected override void Start() => Plan();

    public void Plan()
    {
        var pool = ObjectPool.Instance;
        if (pool is null) return;
        var perTemplate = new Dictionary<SceneObject, int>();
        foreach (var shooter in FindObjectsByType<ShootController>(includeInactive: true))
        {
            var template = shooter.m_bullet ?? shooter.BulletTemplate;
            if (template is null) continue;
            int shots = shooter.ShipSides.Sum(s => s.Cannons.Count > 0 ? s.Cannons.Count + shooter.additionalBullets : 0) * volleysInFlight;
            var ball = template.GetComponent<BulletController>();
            var effects = shooter.ShootEffectList
                .Concat(ball?.ExplosionEffects ?? new List<SceneObject>())
                .Concat(ball?.ExplosionWaterEffects ?? new List<SceneObject>());
            foreach (var t in effects.Prepend(template).Distinct())
                perTemplate[t] = perTemplate.GetValueOrDefault(t) + shots;
        }
        foreach (var (template, count) in perTemplate)
            pool.SetPoolCapacity(template.InstanceId, Math.Max(pool.m_DefaultCapacity, count));
    }
}
