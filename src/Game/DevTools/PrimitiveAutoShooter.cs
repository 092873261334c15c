using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.DevTools;

/// <summary>
/// A target-practice gun: looks around for colliders of the ship layer and, while it has a target, throws copies
/// of a projectile at it with a little random spread.
/// </summary>
public class PrimitiveAutoShooter : Component
{
    /// <summary>A fortress's broken pieces.</summary>
    public static int TargetLayerMask => 1 << GameLayers.TowerPart;
    private const float TargetReach = 100f;

    public Transform? gunPoint;
    public SceneObject? projectileTemplate;
    public float projForce = 40f;
    public float fireInterval = 0.3f;
    public float fireSpread = 0.1f;
    public float detectRadius = 20f;
    public float checkInterval = 0.3f;
    public Vector3 offset;

    [NotSerialized] public Transform? target;
    [NotSerialized] public bool firing;
    private Routine? _firing;

    protected override void Awake() => StartRoutine(Search());

    private IEnumerator<Wait> Search()
    {
        while (true)
        {
            yield return Wait.Seconds(checkInterval);
            SearchOnce();
        }
    }

    /// <summary>One look around: the last collider found in reach is the target; none stops the firing.</summary>
    internal void SearchOnce()
    {
        var found = Physics.OverlapSphere(Transform.Position, detectRadius, TargetLayerMask);
        bool any = false;
        foreach (var collider in found)
        {
            if (Vector3.Distance(collider.Transform.Position, Transform.Position) >= TargetReach) continue;
            any = true;
            target = collider.Transform.Root;
            if (!firing)
            {
                firing = true;
                _firing = StartRoutine(Fire());
            }
            Log.Info("Target: " + target.SceneObject.Name);
        }
        if (any) return;
        firing = false;
        StopRoutine(_firing);
        _firing = null;
        target = null;
    }

    private IEnumerator<Wait> Fire()
    {
        while (firing)
        {
            Shoot();
            yield return Wait.Seconds(fireInterval);
        }
    }

    internal void Shoot()
    {
        if (projectileTemplate is null || gunPoint is null || target is null) return;
        var shot = Instantiate(projectileTemplate, gunPoint.Position, Quaternion.Identity);
        var d = Vector3.Normalize(target.Position + offset - gunPoint.Position);
        float rx = GameRandom.Range(-fireSpread, fireSpread), ry = GameRandom.Range(-fireSpread, fireSpread), rz = GameRandom.Range(-fireSpread, fireSpread);
        if (shot.GetComponent<Rigidbody>() is { } body) body.Velocity = new Vector3(d.X + rx, d.Y + 4f * ry, d.Z + rz) * projForce;
    }
}
