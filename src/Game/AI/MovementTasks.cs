using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Missions;

namespace Broadside.Game.AI;

/// <summary>Heads straight for the target (arrival within 0.3).</summary>
public class ApproachToTarget : ShipMovement
{
    public override void OnStart()
    {
        if (mover is null || Target_ is not { } t) return;
        mover.Destination = t.Transform.Position;
        mover.endReachedDistance = 0.3f;
    }

    public override TreeStatus OnUpdate()
    {
        if (Target_ is not { } t) return TreeStatus.Failure;
        if (mover is not null && !IsNearDestination(mover, t.Transform.Position)) mover.Destination = t.Transform.Position;
        return TreeStatus.Success;
    }
}

/// <summary>Keeps the ship on its ring around the target, the player's ship when the tree has no target yet.</summary>
public class ConvoyPlayer : ShipMovement
{
    public override void OnStart()
    {
        if (mover is not null) mover.endReachedDistance = 2f * minDistance;
        if (target.Live is null) target.Value = GetPlayer();
    }

    public override TreeStatus OnUpdate()
    {
        if (Target_ is not { } t) return TreeStatus.Failure;
        if (!KeepDistance(t.Transform.Position)) return TreeStatus.Failure;
        Stop();
        return TreeStatus.Success;
    }
}

/// <summary>One ring step around the target; succeeds whatever the step did.</summary>
public class EvadeFromTarget : ShipMovement
{
    public override void OnStart()
    {
        if (mover is not null) mover.endReachedDistance = 2f * minDistance;
    }

    public override TreeStatus OnUpdate()
    {
        if (Target_ is not { } t) return TreeStatus.Failure;
        base.KeepDistance(t.Transform.Position);
        return TreeStatus.Success;
    }
}

/// <summary>Succeeds, stopped, while the ship is inside its ring around the target; fails while it is still moving to it.</summary>
public class KeepDistance : ShipMovement
{
    public override void OnStart()
    {
        if (mover is not null) mover.endReachedDistance = 10f;
    }

    public override TreeStatus OnUpdate()
    {
        if (Target_ is not { } t) return TreeStatus.Failure;
        if (!base.KeepDistance(t.Transform.Position)) return TreeStatus.Failure;
        Stop();
        return TreeStatus.Success;
    }
}

/// <summary>Stops the ship and keeps running.</summary>
public class NoMoving : ShipMovement
{
    public override void OnStart() => mover?.Stop();

    public override TreeStatus OnUpdate() => TreeStatus.Running;
}

/// <summary>Sails from one random point of a box on the sea to the next, drawing a new point only on arrival.</summary>
public class ZonePatrol : ShipMovement
{
    public float minX = -100f;
    public float maxX = 100f;
    public float minY = -100f;
    public float maxY = 100f;

    public override void OnStart()
    {
        var patrol = GetComponent<PatrolController>() ?? MissionController.CurrentLevelPatrolController;
        if (patrol?.ZoneCenter is { } centre && EngineObject.IsAlive(centre))
        {
            var c = centre.Position;
            float r = patrol.Radius;
            minX = c.X - r;
            maxX = c.X + r;
            minY = c.Z - r;
            maxY = c.Z + r;
        }
        if (mover is not null) mover.endReachedDistance = 2f;
        NextPoint();
    }

    public override TreeStatus OnUpdate()
    {
        if (HasArrived()) NextPoint();
        return TreeStatus.Running;
    }

    private void NextPoint()
    {
        float x = GameRandom.Range(minX, maxX);
        float z = GameRandom.Range(minY, maxY);
        SetDestination(new Vector3(x, 0f, z));
    }
}

/// <summary>After a grappling shot: holds the ring around the roped target until both ships are roped and inside it.</summary>
public class ResultOfCatShooting : ShipMovement
{
    private IShipMover? _targetMover;
    private IShipMover? _ownMover;

    public override void OnStart()
    {
        if (mover is not null) mover.endReachedDistance = 2f * minDistance;
        if (Target_ is not { } t) return;
        _targetMover = ShipMovers.Of(t.SceneObject);
        _ownMover = mover;
    }

    public override TreeStatus OnUpdate()
    {
        if (Target_ is not { } t) return TreeStatus.Failure;
        bool theirs = ShipMovers.IsLive(_targetMover) && _targetMover!.HasJoint;
        bool ours = ShipMovers.IsLive(_ownMover) && _ownMover!.HasJoint;
        if (theirs && ours)
        {
            if (!base.KeepDistance(t.Transform.Position)) return TreeStatus.Running;
            Stop();
            return TreeStatus.Success;
        }
        return theirs || ours ? TreeStatus.Running : TreeStatus.Failure;
    }
}

/// <summary>Circles the target keeping it on one board (chosen at random at each start), succeeding every <see cref="ShipMovement.frequency"/> seconds.</summary>
public class SimpleAttack : ShipMovement
{
    [NotSerialized] public bool leftBoard;

    public override void OnStart()
    {
        leftBoard = GameRandom.Value < 0.5f;
        if (mover is not null) mover.endReachedDistance = 2f * minDistance;
    }

    public override TreeStatus OnUpdate()
    {
        if (Target_ is not { } t) return TreeStatus.Failure;
        if (mover is not null)
        {
            mover.maxSpeed = Speed();
            mover.MoveByJoystick(CircleSteering(t.Transform.Position - Transform.Position, leftBoard, inOptimalRadiusSpeed));
        }
        return AttackTimer();
    }

    /// <summary>The horizontal perpendicular to the line of sight <paramref name="d"/> that keeps the target on the chosen board.</summary>
    public static Vector3 CircleSteering(Vector3 d, bool leftBoard, float length) =>
        MathEx.SafeNormalize(Vector3.Cross(d, leftBoard ? -Vector3.UnitY : Vector3.UnitY)) * length;
}

/// <summary>Steers bow-on at the target, succeeding every <see cref="ShipMovement.frequency"/> seconds.</summary>
public class FrontBoardAttack : ShipMovement
{
    public override void OnStart()
    {
        if (mover is not null) mover.endReachedDistance = 2f * minDistance;
    }

    public override TreeStatus OnUpdate()
    {
        if (Target_ is not { } t) return TreeStatus.Failure;
        if (mover is not null)
        {
            mover.maxSpeed = Speed();
            mover.MoveByJoystick(MathEx.SafeNormalize(t.Transform.Position - Transform.Position) * inOptimalRadiusSpeed);
        }
        return AttackTimer();
    }
}
