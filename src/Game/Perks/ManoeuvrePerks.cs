using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// A manoeuvre that holds a share of the ship's stats while active: the ship's stats are rebuilt at once when it
/// starts and when it ends, and its visual rides on the ship meanwhile.
/// </summary>
public abstract class BoostPerk : ActivePerk
{
    public SceneObject? effectTemplate;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        effectTemplate = PerkVisual.Attach(effectTemplate, statController.SceneObject);
    }

    public override void Activate()
    {
        if (!canActivate) return;
        PerkVisual.Restart(effectTemplate);
        Begin();
        base.Activate();
        if (isLinked) controller!.stat.recalc();
    }

    public override void DeActivate()
    {
        PerkVisual.Hide(effectTemplate);
        End();
        base.DeActivate();
        if (isLinked) controller!.stat.recalc();
    }

    /// <summary>What the manoeuvre does to the ship's body as it starts.</summary>
    protected abstract void Begin();

    /// <summary>What it gives back as it ends.</summary>
    protected virtual void End() { }

    public override void UnLinkController()
    {
        base.UnLinkController();
        PerkVisual.Remove(effectTemplate);
    }

    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends) => Activate();
}

/// <summary>Throws the ship forward and hardens its bow against rams while active.</summary>
public class RamAttack : BoostPerk
{
    public float pushingPower = 100f;
    public float percentResistRam = 100f;
    [NotSerialized] public float mass = 1f;
    [NotSerialized] public ShipMoveController? ship;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        ship = statController.GetComponent<ShipMoveController>();
        if (statController.GetComponent<Rigidbody>() is { } rb) mass = rb.Mass;
    }

    protected override void Begin()
    {
        if (IsAlive(ship)) ship!.PushForward(pushingPower * mass);
    }

    public override void ReCalcStat()
    {
        if (!isLinked || !isActive) return;
        var resist = controller!.stat.resistRam;
        resist.calc_v += percentResistRam * 0.01f * resist.base_v;
    }
}

/// <summary>Makes the ship heavier and faster while active, its ram resistance at the stat's top.</summary>
public class FullForwardPerk : BoostPerk
{
    public float new_mass = 50f;
    public float new_speed = 100f;
    [NotSerialized] public float old_mass;
    [NotSerialized] public Rigidbody? rb;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        rb = statController.GetComponent<Rigidbody>();
    }

    protected override void Begin()
    {
        if (!IsAlive(rb)) return;
        old_mass = rb!.Mass;
        rb.Mass += new_mass;
    }

    protected override void End()
    {
        if (IsAlive(rb) && old_mass != 0f) rb!.Mass = old_mass;
        old_mass = 0f;
    }

    public override void ReCalcStat()
    {
        if (!isLinked || !isActive) return;
        var stat = controller!.stat;
        stat.speed.calc_v += new_speed;
        stat.speedRotation.calc_v += new_speed;
        stat.resistRam.calc_v = stat.resistRam.max_value;
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (activeTime <= 0f) yield return "activeTime must be above 0, or the added mass is never taken off";
    }
}

/// <summary>Pushes the hostile ships around the own ship away from it and puts a status effect on each.</summary>
public class WaveOfPushingPerk : ActivePerk
{
    public SceneObject? effectTemplate;
    public Effect? effect;
    public float radius = 30f;
    public float force = 45f;
    public List<TargetController.Tag> tags = new() { TargetController.Tag.Ship };

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        effectTemplate = PerkVisual.Attach(effectTemplate, statController.SceneObject);
    }

    /// <summary>The opponents of the ship's team with one of the tags within the radius on the sea plane.</summary>
    public List<TargetController> GetTargets()
    {
        if (ShipObject is not { } ship) return new List<TargetController>();
        var team = ship.GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Player;
        return TargetController.FindTargetsExeptTeamId(team).WithAnyTag(tags).InsideCircle(ship.Transform.Position, radius);
    }

    public override void Activate()
    {
        if (!canActivate) return;
        var targets = GetTargets();
        var centre = ShipObject?.Transform.Position ?? Vector3.Zero;
        PerkVisual.Restart(effectTemplate);
        foreach (var target in targets)
        {
            // A target standing on the centre has no direction to go; it is not pushed.
            var direction = MathEx.SafeNormalize(target.Transform.Position - centre);
            target.GetComponent<ShipMoveController>()?.Push(direction * force);
            if (effect is not null && target.GetComponent<StatController>() is { } stats) Instantiate(effect).LinkController(stats);
        }
        base.Activate();
    }

    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends)
    {
        if (targets is null || targets.Any(t => !IsAlive(t)) || ShipObject is not { } ship) return;
        var mean = GetAverageCoordinates(targets);
        if (Extensions.IsInsideCircle(mean, ship.Transform.Position, radius * 0.5f)) Activate();
    }

    public override void UnLinkController()
    {
        base.UnLinkController();
        PerkVisual.Remove(effectTemplate);
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (radius <= 0f) yield return "radius must be above 0, or the wave reaches nobody";
    }
}
