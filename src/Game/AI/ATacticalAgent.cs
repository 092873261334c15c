/*
 * Turns a formation's orders into movement, aiming and firing for one member ship. A formation
 * picks a target through SetTarget and sends the ship off with SetDestination; once CanSeeTarget
 * holds, it stops the ship, turns it with RotateTowardsPosition and fires with TryAttack. The
 * abstract movement calls are carried out through the ship's mover, and control of the heading
 * passes between the two: RotateTowards switches the mover's own turning off, and
 * UpdateRotation(true) must hand it back before the ship sails on.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;

namespace Broadside.Game.AI;

/// <summary>One member ship of a tactical group as the formations drive it: where it goes, how it turns, what it aims at.</summary>
public abstract class ATacticalAgent
{
    /// <summary>
    /// int.MinValue marks the mask as not built yet. No mask built in CanSeeTarget can equal it,
    /// since at most one layer bit is cleared there.
    /// </summary>
    private static int s_sightMask = int.MinValue;

    public Transform transform;
    public ITacticalAttacker? attackAgent;
    public Transform? targetTransform;
    public TargetController? targetDamagable;
    public bool attackPosition;
    public Vector3 attackOffset;
    public Vector3 targetOffset;

    protected ATacticalAgent(Transform ship)
    {
        transform = ship;
        attackAgent = ship.SceneObject.GetComponent<ITacticalAttacker>();
    }

    public abstract void SetDestination(Vector3 point);
    public abstract bool HasArrived();
    public abstract bool RotateTowards(Quaternion rotation);
    public abstract float Radius();
    public abstract void UpdateRotation(bool update);
    public abstract void Stop();
    public abstract void End();

    public Transform? TargetTransform => targetTransform;
    public TargetController? TargetDamagable => targetDamagable;
    public bool AttackPosition { get => attackPosition; set => attackPosition = value; }
    public Vector3 AttackOffset { get => attackOffset; set => attackOffset = value; }
    public Vector3 TargetOffset { get => targetOffset; set => targetOffset = value; }

    /// <summary>
    /// Without an attacker the distance is 0, so CanSeeTarget fails at every range.
    /// </summary>
    public float AttackDistance => attackAgent?.AttackDistance() ?? 0f;

    public bool HasLiveTarget => EngineObject.IsAlive(targetTransform) && targetDamagable is { IsAlive: true } t && EngineObject.IsAlive(t);

    public void SetTarget(Transform? target, TargetController? controller)
    {
        targetTransform = target;
        targetDamagable = controller;
    }

    public bool RotateTowardsPosition(Vector3 point)
    {
        var dir = point - transform.Position;
        // On top of the point there is no direction to look along, so the present rotation is
        // requested and the turn counts as done whenever the attack angle is above 0.
        if (dir.LengthSquared() < 1e-8f) return RotateTowards(transform.Rotation);
        return RotateTowards(MathEx.LookRotation(dir, Vector3.UnitY));
    }

    /// <summary>The target lies within the attack distance and the sight line from the own point reaches it first.</summary>
    public bool CanSeeTarget()
    {
        if (!EngineObject.IsAlive(targetTransform)) return false;
        var target = targetTransform!;
        if (Vector3.Distance(transform.Position, target.Position) >= AttackDistance) return false;
        if (s_sightMask == int.MinValue)
        {
            int ignore = Layers.NameToLayer("Ignore Raycast");
            s_sightMask = ignore < 0 ? ~0 : ~(1 << ignore);
        }
        // Each offset is in the local frame of its own ship, so the ends of the line turn with the
        // hulls.
        var from = transform.TransformPoint(attackOffset);
        var to = target.TransformPoint(targetOffset);
        var dir = to - from;
        float length = dir.Length();
        if (length > 1e-6f)
        {
            // The line starts inside the own hull; what it meets of the own ship does not hide the target.
            var hits = Physics.RaycastAll(from, dir / length, length, s_sightMask, QueryTriggerInteraction.Ignore);
            // The order matters because the nearest hit outside the own ship settles the answer
            // and nothing behind it is looked at.
            Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));
            foreach (var hit in hits)
            {
                if (hit.Transform.IsChildOf(transform)) continue;
                return target.IsChildOf(hit.Transform);
            }
        }
        // Nothing foreign was hit. An active target without a collider could not have stopped the
        // line, so it counts as seen; one with a collider does not.
        return target.SceneObject.ActiveInHierarchy && target.SceneObject.GetComponentInChildren<Collider>() is null;
    }

    public bool TryAttack()
    {
        if (attackAgent is null || !attackAgent.CanAttack() || !EngineObject.IsAlive(targetTransform)) return false;
        attackAgent.Attack(targetTransform!.Position);
        return true;
    }
}

/// <summary>A group member that drives its ship through the ship's mover.</summary>
public sealed class ShipTacticalAgent : ATacticalAgent
{
    private readonly IShipMover? _mover;
    private readonly Rigidbody? _body;
    public bool destinationSet;

    public ShipTacticalAgent(Transform ship) : base(ship)
    {
        _mover = ShipMovers.Of(ship.SceneObject);
        _body = ship.SceneObject.GetComponent<Rigidbody>();
        // A path the ship already had is paused here, and the first SetDestination releases the
        // mover again.
        if (_mover is { HasPath: true }) _mover.isStopped = true;
    }

    public IShipMover? Mover => _mover;

    public override void SetDestination(Vector3 point)
    {
        destinationSet = true;
        if (_mover is null) return;
        _mover.isStopped = false;
        _mover.SetDestination(point);
    }

    public override bool HasArrived()
    {
        // Stop clears destinationSet when it halts a path, so a ship stopped on the way does not
        // report an arrival.
        if (!destinationSet || _mover is null || _mover.PathPending) return false;
        return Vector3.Distance(transform.Position, _mover.Destination) <= _mover.endReachedDistance;
    }

    /// <summary>
    /// Turns by at most one frame's step, then tells whether the angle left is under the attack
    /// angle. With a speed of 60 and a frame of 0.05 the step is 3: a gap of 12 gives a Slerp share
    /// of 0.25 and leaves 9. Without an attacker the limit is 0, so the answer is false even at a
    /// perfect heading.
    /// </summary>
    public override bool RotateTowards(Quaternion rotation)
    {
        if (_mover is not null) _mover.updateRotation = false;
        float step = (_mover?.rotationSpeed ?? 0f) * Time.DeltaTime;
        float angle = MathEx.Angle(transform.Rotation, rotation);
        // The first two tests also keep the division away from a gap of zero.
        var next = angle <= step || angle < 1e-4f ? rotation : MathEx.Slerp(transform.Rotation, rotation, step / angle);
        if (_body is not null && !_body.IsKinematic) _body.Rotation = next;
        else transform.Rotation = next;
        float remaining = MathEx.Angle(next, rotation);
        return remaining < (attackAgent?.AttackAngle() ?? 0f);
    }

    public override float Radius() => _mover?.radius ?? 0f;

    public override void UpdateRotation(bool update)
    {
        if (_mover is not null) _mover.updateRotation = update;
    }

    public override void Stop()
    {
        // Without a path nothing changes, and destinationSet keeps its value too.
        if (_mover is null || !_mover.HasPath) return;
        _mover.isStopped = true;
        destinationSet = false;
    }

    public override void End()
    {
        Stop();
        UpdateRotation(true);
        _mover?.Stop();
    }
}
