/*
 * Guards a carrier by feeding a single target slot from a timed scan and emptying it on the
 * physics step. Init must run first, since it builds the anchors and spheres and leaves the
 * spheres switched off; enabling the component then places them, switches them on and starts the
 * scan routine. Each scan leaves at most one candidate in the slot, and the next FixedUpdate hands
 * it to a sphere, which steers itself and reports back through IsHostileBall and PlayHitSound.
 * Disabling stops the scan and idles the spheres but keeps them for the next enabling, while
 * destruction removes them.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

public enum DeflectorTags
{
    Bullet = 0,
    Ship = 1,
}

/// <summary>
/// A shield device around a carrier ship: a ring of interceptor spheres on anchors, a detector that picks the last
/// hostile ball (or ship) in reach every interval, and a dispatcher that sends the nearest free sphere after it.
/// Idle spheres are pulled back to their anchors, and the ring runs a quarter of a second ahead of the carrier.
/// </summary>
public class DeflectorController : Component
{
    /// <summary>
    /// Read both by the scan and by each sphere on contact, so changing it also changes what
    /// spheres already in flight react to.
    /// </summary>
    public DeflectorTags dTag = DeflectorTags.Bullet;
    [NotSerialized] public SceneObject? attachObject;
    [NotSerialized] public Transform? centralDetectPoint;
    public float heightOffset;
    public float attractionForceMult = 1f;
    public float projectileDetectorInterval = 0.2f;
    public float detectorRange = 20f;
    public SceneObject? sphereTemplate;
    public float radius = 4f;
    public int countSphere = 8;
    [NotSerialized] public float damage;
    /// <summary>
    /// Written by Detect and cleared by Dispatch, so a candidate is tried once and must be found by
    /// a later scan to be tried again.
    /// </summary>
    [NotSerialized] public Transform? target;
    [NotSerialized] public AudioSourceRandomizer? hitSound;
    [NotSerialized] public List<SceneObject> spheres = new();
    /// <summary>
    /// Paired with spheres by index: anchor i is the resting place of sphere i, so both lists must
    /// be filled and cleared together.
    /// </summary>
    [NotSerialized] public List<SceneObject> anchorPoints = new();
    [NotSerialized] public TargetController.Team team = TargetController.Team.Player;
    private Routine? _detector;

    protected override void Start() => hitSound = GetComponent<AudioSourceRandomizer>();

    public void Init(SceneObject carrier, int count)
    {
        attachObject = carrier;
        centralDetectPoint = carrier.Transform;
        var carrierTarget = carrier.GetComponent<TargetController>();
        // A carrier without a TargetController leaves the team as it was, which is Player unless
        // something has set it.
        if (carrierTarget is not null) team = carrierTarget.TeamID;
        countSphere = count;
        centralDetectPoint ??= Transform;
        // Clearing the old ring first lets Init be called again without piling up spheres.
        DeleteAllSpheres();
        if (sphereTemplate is null) return;
        for (int i = 0; i < count; i++)
        {
            var anchor = new SceneObject("Anchor " + i);
            // Anchors are children of the device, so moving it in Follow carries them along;
            // spheres get no parent here and catch up by velocity.
            anchor.Transform.SetParent(Transform, false);
            anchorPoints.Add(anchor);
            var sphere = Instantiate(sphereTemplate);
            spheres.Add(sphere);
            sphere.GetComponent<DeflectorSphere>()?.SetDeflector(this);
        }
        OffAllSpheres();
    }

    protected override void OnEnable()
    {
        AlignmentOfCircle();
        OnAllSpheres();
        // The interval is passed by value, so a changed projectileDetectorInterval takes effect
        // only at the next enabling.
        _detector = StartRoutine(ProjectileDetector(projectileDetectorInterval));
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        _detector = null;
        OffAllSpheres();
    }

    protected override void OnDestroy() => DeleteAllSpheres();

    /// <summary>Centres the ring on the carrier, spheres on their anchors, evenly round the circle.</summary>
    public void AlignmentOfCircle()
    {
        if (centralDetectPoint is null || !IsAlive(centralDetectPoint)) return;
        var centre = centralDetectPoint.Position;
        Transform.Position = centre;
        for (int i = 0; i < spheres.Count; i++)
        {
            // With 8 spheres the step is 45 degrees, so sphere 2 sits at 90 degrees: radius units
            // along +Z from the centre and none along X.
            float theta = i * (360f / countSphere) * MathEx.Deg2Rad;
            var p = new Vector3(centre.X + radius * MathF.Cos(theta), centre.Y + heightOffset, centre.Z + radius * MathF.Sin(theta));
            if (i < anchorPoints.Count && IsAlive(anchorPoints[i])) anchorPoints[i].Transform.Position = p;
            if (IsAlive(spheres[i])) Place(spheres[i], p);
        }
    }

    /// <summary>
    /// Moves the transform and the rigid body together and zeroes the velocity, so that no motion
    /// from an earlier chase carries the sphere off its anchor.
    /// </summary>
    private static void Place(SceneObject sphere, Vector3 p)
    {
        sphere.Transform.Position = p;
        var rb = sphere.GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.Position = p;
        rb.Velocity = Vector3.Zero;
    }

    public void OnAllSpheres()
    {
        foreach (var s in spheres)
            if (IsAlive(s)) s.SetActive(true);
    }

    public void OffAllSpheres()
    {
        foreach (var s in spheres)
        {
            if (!IsAlive(s)) continue;
            // Ending the chase before switching off refills the sphere's timeout and drops its
            // target, so it comes back idle.
            s.GetComponent<DeflectorSphere>()?.StopIntercept();
            s.SetActive(false);
        }
    }

    public void DeleteAllSpheres()
    {
        foreach (var s in spheres) Destroy(s);
        foreach (var a in anchorPoints) Destroy(a);
        spheres.Clear();
        anchorPoints.Clear();
    }

    /// <summary>
    /// Only switches the sphere off; it stays in the list, and OnAllSpheres brings it back.
    /// </summary>
    public void DeleteSphere(SceneObject sphere) => sphere.SetActive(false);

    public void setTag(DeflectorTags tag) => dTag = tag;

    public void PlayHitSound() => hitSound?.Play();

    public IEnumerator<Wait> ProjectileDetector(float interval)
    {
        while (true)
        {
            yield return Wait.Seconds(interval);
            Detect();
        }
    }

    /// <summary>
    /// Reused by each scan to spare a new list; its contents count only within one Detect call.
    /// </summary>
    private readonly List<SceneObject> m_Found = new();

    /// <summary>One scan: every qualifying object overwrites the target, so the last one found is chased.</summary>
    public void Detect()
    {
        var centre = centralDetectPoint is not null && IsAlive(centralDetectPoint) ? centralDetectPoint.Position : Transform.Position;
        var found = m_Found;
        found.Clear();
        PhysicsBridge.OverlapSphere(centre, detectorRange, found);
        foreach (var obj in found)
        {
            if (!IsAlive(obj)) continue;
            if (dTag == DeflectorTags.Ship)
            {
                // Hostility follows the registry's rule: the two enemy teams never ram each other.
                if (obj.Tag == Tags.Ship && obj.GetComponent<TargetController>() is { } ship && TargetController.AreHostile(team, ship.TeamID))
                    target = obj.Transform;
            }
            else if (obj.Tag == Tags.Bullet && IsHostileBall(obj))
            {
                target = obj.Transform;
            }
        }
    }

    /// <summary>A ball fired by a ship of another team, or by a fortress of another team, than the carrier's.</summary>
    public bool IsHostileBall(SceneObject ball)
    {
        var parent = ball.GetComponent<BulletController>()?.Parent;
        // A ball whose shooter is gone has no side to compare and counts as not hostile.
        if (parent is null || !IsAlive(parent)) return false;
        if (parent.GetComponent<TargetController>() is { } shooter) return shooter.TeamID != team;
        if (parent.GetComponent<FortressCannonController>() is { } cannon) return cannon.TeamFortress() != team;
        return false;
    }

    protected override void FixedUpdate()
    {
        // The pull uses the anchor positions left by the previous step, because Follow moves the
        // device last.
        PullToAnchors();
        Dispatch();
        Follow();
    }

    /// <summary>Idle spheres fly back to their anchors, fast far out and gently within a unit.</summary>
    private void PullToAnchors()
    {
        for (int i = 0; i < spheres.Count && i < anchorPoints.Count; i++)
        {
            var s = spheres[i];
            if (!IsAlive(s) || !IsAlive(anchorPoints[i])) continue;
            var sphere = s.GetComponent<DeflectorSphere>();
            if (sphere is null || sphere.isIntercepting) continue;
            var rb = s.GetComponent<Rigidbody>();
            if (rb is null) continue;
            rb.Velocity = PullVelocity(anchorPoints[i].Transform.Position, s.Transform.Position, attractionForceMult);
        }
    }

    public static Vector3 PullVelocity(Vector3 anchor, Vector3 sphere, float mult)
    {
        var delta = anchor - sphere;
        // With mult 1, a sphere 2 units away gets speed 10, while one 0.5 away gets 0.5 × 5 × 0.5
        // = 1.25, so it slows down smoothly instead of overshooting.
        return delta * 5f * MathF.Min(1f, delta.Length()) * mult;
    }

    private void Dispatch()
    {
        if (target is null) return;
        var chased = target;
        target = null;
        if (!IsAlive(chased)) return;
        var claim = chased.SceneObject.GetComponent<Interceptable>();
        // A ball needs an unclaimed Interceptable, which keeps two spheres off the same ball; a
        // ship is exempt, so successive scans can send several spheres at it.
        if (dTag == DeflectorTags.Bullet && (claim is null || claim.isBeingIntercepted)) return;
        DeflectorSphere? best = null;
        float bestDistance = 10000f;
        foreach (var s in spheres)
        {
            if (!IsAlive(s) || !s.ActiveSelf) continue;
            var sphere = s.GetComponent<DeflectorSphere>();
            if (sphere is null || sphere.isIntercepting) continue;
            float d = Vector3.Distance(s.Transform.Position, chased.Position);
            // The strict comparison gives a tie to the earlier sphere in the list, and spheres
            // 10000 or more units away are not picked.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = sphere;
            }
        }
        if (best is null) return;
        best.Intercept(chased);
        if (claim is not null) claim.isBeingIntercepted = true;
    }

    private void Follow()
    {
        if (attachObject is null || !IsAlive(attachObject)) return;
        var carrier = attachObject.Transform;
        // A carrier without a rigid body counts as standing still.
        float speed = PhysicsBridge.VelocityOf(attachObject).Length();
        // At speed 8 the device sits 2 units ahead of the carrier; at rest it sits directly above
        // it by heightOffset.
        Transform.Position = carrier.Position + carrier.Forward * (speed * 0.25f) + new Vector3(0f, heightOffset, 0f);
    }
}
