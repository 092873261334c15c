using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>
/// A projectile that, on its first collision, knocks loose the props held still around the point of impact and
/// pushes them away, then removes itself; unspent, it removes itself after its life time.
/// </summary>
public class ExplosiveProjectile : Component
{
    public float radius = 1f;
    public float forceMult = 1f;
    public float selfDestructTimer = 10f;
    [NotSerialized] public Vector3 explosionPos;
    public bool testDebug;
    private bool _spent;

    protected override void Start() => Destroy(SceneObject, selfDestructTimer);

    protected override void OnCollisionEnter(Collision collision) => Explode(collision.Collider.SceneObject);

    public void Explode(SceneObject struck)
    {
        if (_spent) return;
        _spent = true;
        if (testDebug)
        {
            Log.Info("Cannon ball has hit: " + struck.Name);
        }
        else
        {
            explosionPos = Transform.Position;
            foreach (var c in Physics.OverlapSphere(explosionPos, radius))
            {
                var rb = c.AttachedRigidbody;
                if (rb is null || !rb.IsKinematic) continue;
                rb.IsKinematic = false;
                var root = c.Transform.Root.Position;
                var q = new Vector3(root.X, explosionPos.Y, root.Z);
                rb.AddForceAtPosition(forceMult * MathEx.SafeNormalize(rb.Position - q), q, ForceMode.Impulse);
            }
        }
        Destroy(SceneObject);
    }
}
