using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Game.Missions;

/// <summary>A physical piece of a fractured fortress; attached pieces are kinematic bodies.</summary>
public class FortressPartController : Component, IHittable
{
    public SceneObject? parentFortress;
    public float minLiveTimeAfterDestroy = 8f;
    public float maxLiveTimeAfterDestroy = 16f;
    [NotSerialized] public Rigidbody? rigidbody;

    protected override void OnEnable() => rigidbody = GetComponent<Rigidbody>();

    public virtual void Hit(IBangInitiator bang) { }

    protected FortressController? Fortress => parentFortress?.GetComponent<FortressController>();

    protected bool IsAttached => rigidbody is { IsKinematic: true };

    /// <summary>Breaks the piece off: a dynamic body, pushed by the blast when there is one, removed after a while.</summary>
    protected void BreakOff(IBangInitiator? bang)
    {
        SceneObject.Layer = GameLayers.TowerPart;
        if (rigidbody is not null)
        {
            rigidbody.IsKinematic = false;
            if (bang is not null) rigidbody.AddExplosionForce(bang.bang_force, bang.bang_position, bang.bang_radius, bang.bang_modifier);
        }
        Destroy(SceneObject, GameRandom.Range(minLiveTimeAfterDestroy, maxLiveTimeAfterDestroy));
    }
}

/// <summary>A core piece: its hits cost the fortress hit points; it stays attached until the fortress is destroyed.</summary>
public class FortressCorePartController : FortressPartController
{
    public override void Hit(IBangInitiator bang)
    {
        SceneObject.Layer = GameLayers.TowerPart;
        if (IsAttached && Fortress is { } fortress) fortress.DetectCoreHit(SceneObject, bang);
    }

    /// <summary>The fortress's destruction throws the piece.</summary>
    public void Bang(IBangInitiator bang)
    {
        if (IsAttached) BreakOff(bang);
        SceneObject.Layer = GameLayers.TowerPart;
    }
}

/// <summary>A piece that breaks off when hit; its collider, a trigger while attached, turns solid a moment later.</summary>
public class FortressDestructiblePartController : FortressPartController
{
    public const float SolidDelay = 0.02f;

    public override void Hit(IBangInitiator bang) => Break(bang);

    /// <summary>Breaks off without a blast (fire damage).</summary>
    public void Hit() => Break(null);

    private void Break(IBangInitiator? bang)
    {
        if (IsAttached && Fortress is { } fortress) fortress.DetectDestructibleHit(SceneObject);
        BreakOff(bang);
        StartRoutine(EnableCollider());
    }

    private IEnumerator<Wait> EnableCollider()
    {
        yield return Wait.Seconds(SolidDelay);
        foreach (var c in GetComponents<Collider>()) c.IsTrigger = false;
    }
}
