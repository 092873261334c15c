using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>What gunnery reads of the physics world: the strength of gravity and a body's velocity.</summary>
public static class PhysicsBridge
{
    public static Func<float> Gravity = () => 9.81f;

    /// <summary>The velocity of the object's rigid body; zero without one.</summary>
    public static Func<SceneObject, Vector3> VelocityOf = _ => Vector3.Zero;

    public static Func<SceneObject, Vector3> GetVelocity = _ => Vector3.Zero;

    public static Action<SceneObject, Vector3> SetVelocity = (_, _) => { };

    /// <summary>Makes the object's rigid body fall at the given multiple of world gravity.</summary>
    public static Action<SceneObject, float> SetGravityScale = (_, _) => { };

    /// <summary>The scene objects of every collider touching the sphere, in the physics query's order.</summary>
    public static Func<Vector3, float, List<SceneObject>> OverlapSphere = (_, _) => new List<SceneObject>();

    /// <summary>Applies a torque impulse in the object's own axes to its rigid body, if any.</summary>
    public static Action<SceneObject, Vector3> AddRelativeTorqueImpulse = (_, _) => { };
}
