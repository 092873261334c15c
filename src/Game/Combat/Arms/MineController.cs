using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// A sea mine laid behind a ship: it goes off on the first object of another team than its layer's, striking the
/// hull straight (the victim learns no shooter) and the crew, with the layer's damage stats.
/// </summary>
public class MineController : Component
{
    public float BaseDamage;
    public float SailDamage;
    public float CrewDamage;
    public List<SceneObject> ExplosionEffects = new();
    public TargetController.Team parent_team;

    public SceneObject? Parent { get; set; }

    protected override void OnTriggerEnter(Collider other) => OnContact(other.SceneObject);

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision.Collider.SceneObject);

    /// <summary>The mine's trigger touched another collider.</summary>
    public void OnContact(SceneObject other)
    {
        if (IsDestroyed || !IsAlive(other)) return;
        var target = other.GetComponentInChildren<TargetController>();
        if (target is null || target.TeamID == parent_team) return;

        float hull = BaseDamage, sail = SailDamage, crew = CrewDamage;
        var layerStats = Parent is not null && IsAlive(Parent) ? Parent.GetComponent<ShootController>()?.StatController : null;
        if (layerStats is not null)
        {
            var s = layerStats.stat;
            hull *= s.damageBase.calc_v;
            sail *= s.damageSail.calc_v;
            crew *= s.damageCrew.calc_v;
        }
        other.GetComponent<ShipController>()?.ChangeHealth(hull, sail);
        other.GetComponent<CrewController>()?.DamageCrewOnSea(crew);

        // A mine authored without an explosion stays armed for the next ship.
        var effect = ExplosionEffects.GetRandomItem();
        if (effect is null) return;
        ObjectPool.Instance?.SpawnFromPool(effect, Transform.Position);
        Destroy(SceneObject);
    }
}
