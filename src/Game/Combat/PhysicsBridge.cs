using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>What gunnery reads and does in the physics world, in one place.</summary>
public static class PhysicsBridge
{
    private static readonly List<Collider> s_found = new();

    public static Func<float> Gravity = () => Physics.GravityMagnitude;

    /// <summary>The velocity of the object's rigid body; zero without one.</summary>
    public static Func<SceneObject, Vector3> VelocityOf = so => so.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;

    public static Action<SceneObject, Vector3> SetVelocity = (so, v) =>
    {
        var rb = so.GetComponent<Rigidbody>();
        if (rb is not null) rb.Velocity = v;
    };

    /// <summary>Makes the object's rigid body fall at the given multiple of world gravity.</summary>
    public static Action<SceneObject, float> SetGravityScale = (so, scale) =>
    {
        var rb = so.GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.UseGravity = false;
        var force = so.GetComponent<ConstantForce>() ?? so.AddComponent<ConstantForce>();
        force.Force = Physics.Gravity * scale * rb.Mass;
    };

    /// <summary>Adds to the caller's list the scene objects of every collider touching the sphere, in the physics query's order.</summary>
    public static Action<Vector3, float, List<SceneObject>> OverlapSphere = (centre, radius, objects) =>
    {
        var found = s_found;
        Physics.OverlapSphere(centre, radius, found, Physics.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var c in found) objects.Add(c.SceneObject);
        found.Clear();
    };

    /// <summary>Applies a torque impulse in the object's own axes to its rigid body, if any.</summary>
    public static Action<SceneObject, Vector3> AddRelativeTorqueImpulse = (so, torque) =>
        so.GetComponent<Rigidbody>()?.AddRelativeTorque(torque, ForceMode.Impulse);
}
