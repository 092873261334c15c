using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.AI;

/// <summary>
/// Takes the first target of the hostile teams, in the registry's order (not the nearest), within the detecting
/// radius on the sea plane; clears the target and fails when there is none.
/// </summary>
public class SearchingEnemyTarget : ShipMovement
{
    public float enemyDetectingRadius = 30f;

    [NotSerialized] public List<TargetController> targets = new(10);
    [NotSerialized] public TargetController.Team team;

    public override void OnStart()
    {
        targets = new List<TargetController>(10);
        team = GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Enemy;
    }

    public override TreeStatus OnUpdate()
    {
        targets = TargetController.FindTargetsExeptTeamId(team).InsideCircle(Transform.Position, enemyDetectingRadius);
        if (targets.Count == 0)
        {
            target.Value = null;
            return TreeStatus.Failure;
        }
        target.Value = targets[0];
        return TreeStatus.Success;
    }
}

/// <summary>
/// Waits for the tree event "DamageTaken": the shooter's ship becomes the target and the task succeeds. It listens
/// from its start until an end after a received event, and stops listening when the tree completes.
/// </summary>
public class TakeDamage : ConditionalTask
{
    public const string DamageTakenEvent = ShipTreeEvents.DamageTaken;

    public SharedTargetController target = new();

    [NotSerialized] public bool eventReceived;
    [NotSerialized] public bool registered;

    public override void OnStart()
    {
        if (registered) return;
        Owner.RegisterEvent(DamageTakenEvent, OnDamageTaken);
        registered = true;
    }

    private void OnDamageTaken(object? shooter, object? unused)
    {
        _ = unused;
        if (shooter is not SceneObject so || so.IsDestroyed || so.GetComponent<TargetController>() is not { } tc) return;
        target.Value = tc;
        eventReceived = true;
    }

    public override TreeStatus OnUpdate() => eventReceived ? TreeStatus.Success : TreeStatus.Running;

    public override void OnEnd()
    {
        if (eventReceived)
        {
            Owner.UnregisterEvent(DamageTakenEvent, OnDamageTaken);
            registered = false;
        }
        eventReceived = false;
    }

    // The handler goes with the tree's run; a tree started again (a phase switch, a sail-in) must hear hits again,
    // so the registration is forgotten with it.
    public override void OnBehaviorComplete()
    {
        Owner.UnregisterEvent(DamageTakenEvent, OnDamageTaken);
        registered = false;
    }
}

/// <summary>The first object tagged <see cref="targetTag"/> (gathered when the tree loads) within the view angle ahead.</summary>
public class WithinSight : ConditionalTask
{
    public float fieldOfViewAngle;
    public string targetTag = "";
    public SharedTransform target = new();

    [NotSerialized] public List<Transform> possibleTargets = new();

    public override void OnAwake()
    {
        possibleTargets = string.IsNullOrEmpty(targetTag)
            ? new List<Transform>()
            : SceneObject.FindGameObjectsWithTag(targetTag).Select(o => o.Transform).ToList();
    }

    public override TreeStatus OnUpdate()
    {
        foreach (var candidate in possibleTargets)
        {
            if (!EngineObject.IsAlive(candidate) || ReferenceEquals(candidate, Transform)) continue;
            float angle = MathEx.Angle(candidate.Position - Transform.Position, Transform.Forward);
            if (angle < fieldOfViewAngle)
            {
                target.Value = candidate;
                return TreeStatus.Success;
            }
        }
        return TreeStatus.Failure;
    }
}

/// <summary>Succeeds when the target is free of a rope; otherwise holds the ring around it and fails.</summary>
public class CanBeTargetedForCatShooting : ShipMovement
{
    public override TreeStatus OnUpdate()
    {
        if (Target_ is not { } t) return TreeStatus.Failure;
        var theirs = ShipMovers.Of(t.SceneObject);
        if (theirs is null || !theirs.HasJoint) return TreeStatus.Success;
        base.KeepDistance(t.Transform.Position);
        return TreeStatus.Failure;
    }
}

