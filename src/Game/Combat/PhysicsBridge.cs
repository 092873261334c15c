using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>What gunnery reads and does in the physics world, in one place, through the current runtime's hooks.</summary>
public static class PhysicsBridge
{
    /// <summary>The current runtime's hooks; a test replaces one there, and it ends with that runtime.</summary>
    public static PhysicsHooks Hooks => EngineRuntime.Current.Seam<PhysicsHooks>();

    public static float Gravity() => Hooks.Gravity();

    /// <summary>The velocity of the object's rigid body; zero without one.</summary>
    public static Vector3 VelocityOf(SceneObject so) => Hooks.VelocityOf(so);

    public static void SetVelocity(SceneObject so, Vector3 velocity) => Hooks.SetVelocity(so, velocity);

    /// <summary>Makes the object's rigid body fall at the given multiple of world gravity.</summary>
    public static void SetGravityScale(SceneObject so, float scale) => Hooks.SetGravityScale(so, scale);

    /// <summary>Adds to the caller's list the scene objects of every collider touching the sphere, in the physics query's order.</summary>
    public static void OverlapSphere(Vector3 centre, float radius, List<SceneObject> objects) => Hooks.OverlapSphere(centre, radius, objects);

    /// <summary>Applies a torque impulse in the object's own axes to its rigid body, if any.</summary>
    public static void AddRelativeTorqueImpulse(SceneObject so, Vector3 torque) => Hooks.AddRelativeTorqueImpulse(so, torque);
}

/// <summary>The physics hooks of one runtime (see <see cref="PhysicsBridge"/>): the world's own unless a test sets one.</summary>
public sealed class PhysicsHooks
{
    private readonly List<Collider> _found = new();

    public PhysicsHooks()
    {
        OverlapSphere = (centre, radius, objects) =>
        {
            Physics.OverlapSphere(centre, radius, _found, Physics.AllLayers, QueryTriggerInteraction.Collide);
            foreach (var c in _found) objects.Add(c.SceneObject);
            _found.Clear();
        };
    }

    public Func<float> Gravity { get; set; } = static () => Physics.GravityMagnitude;

    public Func<SceneObject, Vector3> VelocityOf { get; set; } = static so => so.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;

    public Action<SceneObject, Vector3> SetVelocity { get; set; } = static (so, v) =>
    {
        var rb = so.GetComponent<Rigidbody>();
        if (rb is not null) rb.Velocity = v;
    };

    public Action<SceneObject, float> SetGravityScale { get; set; } = static (so, scale) =>
    {
        var rb = so.GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.UseGravity = false;
        var force = so.GetComponent<ConstantForce>() ?? so.AddComponent<ConstantForce>();
        force.Force = Physics.Gravity * scale * rb.Mass;
    };

    public Action<Vector3, float, List<SceneObject>> OverlapSphere { get; set; }

    public Action<SceneObject, Vector3> AddRelativeTorqueImpulse { get; set; } = static (so, torque) =>
        so.GetComponent<Rigidbody>()?.AddRelativeTorque(torque, ForceMode.Impulse);
}
