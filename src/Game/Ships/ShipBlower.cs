using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>A ship's death blast: pushes and damages every enemy ship nearby, then sinks its own ship.</summary>
public class ShipBlower : ICanBlow, IBangInitiator
{
    public readonly SceneObject ShipObject;
    public readonly ShipController? parentShipController;

    public ShipBlower(SceneObject shipObject)
    {
        ShipObject = shipObject;
        parentShipController = shipObject.GetComponent<ShipController>();
        Team = shipObject.GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Enemy;
    }

    public SceneObject? EffectTemplate { get; set; }
    public float Radius { get; set; } = 30f;
    public float PhysicForce { get; set; } = 45f;
    public float BlowDamage { get; set; } = 30f;
    public List<TargetController.Tag> Tags { get; set; } = new() { TargetController.Tag.Ship };
    public TargetController.Team Team { get; set; }

    public List<TargetController> GetTargets() =>
        TargetController.FindTargetsExeptTeamId(Team).WithAnyTag(Tags).InsideCircle(ShipObject.Transform.Position, Radius);

    public void Blow()
    {
        var targets = GetTargets();
        var centre = ShipObject.Transform.Position;
        if (EngineObject.IsAlive(EffectTemplate)) EngineObject.Instantiate(EffectTemplate!, centre, EffectTemplate!.Transform.Rotation);
        foreach (var target in targets)
        {
            if (!EngineObject.IsAlive(target)) continue;
            var direction = Vector3.Normalize(target.Transform.Position - centre);
            if (!float.IsFinite(direction.X)) direction = Vector3.Zero;
            // Something tagged as a ship may lack a mover or a hull: it is skipped, not a fault.
            target.GetComponent<ShipMoveController>()?.Push(direction * PhysicForce);
            target.GetComponent<ShipController>()?.Hit(this);
        }
        parentShipController?.Sink();
    }

    public float baseDmg => BlowDamage;
    public float sailDmg => BlowDamage;
    public float crewDmg => BlowDamage;
    public float bang_force => PhysicForce;
    public Vector3 bang_position => ShipObject.Transform.Position;
    public float bang_radius => Radius;
    public float bang_modifier => 1f;
    public bool IsCritical => false;
}

/// <summary>The explosion shown when a ship sinks: it leaves the ship, so that it outlives it, and goes later.</summary>
public class FinalExplosion : Component
{
    public float destructionDelay = 2f;

    protected override void Start()
    {
        Transform.SetParent(null, true);
        StartRoutine(RemoveLater());
    }

    private IEnumerator<Wait> RemoveLater()
    {
        yield return Wait.Seconds(destructionDelay);
        Destroy(SceneObject);
    }
}

/// <summary>A death of its own that replaces the normal sinking of the ship that carries it.</summary>
public abstract class CustomDie : Component
{
    public abstract void SetController(StatController? controller);

    public abstract void Die();
}
