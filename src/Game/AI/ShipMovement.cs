using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.AI;

/// <summary>
/// The base of every steering task: it reaches the ship only through its mover, and keeps the ship on a ring
/// around a point (evading inside the inner radius, approaching outside the outer one).
/// </summary>
public abstract class ShipMovement : ActionTask
{
    /// <summary>Seconds between two successes of the attack tasks.</summary>
    public float frequency = 2f;
    public SharedTargetController target = new();
    public float minDistance;
    public float maxDistance;
    public float approachSpeed = 0.9f;
    public float evadeSpeed = 0.6f;
    public float inOptimalRadiusSpeed = 0.2f;
    public float targetDistPrediction = 20f;
    public float targetDistPredictionMult = 20f;

    [NotSerialized] public float currentTime;
    [NotSerialized] public Vector3 targetPosition;
    protected IShipMover? mover;
    protected StatController? statController;
    private TargetController? _playerController;

    public IShipMover? Mover => mover;

    public override void OnAwake()
    {
        mover = ShipMovers.Of(SceneObject);
        statController = GetComponent<StatController>();
    }

    /// <summary>A tree that ends or is switched off stops the ship it steered.</summary>
    public override void OnBehaviorComplete()
    {
        if (Owner.HasTicked) Stop();
    }

    /// <summary>The shared target when it is set and alive.</summary>
    protected TargetController? Target_ => target.Live;

    /// <summary>
    /// Nearer than this to the destination already planned (or than this share of the way still to go, when that
    /// is more), a new destination is not worth a new path.
    /// </summary>
    public const float DestinationTolerance = 2f;
    public const float DestinationToleranceShare = 0.15f;

    public bool SetDestination(Vector3 point)
    {
        if (mover is null) return false;
        mover.isStopped = false;
        // A moving target is commanded anew every tick; planning the path again each frame would cost more than
        // the few units it gains.
        if (!mover.canMove || !IsNearDestination(mover, point)) mover.SetDestination(point);
        return mover.canMove;
    }

    /// <summary>Whether the mover already has (or is planning) a path ending near the point.</summary>
    public static bool IsNearDestination(IShipMover mover, Vector3 point)
    {
        if (!mover.HasPath && !mover.PathPending) return false;
        float tolerance = MathF.Max(DestinationTolerance, DestinationToleranceShare * Vector3.Distance(mover.Transform.Position, point));
        return Vector3.DistanceSquared(mover.Destination, point) < tolerance * tolerance;
    }

    public void UpdateRotation(bool update)
    {
        if (mover is not null) mover.updateRotation = update;
    }

    public bool HasPath() => mover is not null && mover.HasPath && mover.RemainingDistance > mover.endReachedDistance;

    public Vector3 Velocity() => mover?.Velocity ?? Vector3.Zero;

    public bool HasArrived()
    {
        if (mover is null) return false;
        float remaining = mover.PathPending ? float.PositiveInfinity : mover.RemainingDistance;
        return remaining <= mover.endReachedDistance;
    }

    public void Stop() => mover?.Stop();

    public float Speed()
    {
        if (!EngineObject.IsAlive(statController)) statController = GetComponent<StatController>();
        return statController?.stat?.speed.calc_v ?? 0f;
    }

    /// <summary>The player's ship's target entry, found on first use and kept.</summary>
    public TargetController? GetPlayer()
    {
        if (EngineObject.IsAlive(_playerController)) return _playerController;
        var player = EngineObject.FindFirstObjectByType<PlayerController>();
        _playerController = player?.GetComponent<TargetController>();
        return _playerController;
    }

    /// <summary>One ring step; true when the ship is inside the ring (both radii count as inside) and nothing is commanded.</summary>
    public bool KeepDistance(Vector3 point)
    {
        float d2 = Vector3.DistanceSquared(Transform.Position, point);
        if (d2 < minDistance * minDistance)
        {
            Evade(point);
            return false;
        }
        if (d2 > maxDistance * maxDistance)
        {
            Approach(point);
            return false;
        }
        return true;
    }

    public void Approach(Vector3 point)
    {
        if (mover is not null) mover.maxSpeed = Speed() * approachSpeed;
        SetDestination(point);
    }

    /// <summary>Sails away from the shared target (the point given is not used: the evade point follows the target).</summary>
    public void Evade(Vector3 point)
    {
        _ = point;
        if (mover is not null) mover.maxSpeed = Speed() * evadeSpeed;
        SetDestination(Target());
    }

    /// <summary>The evade point: away from where the target will be, at the outer radius from the ship.</summary>
    public Vector3 Target()
    {
        var t = Target_?.Transform.Position ?? targetPosition;
        var p = EvadePoint(t, Transform.Position, Velocity(), targetPosition, maxDistance, targetDistPrediction, targetDistPredictionMult);
        targetPosition = t;
        return p;
    }

    /// <summary>
    /// The evade point for a target at <paramref name="t"/> (at <paramref name="previousT"/> the last time) and a
    /// ship at <paramref name="s"/> moving at <paramref name="v"/>: the target's course is projected ahead, further
    /// for a fast ship, and the point lies <paramref name="maxDistance"/> from the ship directly away from that.
    /// </summary>
    public static Vector3 EvadePoint(Vector3 t, Vector3 s, Vector3 v, Vector3 previousT, float maxDistance, float prediction, float predictionMult)
    {
        float dist = (t - s).Length();
        float k = prediction;
        float speed = v.Length();
        if (speed > dist / prediction) k = dist / speed * predictionMult;
        var predicted = t + k * (t - previousT);
        return s + maxDistance * MathEx.SafeNormalize(s - predicted);
    }

    /// <summary>The attack timer: success once more than <see cref="frequency"/> seconds of scaled time have built up.</summary>
    protected TreeStatus AttackTimer()
    {
        float t = currentTime + Time.DeltaTime;
        if (frequency < t)
        {
            currentTime = 0f;
            return TreeStatus.Success;
        }
        currentTime = t;
        return TreeStatus.Running;
    }

    /// <summary>The attack timer starts again from nothing.</summary>
    public override void OnReset() => currentTime = 0f;
}
