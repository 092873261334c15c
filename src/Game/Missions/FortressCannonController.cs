using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

/// <summary>A fortress cannon: it turns toward its shooter's target within its arc and dies when its hit points run out.</summary>
public class FortressCannonController : FortressPartController
{
    public int HP = 1;
    public float maxAngle = 360f;
    [NotSerialized] public float changeAngle;
    [NotSerialized] public new bool IsAlive = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (rigidbody is not null) rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Turns by a signed step about the world's vertical axis; a limited arc refuses a step that would leave it.</summary>
    public void RotateCannon(float angle)
    {
        if (maxAngle == 0f) return;
        if (maxAngle != 360f)
        {
            float next = changeAngle + angle;
            if (!(next > -maxAngle / 2f && next < maxAngle / 2f)) return;
            changeAngle = next;
        }
        Transform.RotateAround(Vector3.UnitY, angle);
    }

    /// <summary>The fortress's team, by which the deflector shield tells fortress cannonballs apart.</summary>
    public TargetController.Team TeamFortress() =>
        parentFortress?.GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Enemy;

    /// <summary>Lets the cannon's body move freely (the fortress's destruction throws it).</summary>
    public void OnPhisics()
    {
        if (rigidbody is not null) rigidbody.Constraints = RigidbodyConstraints.None;
    }

    public override void Hit(IBangInitiator bang)
    {
        if (!IsAlive) return;
        float dmg = bang.baseDmg;
        if (GetComponent<StatController>() is { } stats) dmg *= 1f - stats.stat.resistBase.calc_v;
        HP -= (int)dmg;
        if (HP > 0) return;
        IsAlive = false;
        if (GetComponent<TargetController>() is { } target) TargetController.RemoveController(target.TeamID, target);
        parentFortress?.GetComponent<FortressController>()?.DetectCannonDestroy(SceneObject);
        Destroy(SceneObject);
    }
}
