using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// A path-following agent on the sea plane. It plans a path to <see cref="destination"/> on the scene's navigation
/// grid and, every frame it may move, works out where it should be next and hands that to
/// <see cref="FinalizeMovement"/>; by default that writes the transform, a subclass may drive a body instead.
/// Movement and distances are measured on the x-z plane; height is left to whoever moves the object.
/// </summary>
public abstract class PathAgent : Component
{
    /// <summary>Follow the path at all (off: the agent still plans but never moves).</summary>
    public bool canMove = true;

    /// <summary>Hold still on the path (it is kept).</summary>
    public bool isStopped;

    /// <summary>The destination counts as reached within this distance along the path.</summary>
    public float endReachedDistance = 0.2f;

    /// <summary>Top speed along the path, units per second.</summary>
    public float maxSpeed = 1f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float rotationSpeed = 360f;

    /// <summary>Turn the agent towards the way it moves.</summary>
    public bool updateRotation = true;

    /// <summary>Size of the agent on the plane.</summary>
    public float radius = 0.5f;

    /// <summary>Seconds between plans while following, so a path stays right for an agent moved by others; 0 for none.</summary>
    public float repathInterval = 0.5f;

    /// <summary>A waypoint counts as passed within this distance, so that an agent moved by physics need not hit it exactly.</summary>
    public float pickNextWaypointDistance = 1f;

    private static readonly Vector3 NoDestination = new(float.PositiveInfinity);

    // Elapsed time is a difference of two clock readings, whose rounding depends on how long the game has run; a
    // little slack makes a refresh fall on the same frame however late in the run it comes, so runs repeat.
    private const double RepathSlack = 1e-6;
    private static long s_budgetFrame = -1;
    private static int s_budgetUsed;

    /// <summary>
    /// How many agents may plan again for their periodic refresh in one frame; the others wait for a later frame,
    /// so that many agents started together do not all plan in the same frame. Requested plans are not limited.
    /// </summary>
    public static int MaxRefreshesPerFrame { get; set; } = 8;

    private Vector3 _destination = NoDestination;
    private List<Vector3>? _path;
    private int _waypoint;
    private bool _pending;
    private long _requestFrame;
    private bool _told;
    private bool _offPath;
    private double _plannedAt;
    private Vector3 _velocity;
    private Vector3 _lastFailed = NoDestination;

    /// <summary>Where to go; setting a different point plans a new path. Infinite components mean none.</summary>
    public Vector3 destination
    {
        get => _destination;
        set
        {
            if (value == _destination && (_path is not null || _pending)) return;
            _destination = value;
            SearchPath();
        }
    }

