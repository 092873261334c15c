using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.AI;

/// <summary>
/// What the tree tasks ask of a ship's mover. The tasks never move a ship themselves: they give the mover a
/// destination, stop it, or steer it as a joystick would. A component on the ship that implements this stands in
/// for the ship's own mover (tests use it to watch the commands).
/// </summary>
public interface IShipMover
{
    float maxSpeed { get; set; }
    float endReachedDistance { get; set; }
    bool isStopped { get; set; }
    bool canMove { get; }
    bool updateRotation { get; set; }
    float rotationSpeed { get; }
    float radius { get; }
    bool HasJoint { get; }
    Vector3 Destination { get; set; }
    float RemainingDistance { get; }
    bool HasPath { get; }
    bool PathPending { get; }
    Vector3 Velocity { get; }
    Transform Transform { get; }

    void SetDestination(Vector3 point);
    void Stop();
    void MoveByJoystick(Vector3 direction);
}

/// <summary>The ship's own mover seen through <see cref="IShipMover"/>.</summary>
public sealed class ShipMoverAdapter : IShipMover
{
    public ShipMoveController Mover { get; }

    public ShipMoverAdapter(ShipMoveController mover) => Mover = mover;

    public float maxSpeed { get => Mover.maxSpeed; set => Mover.maxSpeed = value; }
    public float endReachedDistance { get => Mover.endReachedDistance; set => Mover.endReachedDistance = value; }
    public bool isStopped { get => Mover.isStopped; set => Mover.isStopped = value; }
    public bool canMove => Mover.canMove;
    public bool updateRotation { get => Mover.updateRotation; set => Mover.updateRotation = value; }
    public float rotationSpeed => Mover.rotationSpeed;
    public float radius => Mover.radius;
    public bool HasJoint => Mover.HasJoint;
    public Vector3 Destination { get => Mover.destination; set => Mover.destination = value; }
    public float RemainingDistance => Mover.RemainingDistance;
    public bool HasPath => Mover.HasPath;
    public bool PathPending => Mover.PathPending;

    // A ship is moved by physics: its body's velocity is how fast it really goes.
    public Vector3 Velocity => Mover.rb is { } rb ? rb.Velocity : Mover.Velocity;
    public Transform Transform => Mover.Transform;

    public void SetDestination(Vector3 point) => Mover.SetDestination(point);
    public void Stop() => Mover.Stop();
    public void MoveByJoystick(Vector3 direction) => Mover.MoveByJoystick(direction);
}

public static class ShipMovers
{
    /// <summary>Whether the mover still exists (a destroyed mover holds no rope and steers nothing).</summary>
    public static bool IsLive(IShipMover? mover) => mover switch
    {
        null => false,
        ShipMoverAdapter a => EngineObject.IsAlive(a.Mover),
        Component c => EngineObject.IsAlive(c),
        _ => true,
    };

    /// <summary>The mover of a ship's object: a stand-in component first, else the ship's own mover; none without either.</summary>
    public static IShipMover? Of(SceneObject? ship)
    {
        if (ship is null || ship.IsDestroyed) return null;
        if (ship.GetComponent<IShipMover>() is { } own) return own;
        return ship.GetComponent<ShipMoveController>() is { } mover ? new ShipMoverAdapter(mover) : null;
    }
}