/// <summary>
/// Stays within <see cref="defendRadius"/> of the escorted object: outside it the ship returns to a random point on
/// the circle of <see cref="radius"/> around the object and fails; inside, with a target, it keeps its ring around
/// the target and circles it with the target on its right.
/// </summary>
public class ShipEscort : ShipMovement
{
    public SharedTransform defendObject = new();
    public SharedFloat radius = new() { value = 3f };
    public SharedFloat defendRadius = new() { value = 10f };

    public override TreeStatus OnUpdate()
    {
        var escorted = defendObject.Value;
        if (!EngineObject.IsAlive(escorted)) return TreeStatus.Failure;
        if (Vector3.Distance(Transform.Position, escorted!.Position) > defendRadius.Value)
        {
            if (mover is not null) mover.maxSpeed = Speed() * approachSpeed;
            SetDestination(Extensions.GetRandomCoordinatesAroundPoint(escorted.Position, radius.Value, true));
            return TreeStatus.Failure;
        }
        if (Target_ is not { } t) return TreeStatus.Failure;
        if (base.KeepDistance(t.Transform.Position) && mover is not null)
        {
            mover.maxSpeed = Speed();
            var d = t.Transform.Position - Transform.Position;
            var flat = MathEx.SafeNormalize(new Vector2(-d.Z, d.X));
            mover.MoveByJoystick(new Vector3(flat.X, 0f, flat.Y) * inOptimalRadiusSpeed);
        }
        return TreeStatus.Running;
    }
}

/// <summary>
/// Sails a route of points (the ship's own patrol data, else the stage's), in order from the second point or at
/// random; without points, to random points of the stage's zone. While the tree has a target it only moves on at
/// an arrival. A route that does not loop succeeds after its last point.
/// </summary>
public class PointsPatrol : ShipMovement
{
    public bool randomOrder;
    public bool loop;
    public List<Transform> patrolPoints = new();

    [NotSerialized] public bool successRoute;
    [NotSerialized] public int currentPointIndex;
    [NotSerialized] public Transform? currentPoint;
    private int _visited;
    private bool _hasZonePoint;

    public override void OnStart()
    {
        successRoute = false;
        var patrol = GetComponent<PatrolController>() ?? MissionController.CurrentLevelPatrolController;
        if (patrol is not null)
        {
            patrolPoints = patrol.PatrolPoints.ToList();
            loop = patrol.IsLoop;
            randomOrder = patrol.IsRandom;
        }
        if (mover is not null) mover.endReachedDistance = 2f;
        SetCurrentDestination();
    }

    public override TreeStatus OnUpdate()
    {
        if (HasArrived()) NextDestination();
        if (successRoute) return TreeStatus.Success;
        SetCurrentDestination();
        return TreeStatus.Running;
    }

    private void SetCurrentDestination()
    {
        if (target.Live is not null) return;
        if (patrolPoints.Count == 0)
        {
            // A zone point is kept until it is reached, so that the path is not planned anew every tick.
            if (!_hasZonePoint) NextDestination();
            return;
        }
        if (!EngineObject.IsAlive(currentPoint)) NextDestination();
        if (EngineObject.IsAlive(currentPoint)) SetDestination(currentPoint!.Position);
    }

    private void NextDestination()
    {
        int n = patrolPoints.Count;
        if (n > 0)
        {
            if (randomOrder)
            {
                currentPoint = patrolPoints[GameRandom.Range(0, n)];
                return;
            }
            Log.Info($"{SceneObject.Name}: patrol point {currentPointIndex}");
            // A route that does not loop ends once every point has been reached.
            if (!loop && EngineObject.IsAlive(currentPoint) && ++_visited >= n)
            {
                successRoute = true;
                _visited = 0;
            }
            currentPointIndex = (currentPointIndex + 1) % n;
            currentPoint = patrolPoints[currentPointIndex];
            return;
        }
        if (MissionController.CurrentLevelPatrolController is { ZoneCenter: { } centre } zone && EngineObject.IsAlive(centre))
        {
            SetDestination(Extensions.GetRandomCoordinatesAroundPoint(centre.Position, zone.Radius, false));
            _hasZonePoint = true;
        }
    }
}