    /// <summary>Distance left along the path; infinite while a path is being planned or when there is none.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending || _path is null) return float.PositiveInfinity;
            var pos = Transform.Position;
            float sum = Flat(_path[_waypoint] - pos).Length();
            for (int i = _waypoint + 1; i < _path.Count; i++) sum += Flat(_path[i] - _path[i - 1]).Length();
            return sum;
        }
    }

    public bool HasPath => _path is not null;

    /// <summary>True from a request until its path is ready (at least until the next frame).</summary>
    public bool PathPending => _pending;

    /// <summary>The velocity the agent wanted in its last movement step.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>True while the agent is within <see cref="endReachedDistance"/> of the end of its path; it does not move then.</summary>
    public bool ReachedEndOfPath => !_pending && _path is not null && RemainingDistance <= endReachedDistance;

    /// <summary>The waypoints of the current path (empty without one).</summary>
    public IReadOnlyList<Vector3> Path => (IReadOnlyList<Vector3>?)_path ?? Array.Empty<Vector3>();

    /// <summary>Asks for a new path to the destination; it is planned at the agent's next update in a later frame.</summary>
    public void SearchPath()
    {
        if (!HasDestination)
        {
            _pending = false;
            _path = null;
            return;
        }
        _pending = true;
        _told = false;
        _requestFrame = EngineRuntime.HasCurrent ? Time.FrameCount : 0;
    }

    /// <summary>Puts the agent at a point at once; by default the path is dropped and planned again from there.</summary>
    public void Teleport(Vector3 position, bool clearPath = true)
    {
        Transform.Position = position;
        _velocity = Vector3.Zero;
        if (!clearPath) return;
        _path = null;
        SearchPath();
    }

    /// <summary>Hands over the planned pose of this step; the default moves the transform there.</summary>
    protected virtual void FinalizeMovement(Vector3 nextPosition, Quaternion nextRotation)
    {
        Transform.SetPositionAndRotation(nextPosition, nextRotation);
    }

    /// <summary>Called once per path when the agent comes within <see cref="endReachedDistance"/> of its end.</summary>
    protected virtual void OnTargetReached() { }

    protected override void Update()
    {
        if (_pending && Time.FrameCount > _requestFrame) Plan();
        else if (_path is not null && canMove && !isStopped && !ReachedEndOfPath
                 && (_offPath || (repathInterval > 0f && Time.GameTimeExact - _plannedAt >= repathInterval - RepathSlack))
                 && TakeRefresh())
        {
            // The agent may have been pushed, steered by hand or moved by physics away from the old path: plan
            // again from where it is. This keeps the arrival already told and is not reported as pending.
            Plan();
        }
        if (!canMove && _path is not null) _offPath = true;

        if (_path is null || _pending || !canMove)
        {
            _velocity = Vector3.Zero;
            return;
        }

        var pos = Transform.Position;
        var rot = Transform.Rotation;
        float dt = Time.DeltaTime;
        while (_waypoint < _path.Count - 1 && Flat(_path[_waypoint] - pos).Length() <= pickNextWaypointDistance) _waypoint++;

        CheckReached();
        if (isStopped || ReachedEndOfPath || dt <= 0f)
        {
            _velocity = Vector3.Zero;
            return;
        }

        var next = Advance(pos, maxSpeed * dt);
        var step = Flat(next - pos);
        _velocity = step / dt;
        var nextRot = rot;
        if (updateRotation && step.LengthSquared() > 1e-12f)
        {
            var fwd = Flat(Vector3.Transform(Vector3.UnitZ, rot));
            float yaw = MathF.Atan2(fwd.X, fwd.Z) * MathEx.Rad2Deg;
            float want = MathF.Atan2(step.X, step.Z) * MathEx.Rad2Deg;
            float delta = fwd.LengthSquared() < 1e-12f ? want : MathEx.WrapSigned(want - yaw);
            float turn = Math.Clamp(delta, -rotationSpeed * dt, rotationSpeed * dt);
            // A positive turn about +y turns forward towards right, as the frame defines.
            nextRot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathEx.Deg2Rad) * rot);
        }
        FinalizeMovement(next, nextRot);
        CheckReached();
    }

    private static bool TakeRefresh()
    {
        if (s_budgetFrame != Time.FrameCount)
        {
            s_budgetFrame = Time.FrameCount;
            s_budgetUsed = 0;
        }
        if (s_budgetUsed >= MaxRefreshesPerFrame) return false;
        s_budgetUsed++;
        return true;
    }

    private bool HasDestination => float.IsFinite(_destination.X) && float.IsFinite(_destination.Z);

    // Moves along the path by up to the given distance without passing its end; the waypoint index follows.
    private Vector3 Advance(Vector3 pos, float distance)
    {
        var path = _path!;
        var p = pos;
        int i = _waypoint;
        while (distance > 0f)
        {
            var target = new Vector3(path[i].X, pos.Y, path[i].Z);
            float d = Vector3.Distance(p, target);
            if (d > distance)
            {
                p += (target - p) / d * distance;
                break;
            }
            p = target;
            distance -= d;
            if (i == path.Count - 1) break;
            i++;
        }
        _waypoint = i;
        return p;
    }

    private void CheckReached()
    {
        if (_told || !ReachedEndOfPath) return;
        _told = true;
        OnTargetReached();
    }

    private void Plan()
    {
        _pending = false;
        _path = null;
        _waypoint = 0;
        _offPath = false;
        _plannedAt = Time.GameTimeExact;
        var grid = NavigationGrid.Active;
        var result = grid is null
            ? PathResult.Fail("there is no navigation grid in the scene")
            : grid.FindPath(Transform.Position, _destination);
        if (!result.Found)
        {
            // Callers often repeat one destination every frame; say once why it cannot be reached.
            if (_lastFailed != _destination) Log.Warning($"{Name}: path failed: {result.Error}");
            _lastFailed = _destination;
            return;
        }
        _lastFailed = NoDestination;
        var points = result.Waypoints;
        var smoother = GetComponent<LineOfSightSmoother>();
        if (smoother is not null && smoother.Enabled) points = smoother.Apply(points, grid!.Graph);
        _path = points;
        // The first point is where the agent stood when asking; head for the next one.
        _waypoint = Math.Min(1, points.Count - 1);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
