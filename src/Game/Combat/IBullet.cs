using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>Anything the ballistic solver can launch.</summary>
public interface IBullet
{
    /// <summary>The straight-line distance from the launch point to the target at the last aim.</summary>
    float Distance { get; set; }

    Vector3 Velocity { get; set; }

    /// <summary>The multiple of world gravity acting on the projectile.</summary>
    float GravityMod { get; }

    /// <summary>Makes the object the projectile's owner (when given) and turns the projectile along its velocity.</summary>
    void Normalize(SceneObject? parent);
}
