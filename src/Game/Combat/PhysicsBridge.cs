using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>What gunnery reads of the physics world: the strength of gravity and a body's velocity.</summary>
public static class PhysicsBridge
{
    public static Func<float> Gravity = () => 9.81f;

    /// <summary>The velocity of the object's rigid body; zero without one.</summary>
    public static Func<SceneObject, Vector3> VelocityOf = _ => Vector3.Zero;
}
