using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Broadside.Engine;

/// <summary>
/// Puts its object under physics: the body moves its transform after each physics step, and code that moves the
/// transform teleports the body. Colliders on the object and on its children make up the body's shape.
/// Drag is the conventional per-step factor 1 / (1 + drag · dt). Forces given in any mode take effect in the next
/// physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    internal const float MinMass = 1e-4f;

    [Serialized] private float mass = 1f;
    [Serialized] private float drag;
    [Serialized] private float angularDrag = 0.05f;
    [Serialized] private float maxAngularVelocity = 7f;
    [Serialized] private bool useGravity = true;
    [Serialized] private bool isKinematic;
    [Serialized] private RigidbodyConstraints constraints;

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal bool MassDirty;
    internal bool MassQueued;
    internal RigidBody? ParkedBody;
    internal PhysicsWorld? ParkedIn;
    internal TimeSpan ParkedDeactivationTime;
    /// <summary>The world's step at which the body was parked, and whether it has since been put to sleep.</summary>
    internal long ParkedAtStep;
    internal bool ParkedAsleep;
    internal Vector3 PreStepVelocity;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _deltaV, _accel, _deltaW, _angAccel;
    private bool _hasPending;
    private bool _restedBeforeStep;
    // Asleep through a whole step with nothing asked of it since: the next step's preparation would change nothing.
    private bool _resting;
    private Vector3 _lastPos;
    private Quaternion _lastRot = Quaternion.Identity;
    private bool _hasMoveTarget;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;
    private bool _warnedNaN;
    private float _watchedDepth;
    private Action<Rigidbody>? _depthReached;
    private bool _detectCollisions = true;
    private Vector3 _centerOfMass;

    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) ? MathF.Max(value, MinMass) : 1f;
            MassDirty = true;
            _resting = false;
            World?.UpdateMass(this);
        }
    }

    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>Radians per second; faster spins are cut down before each step.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = float.IsFinite(value) ? MathF.Max(value, 0f) : 7f;
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            _resting = false;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by code only (<see cref="MovePosition"/>, its transform or its velocity) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is null) return;
            if (value)
            {
                Body.MotionType = MotionType.Kinematic;
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            else
            {
                Body.MotionType = MotionType.Dynamic;
                MassDirty = true;
                World?.UpdateMass(this);
                Body.SetActivationState(true);
            }
            ClearPending();
        }
    }

    /// <summary>Frozen axes; ships freeze y and the rotations about x and z to move on the sea plane and only yaw.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            _resting = false;
            if (Body is not null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity : _velocity;
        set
        {
            value = Mask(MathEx.Sanitize(value), linear: true);
            _velocity = value;
            if (Body is null) return;
            Body.Velocity = value;
            Wake();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            value = Mask(MathEx.Sanitize(value), linear: false);
            _angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = value;
            Wake();
        }
    }

    /// <summary>The body's position (its centre of mass); setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null) return Transform.Position;
            SyncIfMoved();
            return (Vector3)Body.Position - ComOffset(Body.Orientation);
        }
        set
        {
            Transform.Position = MathEx.Sanitize(value);
            World?.TeleportIfMoved(this);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Body is null) return Transform.Rotation;
            SyncIfMoved();
            return Body.Orientation;
        }
        set
        {
            Transform.Rotation = MathEx.SanitizeRotation(value);
            World?.TeleportIfMoved(this);
        }
    }

    /// <summary>Off: the body's colliders neither touch nor trigger anything (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            // Rebuilt shapes drop the contacts the body is already in.
            foreach (var c in Colliders.ToArray()) World?.MarkDirty(c);
        }
    }

    /// <summary>
    /// The centre of mass in the object's local axes, relative to its origin (unscaled); the body turns about it and
    /// pushes off the centre turn it. Zero by default.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            value = MathEx.Sanitize(value);
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (Body is null || World is null) return;
            var t = Transform;
            Body.Position = t.Position + ComOffset(t.Rotation);
            Wake();
            // The shapes sit in the body's frame, which has just moved.
            foreach (var c in Colliders.ToArray()) World.MarkDirty(c);
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body is null) return Transform.TransformPoint(Vector3.Zero) + ComOffset(Transform.Rotation);
            SyncIfMoved();
            return Body.Position;
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Wake();

    /// <summary>Puts the body to sleep from the next step until something wakes it.</summary>
    public void Sleep()
    {
        if (Body is not null && !isKinematic) Body.SetActivationState(false);
    }

    /// <summary>The velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, MathEx.Sanitize(worldPoint) - WorldCenterOfMass);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = MathEx.Sanitize(force);
        if (force == Vector3.Zero || !CanTakeForces) return;
        switch (mode)
        {
            case ForceMode.Force: _accel += force / mass; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: _deltaV += force / mass; break;
            default: _deltaV += force; break;
        }
        _hasPending = true;
        _resting = false;
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(MathEx.Sanitize(force), Rotation), mode);

    /// <summary>A torque about world axes (newton-metres, or its impulse, or an angular acceleration or velocity change).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        torque = MathEx.Sanitize(torque);
        if (torque == Vector3.Zero || !CanTakeForces) return;
        switch (mode)
        {
            case ForceMode.Force: _angAccel += InverseInertiaWorld(torque); break;
            case ForceMode.Acceleration: _angAccel += torque; break;
            case ForceMode.Impulse: _deltaW += InverseInertiaWorld(torque); break;
            default: _deltaW += torque; break;
        }
        _hasPending = true;
        _resting = false;
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(MathEx.Sanitize(torque), Rotation), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        force = MathEx.Sanitize(force);
        position = MathEx.Sanitize(position);
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from a point that falls off linearly to nothing at the radius (a radius of 0 gives the full force
    /// at any distance); a positive upwards modifier lowers the explosion's centre so that the push also lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier)) return;
        explosionPosition = MathEx.Sanitize(explosionPosition);
        var pos = WorldCenterOfMass;
        float dist = Vector3.Distance(pos, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var dir = MathEx.SafeNormalize(pos - (explosionPosition - Vector3.UnitY * upwardsModifier));
        AddForce(dir * explosionForce * falloff, mode);
    }

    /// <summary>
    /// Moves the body to the position during the next physics step: a kinematic body travels there (pushing what is
    /// in its way), a dynamic one is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        position = MathEx.Sanitize(position);
        if (isKinematic && Body is not null)
        {
            if (!_hasMoveTarget) _moveRotation = Body.Orientation;
            _movePosition = position;
            _hasMoveTarget = true;
            Wake();
            return;
        }
        Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        rotation = MathEx.SanitizeRotation(rotation);
        if (isKinematic && Body is not null)
        {
            if (!_hasMoveTarget) _movePosition = Position;
            _moveRotation = rotation;
            _hasMoveTarget = true;
            Wake();
            return;
        }
        Rotation = rotation;
    }

    // ---- lifecycle ----

    protected override void OnEnable() => PhysicsSystem.Current.AddBody(this);

    protected override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
        World?.RemoveBody(this, park: true);
    }

    protected override void OnDestroy()
    {
        World?.RemoveBody(this);
        PhysicsWorld.DropParked(this);
    }

    // ---- world side ----

    internal void Configure(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.Damping = (0f, 0f);
        var t = Transform;
        body.Position = t.Position + ComOffset(t.Rotation);
        body.Orientation = t.Rotation;
        _lastPos = t.Position;
        _lastRot = t.Rotation;
        body.AffectedByGravity = useGravity;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = ToMotionAxes(constraints);
        body.SetMassInertia(MathF.Max(mass, MinMass));
        _resting = false;
        if (!isKinematic)
        {
            body.Velocity = Mask(_velocity, true);
            body.AngularVelocity = Mask(_angularVelocity, false);
        }
        _hasMoveTarget = false;
    }

    /// <summary>The body left its world: switched off, it comes back at rest (pooled objects are reused this way).</summary>
    internal void Detached()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        Body = null;
        World = null;
        ClearPending();
        _hasMoveTarget = false;
    }

    /// <summary>Teleports the body when code moved the transform since the last sync.</summary>
    internal void SyncFromTransform()
    {
        if (Body is null) return;
        Transform.GetWorldPose(out var p, out var r);
        SyncFromPose(p, r);
    }

    /// <summary>
    /// Teleports the body before it is read if code may have moved its transform: every such move queues the transform
    /// or one above it until the physics looks, so with none of them queued the transform is where the body last left it.
    /// </summary>
    private void SyncIfMoved()
    {
        if (Transform.Moved.Count == 0) return;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.MovedQueued) continue;
            SyncFromTransform();
            return;
        }
    }

    /// <summary>Moves the body to its transform's world pose, given as worked out by the caller, if code moved it.</summary>
    internal void SyncFromPose(Vector3 p, Quaternion r)
    {
        if (Body is null) return;
        if (p == _lastPos && r == _lastRot) return;
        Body.Position = p + ComOffset(r);
        Body.Orientation = r;
        _lastPos = p;
        _lastRot = r;
        _hasMoveTarget = false;
        Wake();
    }

    internal void PreStep(float dt)
    {
        // Still asleep (a wake-up takes effect in the step) and its velocity as it was read: nothing to do.
        if (_resting) return;
        var b = Body;
        if (b is null) return;
        if (isKinematic)
        {
            if (_hasMoveTarget)
            {
                b.Velocity = (_movePosition + ComOffset(_moveRotation) - (Vector3)b.Position) / dt;
                b.AngularVelocity = AngularStep(b.Orientation, _moveRotation, dt);
            }
            ClearPending();
            PreStepVelocity = b.Velocity;
            _restedBeforeStep = false;
            return;
        }
        if (!_hasPending && !b.IsActive)
        {
            // Asleep and pushed by nothing: drag and limits have nothing to act on.
            PreStepVelocity = b.Velocity;
            _restedBeforeStep = true;
            return;
        }
        Vector3 v = b.Velocity;
        Vector3 w = b.AngularVelocity;
        bool changed = false;
        if (_hasPending)
        {
            v += _deltaV + _accel * dt;
            w += _deltaW + _angAccel * dt;
            ClearPending();
            changed = true;
            b.SetActivationState(true);
        }
        if (b.IsActive || changed)
        {
            if (drag > 0f) { v *= 1f / (1f + drag * dt); changed = true; }
            if (angularDrag > 0f) { w *= 1f / (1f + angularDrag * dt); changed = true; }
            float wl = w.Length();
            if (wl > maxAngularVelocity && wl > 0f) { w *= maxAngularVelocity / wl; changed = true; }
        }
        if (changed)
        {
            v = Mask(MathEx.Sanitize(v), true);
            w = Mask(MathEx.Sanitize(w), false);
            b.Velocity = v;
            b.AngularVelocity = w;
        }
        PreStepVelocity = v;
        _restedBeforeStep = !b.IsActive;
    }

    internal void PostStep()
    {
        // Asleep through this step too: a body woken in it heard so from its island first (see Woken).
        if (_resting) return;
        var b = Body;
        if (b is null) return;
        // Asleep through the whole step, the body has not moved, and its object is where the last sync left it: the
        // pose needs no writing back (most of a long battle's bodies are wreckage at rest).
        if (_restedBeforeStep && !b.IsActive && !_hasMoveTarget)
        {
            // Asleep before the step and after it: it was not integrated, so the velocity read before it still holds.
            _resting = !isKinematic && !_hasPending && SameBits(PreStepVelocity, b.Velocity);
            return;
        }
        Quaternion r = b.Orientation;
        Vector3 p = (Vector3)b.Position - ComOffset(r);
        if (!MathEx.IsFinite(p) || !MathEx.IsFinite(r) || !MathEx.IsFinite((Vector3)b.Velocity) || !MathEx.IsFinite((Vector3)b.AngularVelocity))
        {
            if (!_warnedNaN)
            {
                _warnedNaN = true;
                Log.Warning($"Physics: the body of \"{Name}\" went out of range and was put back at its last pose");
            }
            p = _lastPos;
            r = _lastRot;
            b.Position = p + ComOffset(r);
            b.Orientation = r;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        if (_hasMoveTarget && isKinematic)
        {
            // The body travelled there by velocity; only correct a visible miss, since moving a body by hand
            // drops its contacts for this step.
            if (Vector3.DistanceSquared(p, _movePosition) > 1e-8f || MathEx.Angle(r, _moveRotation) > 1e-3f)
            {
                p = _movePosition;
                r = _moveRotation;
                b.Position = p + ComOffset(r);
                b.Orientation = r;
            }
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            _hasMoveTarget = false;
        }
        // The body's colliders ride along in its frame; a subtree holding nothing else needs no second look.
        var t = Transform;
        Transform.PoseWriter = this;
        t.SetWorldPose(p, r, out _lastPos, out _lastRot);
        Transform.PoseWriter = null;
        if (_depthReached is not null && p.Y <= _watchedDepth) World?.DepthReached(this);
    }

    /// <summary>
    /// Has <paramref name="reached"/> told after every physics step that leaves the body at or below the height, once
    /// the step is over, until the watch is dropped (null). The test rides on the step writing the body's pose back,
    /// so a watched body costs nothing more while it stays above; a body at rest is not tested again until it moves.
    /// </summary>
    public void WatchDepth(float height, Action<Rigidbody>? reached)
    {
        _watchedDepth = height;
        _depthReached = reached;
    }

    internal Action<Rigidbody>? DepthWatcher => _depthReached;

    /// <summary>How many physics members a pose written back to this body's object carries along: itself and its colliders.</summary>
    internal int PoseCarries => 1 + Colliders.Count;

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The physics woke the body in a step (a touch, or a wake-up asked for before it): it is stepped again.</summary>
    internal void Woken() => _resting = false;

    private bool CanTakeForces => !isKinematic && !IsDestroyed;

    /// <summary>Where the centre of mass lies from the object's origin, for a given rotation.</summary>
    private Vector3 ComOffset(Quaternion rotation) => _centerOfMass == Vector3.Zero ? Vector3.Zero : Vector3.Transform(_centerOfMass, rotation);

    /// <summary>The body's own frame (its centre of mass) as the transform places it now; the shapes are built in it.</summary>
    internal (Vector3 position, Quaternion rotation) BodyFrame()
    {
        var t = Transform;
        var r = t.Rotation;
        return (t.Position + ComOffset(r), r);
    }

    private void Wake()
    {
        _resting = false;
        Body?.SetActivationState(true);
    }

    private void ClearPending()
    {
        _deltaV = _accel = _deltaW = _angAccel = Vector3.Zero;
        _hasPending = false;
        _resting = false;
    }

    private Vector3 InverseInertiaWorld(Vector3 torque)
    {
        if (Body is null)
        {
            // No body yet: treat it as a unit sphere of its mass.
            return torque / mass;
        }
        SyncIfMoved();
        var q = (Quaternion)Body.Orientation;
        var local = Vector3.Transform(torque, Quaternion.Inverse(q));
        var i = Body.InverseInertia;
        var l = new Vector3(
            i.M11 * local.X + i.M12 * local.Y + i.M13 * local.Z,
            i.M12 * local.X + i.M22 * local.Y + i.M23 * local.Z,
            i.M13 * local.X + i.M23 * local.Y + i.M33 * local.Z);
        return Vector3.Transform(l, q);
    }

    private Vector3 Mask(Vector3 v, bool linear)
    {
        if (constraints == RigidbodyConstraints.None) return v;
        int shift = linear ? 1 : 4;
        int c = (int)constraints >> shift;
        if ((c & 1) != 0) v.X = 0f;
        if ((c & 2) != 0) v.Y = 0f;
        if ((c & 4) != 0) v.Z = 0f;
        return v;
    }

    private static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(1f - d.W * d.W, 0f));
        if (s < 1e-6f || angle < 1e-6f) return Vector3.Zero;
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
