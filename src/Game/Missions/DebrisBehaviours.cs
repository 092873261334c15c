using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Missions;

// The sea's and the wreckage's small components: debris flung from a sinking ship or a broken tower, the water
// that splashes and slows what lands in it, the sand that swallows broken fortress pieces.

/// <summary>Flings a random number of pieces of each of its templates, each by its own chance, as it starts.</summary>
public class DebrisSpawner : Component
{
    public SceneObject[] debrisTemplates = Array.Empty<SceneObject>();
    public float[] chance = Array.Empty<float>();
    public int[] min = Array.Empty<int>();
    public int[] max = Array.Empty<int>();
    public float forceMult = 1f;
    public float torqueMult = 1f;

    protected override void Start() => Spawn();

    public void Spawn()
    {
        for (int i = 0; i < debrisTemplates.Length; i++)
        {
            // The lists run side by side; a template without its numbers is skipped rather than read past the end.
            if (i >= chance.Length || i >= min.Length || i >= max.Length)
            {
                Log.Error($"DebrisSpawner on \"{Name}\": template {i} has no chance, min or max");
                break;
            }
            if (debrisTemplates[i] is not { } template) continue;
            int n = GameRandom.RangeInclusive(min[i], max[i]);
            for (int k = 0; k < n; k++)
            {
                if (chance[i] < GameRandom.RangeInclusive(0, 100)) continue;
                var piece = Instantiate(template, Transform.Position, Quaternion.Identity);
                if (piece.GetComponent<Rigidbody>() is not { } rb) continue;
                rb.Velocity = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(1f, 2f), GameRandom.Range(-1f, 1f)) * forceMult;
                rb.AddTorque(new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f)) * torqueMult);
            }
        }
    }
}

/// <summary>A flying piece whose smoke trail ends when it meets the water (or any trigger).</summary>
public class DebrisController : Component
{
    public bool useParticleSystem;
    [NotSerialized] public ParticleEmitter? ps;

    protected override void Start()
    {
        if (useParticleSystem) ps = GetComponentInChildren<ParticleEmitter>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (useParticleSystem && ps is not null && IsAlive(ps)) ps.Stop();
    }
}

/// <summary>The water's surface trigger: a splash for whatever falls in (bullets splash on their own), and drag on debris.</summary>
public class SmartWater : Component
{
    public List<SceneObject> splashTemplates = new();
    public bool useWaterDamping;
    public float drag = 2f;
    public float angularDrag = 2f;

    protected override void OnTriggerEnter(Collider other) => Enter(other.AttachedRigidbody?.SceneObject ?? other.SceneObject);

    public void Enter(SceneObject who)
    {
        if (who.CompareTag(Tags.Bullet)) return;
        if (useWaterDamping && who.CompareTag(Tags.Debris) && who.GetComponent<Rigidbody>() is { } rb)
        {
            if (rb.Drag < drag) rb.Drag = drag;
            if (rb.AngularDrag < angularDrag) rb.AngularDrag = angularDrag;
        }
        if (splashTemplates.Count == 0) return;
        var splash = splashTemplates[GameRandom.Range(0, splashTemplates.Count)];
        if (splash is not null) ObjectPool.Instance?.SpawnFromPool(splash, who.Transform.Position);
    }
}

/// <summary>Sand in which broken fortress pieces sink: a piece that lands slides a little way in and stays.</summary>
public class StickySand : Component
{
    public const string BreakMessage = "break";

    public float sinkTime = 1f;
    public float sinkTimeMult = 1f;
    public float sinkDistance = 1f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var piece = collision.SceneObject;
        if (!piece.CompareTag(Tags.FortressDestructible) && !piece.CompareTag(Tags.FortressCore)) return;
        if (collision.Rigidbody is not { } rb) return;
        rb.IsKinematic = true;
        rb.DetectCollisions = false;
        var start = rb.Position;
        var direction = collision.RelativeVelocity.LengthSquared() > 1e-8f ? Vector3.Normalize(collision.RelativeVelocity) : Vector3.Zero;
        // The point lies sinkDistance along the impact from where the piece touched (the distance scales the
        // direction only: scaling the position as well would throw the piece across the map).
        var sinkPoint = start + direction * sinkDistance;
        StartRoutine(Sink(rb, start, sinkPoint));
    }

    private IEnumerator<Wait> Sink(Rigidbody rb, Vector3 start, Vector3 sinkPoint)
    {
        float tick = sinkTime;
        yield return Wait.FixedStep;
        while (IsAlive(rb))
        {
            rb.Position = sinkPoint + (start - sinkPoint) * Math.Clamp(tick, 0f, 1f);
            tick -= Time.FixedDeltaTime * sinkTimeMult;
            if (tick <= 0f)
            {
                Log.Info(BreakMessage);
                yield break;
            }
            yield return Wait.FixedStep;
        }
    }
}

/// <summary>
/// Lengthens a water plane by whole squares of 400 units along z and stretches its colliders to match. An authoring
/// action (the developer tool runs it on a scene); it does nothing while the game plays.
/// </summary>
public class WaterExtender : Component
{
    public const float SquareLength = 400f;

    public SceneObject? square;
    public uint quantity;
    public Vector3 coliderCenter;
    public Vector3 coliderSize;
    /// <summary>The squares of the last rebuild; kept in the file so that the next rebuild replaces them.</summary>
    public List<SceneObject>? extraSquares;

    public void RecreateSquares()
    {
        if (extraSquares is { Count: > 0 })
        {
            foreach (var s in extraSquares)
                if (IsAlive(s)) DestroyImmediate(s);
            extraSquares.Clear();
        }
        else
        {
            extraSquares = new List<SceneObject>();
        }
        if (quantity > 0 && square is not null)
            for (int i = 1; i <= quantity; i++)
                extraSquares.Add(Instantiate(square, Transform.Position + new Vector3(0f, 0f, SquareLength * i), Quaternion.Identity, Transform));
        foreach (var box in GetComponentsInChildren<BoxCollider>())
        {
            if (!box.Enabled) continue;
            box.Center = coliderCenter + new Vector3(0f, 0f, SquareLength / 2f * quantity);
            box.Size = coliderSize + new Vector3(0f, 0f, SquareLength * quantity);
        }
    }
}
