using Broadside.Engine;

namespace Broadside.Game;

/// <summary>A fortress part that carries a broadside shooter and turns about the world up axis.</summary>
public class FortressCannonController : FortressPartController
{
    public float maxAngle = 360f;
    [NotSerialized] public float changeAngle;

    public void RotateCannon(float angle)
    {
        if (maxAngle == 0f) return;
        if (maxAngle != 360f)
        {
            float next = changeAngle + angle;
            if (!(next > -maxAngle / 2f && next < maxAngle / 2f)) return;
            changeAngle = next;
        }
        Transform.RotateAround(System.Numerics.Vector3.UnitY, angle);
    }

    public TargetController.Team TeamFortress => parentFortress?.GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Enemy;
}

/// <summary>A collider part of a fortress (its cannons, its core, its destructible parts).</summary>
public class FortressPartController : Component, IHittable
{
    public SceneObject? parentFortress;

    public virtual void Hit(IBangInitiator bang) { }
}
