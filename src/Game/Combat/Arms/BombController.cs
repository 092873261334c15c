using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The bomb a net carries: each time the net sets it off it pushes away and strikes every hostile ship within
/// reach at that moment, and stays for the next time.
/// </summary>
public class BombController : Component, IBangInitiator
{
    public const float BlastRadius = 10f;
    public const float BlastForce = 40f;

    public float BaseDamage;
    public float SailDamage;
    public float CrewDamage;
    public List<SceneObject> ExplosionEffects = new();

    public List<TargetController.Tag> Tags { get; set; } = new() { TargetController.Tag.Ship };

    public TargetController.Team Team { get; set; }

    public void SetTeam(TargetController.Team team) => Team = team;

    public List<TargetController> GetTargets() =>
        TargetController.FindTargetsExeptTeamId(Team).WithAnyTag(Tags).InsideCircle(Transform.Position, BlastRadius);

    public void Blow()
    {
        var centre = Transform.Position;
        foreach (var target in GetTargets())
        {
            if (!IsAlive(target)) continue;
            var d = MathEx.SafeNormalize(target.Transform.Position - centre);
            // Something tagged as a ship may lack a mover or a hull: the other steps still run.
            target.GetComponent<ShipMoveController>()?.Push(d * BlastForce);
            target.GetComponent<ShipController>()?.Hit(this);
        }
        var effect = ExplosionEffects.GetRandomItem();
        if (effect is not null) ObjectPool.Instance?.SpawnFromPool(effect, centre);
    }

    public float baseDmg => BaseDamage;
    public float sailDmg => SailDamage;
    public float crewDmg => CrewDamage;
    public float bang_force => BlastForce;
    public Vector3 bang_position => Transform.Position;
    public float bang_radius => BlastRadius;
    public float bang_modifier => 1f;
    public bool IsCritical => false;
}
