using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// A spring from this object's rigid body to a connected body (or to a fixed world point when there is none).
/// Inside [<see cref="MinDistance"/>, <see cref="MaxDistance"/>] it is slack; beyond the maximum it pulls, below the
/// minimum it pushes, with a force of spring · overshoot plus damper · the speed along the line.
/// </summary>
/// <remarks>
/// The force is applied by hand (Hooke's law) before each physics step rather than through Jitter's spring
/// constraint: the game reads the force as a number (<see cref="CurrentForce"/>), changes the limits every step,
/// and needs the slack range and the mass scales, none of which the constraint offers. Spring and damper are cut
/// back to what an explicit step can integrate stably, so a stiff spring never blows the bodies apart.
/// </remarks>
public sealed class SpringJoint : Component
{
    [Serialized] private Rigidbody? connectedBody;
    [Serialized] private Vector3 anchor;
    [Serialized] private Vector3 connectedAnchor;
    [Serialized] private float spring = 10f;
    [Serialized] private float damper = 0.2f;
    [Serialized] private float minDistance;
    [Serialized] private float maxDistance;
    [Serialized] private float breakForce = float.PositiveInfinity;
    [Serialized] private float massScale = 1f;
    [Serialized] private float connectedMassScale = 1f;
    private bool _broken;

    /// <summary>The other body; none ties the spring to <see cref="ConnectedAnchor"/> in world space.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set => connectedBody = value; }

    /// <summary>Where the spring holds this body, in its object's local space.</summary>
    public Vector3 Anchor { get => anchor; set => anchor = MathEx.Sanitize(value); }

    /// <summary>Where the spring holds the connected body, in its local space (world space without a connected body).</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set => connectedAnchor = MathEx.Sanitize(value); }

    public float Spring { get => spring; set => spring = Finite(value, 0f); }

    public float Damper { get => damper; set => damper = Finite(value, 0f); }

    public float MinDistance { get => minDistance; set => minDistance = Finite(value, 0f); }

    /// <summary>The slack length; zero or less pulls the anchors all the way together.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = float.IsFinite(value) ? value : 0f; }

    /// <summary>The joint is destroyed in the step its force reaches this (infinity: never).</summary>
    public float BreakForce { get => breakForce; set => breakForce = float.IsNaN(value) ? float.PositiveInfinity : value; }

    /// <summary>This body reacts as if it were this many times heavier.</summary>
    public float MassScale { get => massScale; set => massScale = Finite(value, 1f) is var v && v > 0f ? v : 1f; }

    /// <summary>The connected body reacts as if it were this many times heavier.</summary>
    public float ConnectedMassScale { get => connectedMassScale; set => connectedMassScale = Finite(value, 1f) is var v && v > 0f ? v : 1f; }

    /// <summary>The force the spring put on this body in the last physics step (zero while slack).</summary>
    public Vector3 CurrentForce { get; private set; }

    /// <summary>The anchors' distance at the last physics step.</summary>
    public float CurrentDistance { get; private set; }

    protected override void OnEnable()
    {
        var joints = PhysicsSystem.Current.Joints;
        if (!joints.Contains(this)) joints.Add(this);
    }

    protected override void OnDisable()
    {
        PhysicsSystem.Current.Joints.Remove(this);
        CurrentForce = Vector3.Zero;
    }

    internal void Apply(PhysicsWorld world, float dt)
    {
        var rb = GetComponent<Rigidbody>();
        if (_broken || rb?.Body is null || !ReferenceEquals(rb.World, world) || !IsActiveAndEnabled)
        {
            CurrentForce = Vector3.Zero;
            return;
        }
        var other = connectedBody is not null && IsAlive(connectedBody) && connectedBody.Body is not null ? connectedBody : null;
        if (connectedBody is not null && other is null)
        {
            // The connected body is gone or switched off: nothing to pull.
            CurrentForce = Vector3.Zero;
            return;
        }
        var pa = rb.Transform.TransformPoint(anchor);
        var pb = other is not null ? other.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        var d = pb - pa;
        float dist = d.Length();
        CurrentDistance = dist;
        var dir = MathEx.SafeNormalize(d);
        float hi = MathF.Max(maxDistance, 0f);
        float lo = MathF.Min(MathF.Max(minDistance, 0f), hi);
        float excess = dist > hi ? dist - hi : dist < lo ? dist - lo : 0f;
        if (excess == 0f || dir == Vector3.Zero)
        {
            CurrentForce = Vector3.Zero;
            return;
        }
        float invA = rb.IsKinematic ? 0f : 1f / (rb.Mass * massScale);
        float invB = other is null || other.IsKinematic ? 0f : 1f / (other.Mass * connectedMassScale);
        float inv = invA + invB;
        float k = spring;
        float c = damper;
        if (inv > 0f)
        {
            float mEff = 1f / inv;
            k = MathF.Min(k, 0.5f * mEff / (dt * dt));
            c = MathF.Min(c, 0.5f * mEff / dt);
        }
        var va = rb.GetPointVelocity(pa);
        var vb = other?.GetPointVelocity(pb) ?? Vector3.Zero;
        float separating = Vector3.Dot(vb - va, dir);
        var force = dir * (k * excess + c * separating);
        CurrentForce = force;
        if (force.Length() >= breakForce)
        {
            _broken = true;
            PhysicsSystem.Current.Joints.Remove(this);
            Destroy(this);
            return;
        }
        rb.AddForceAtPosition(force / massScale, pa);
        other?.AddForceAtPosition(-force / connectedMassScale, pb);
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? MathF.Max(v, 0f) : fallback;
}
