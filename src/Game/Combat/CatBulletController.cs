using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>
/// The grappling hook in flight. It is meant for one ship: touching that ship hands it to the thrower's connector,
/// touching water or land ends it, and it passes through any other ship. It lives five seconds at most.
/// </summary>
public class CatBulletController : Component, IBullet
{
    public const float LifeTime = 5f;

    [NotSerialized] public Rigidbody? rb;
    [NotSerialized] public SceneObject? Parent;
    [NotSerialized] public JointConnector? parentConnector;

    public float Distance { get; set; }

    public SceneObject? CatShipTarget { get; set; }

    public Vector3 Velocity
    {
        get => PhysicsBridge.VelocityOf(SceneObject);
        set => PhysicsBridge.SetVelocity(SceneObject, value);
    }

    public float GravityMod => 1f;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Start() => StartRoutine(Life());

    private IEnumerator<Wait> Life()
    {
        yield return Wait.Seconds(LifeTime);
        Destroy(SceneObject);
    }

    public void Normalize(SceneObject? parentObj)
    {
        if (parentObj is not null)
        {
            Parent = parentObj;
            parentConnector = parentObj.GetComponent<JointConnector>();
        }
        FaceVelocity();
    }

    protected override void Update() => FaceVelocity();

    private void FaceVelocity()
    {
        var v = Velocity;
        if (v != Vector3.Zero) Transform.Rotation = MathEx.LookRotation(v, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other.SceneObject);

    /// <summary>The hook's trigger touched another collider.</summary>
    public void OnContact(SceneObject other)
    {
        if (parentConnector is null || !IsAlive(parentConnector) || !IsAlive(other) || SceneObject.IsDestroyPending) return;
        if (other.CompareTag(Tags.Ship) && CatShipTarget is not null && ReferenceEquals(other, CatShipTarget))
        {
            parentConnector.Connect(other.Transform);
            Destroy(SceneObject);
        }
        else if (other.CompareTag(Tags.Water) || other.CompareTag(Tags.GroundObjects))
        {
            Destroy(SceneObject);
        }
    }
}
