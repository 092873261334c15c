using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// One interceptor sphere of a deflector: it chases what it was sent after for a limited time, aiming a little
/// ahead of it, and on touching it either soaks up a ball or rams a ship and is used up until the next switch-on.
/// </summary>
public class DeflectorSphere : Component
{
    [NotSerialized] public bool isIntercepting;
    public float interceptingVelocity = 1f;
    [NotSerialized] public Transform? targetToIntercept;
    public float chaseTimeout = 0.5f;
    public float offsetMult = 1f;
    public SceneObject? explosionEffect;
    [NotSerialized] public float timeOut;
    [NotSerialized] public Rigidbody? rb;
    [NotSerialized] public DeflectorController? deflector;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Start() => rb ??= GetComponent<Rigidbody>();

    public void Intercept(Transform target)
    {
        targetToIntercept = target;
        isIntercepting = true;
        var claim = target.SceneObject.GetComponent<Interceptable>();
        if (claim is not null) claim.sphereIntercepting = SceneObject;
    }

    public void StopIntercept()
    {
        targetToIntercept = null;
        isIntercepting = false;
        timeOut = chaseTimeout;
    }

    public void SetDeflector(DeflectorController owner) => deflector = owner;

    public IEnumerator<Wait> DeleteEffect(SceneObject effect)
    {
        yield return Wait.Seconds(5);
        Destroy(effect);
    }

    protected override void FixedUpdate()
    {
        if (isIntercepting && targetToIntercept is not null && IsAlive(targetToIntercept) && targetToIntercept.SceneObject.ActiveInHierarchy)
        {
            timeOut -= Time.FixedDeltaTime;
            var chased = targetToIntercept.SceneObject;
            // A target without a rigid body counts as standing still.
            var aim = targetToIntercept.Position + offsetMult * MathEx.SafeNormalize(PhysicsBridge.VelocityOf(chased));
            if (rb is not null) rb.Velocity = interceptingVelocity * MathEx.SafeNormalize(aim - Transform.Position);
        }
        else
        {
            isIntercepting = false;
        }
        if (timeOut <= 0f) StopIntercept();
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other);

    public void OnContact(Collider other)
    {
        if (deflector is null || !IsAlive(other)) return;
        var obj = other.SceneObject;
        if (deflector.dTag == DeflectorTags.Ship)
        {
            if (obj.Tag != "Ship") return;
            // Only ships hostile to the carrier's side are rammed, so a shield never hurts its own fleet.
            var victim = obj.GetComponent<TargetController>();
            if (victim is not null && !TargetController.AreHostile(deflector.team, victim.TeamID)) return;
            obj.GetComponent<ShipController>()?.ChangeHealth(deflector.damage, 0f);
            if (explosionEffect is not null) ObjectPool.Instance?.SpawnFromPool(explosionEffect, Transform.Position);
            StopIntercept();
            SceneObject.SetActive(false);
            return;
        }
        // The ring sits in the carrier's own line of fire: its own side's balls fly through it untouched, and the
        // sphere itself ends a hostile ball (the sphere is tagged as a ball, which every ball passes).
        if (obj.Tag != "Bullet" || !deflector.IsHostileBall(obj)) return;
        StopIntercept();
        if (explosionEffect is not null) ObjectPool.Instance?.SpawnFromPool(explosionEffect, other.ClosestPointOnBounds(Transform.Position));
        deflector.PlayHitSound();
        obj.GetComponent<BulletController>()?.BulletDeactivate();
    }
}
