using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// Answers every hit by a shot with a known shooter with a lightning strike on the shooter's hull, at most once a
/// tact for each shooter. Its times are counted on the ship's half-second tick.
/// </summary>
public class Retribution : Perk
{
    public SceneObject? boltEffectTemplate;
    public float boltEffectDuration = 1f;
    public float Damage;
    public float TactTime = 2f;
    [NotSerialized] public Dictionary<SceneObject, float> m_Ships = new();
    [NotSerialized] public Dictionary<SceneObject, float> m_Lightnings = new();
    [NotSerialized] public SceneObject? m_ShipGo;
    private readonly Subscriptions _subs = new();

    public override void LinkController(StatController statController)
    {
        m_ShipGo = statController.SceneObject;
        if (m_ShipGo.GetComponent<ShipController>() is { } hull) _subs.Add(() => hull.OnOnHitCallback += Hit, () => hull.OnOnHitCallback -= Hit);
        base.LinkController(statController);
    }

    public override void UnLinkController()
    {
        m_ShipGo = controller?.SceneObject ?? m_ShipGo;
        _subs.Dispose();
        foreach (var bolt in m_Lightnings.Keys)
            if (IsAlive(bolt)) Destroy(bolt);
        m_Lightnings.Clear();
        base.UnLinkController();
    }

    /// <summary>The answer to a hit by the attacker's shot.</summary>
    public void Hit(SceneObject attacker)
    {
        if (!IsAlive(attacker)) return;
        if (m_Ships.TryGetValue(attacker, out float since) && since <= TactTime) return;
        if (attacker.GetComponent<ShipController>() is not { } hull) return;
        m_Ships.TryAdd(attacker, 0f);
        hull.ChangeHealth(Damage, 0f);
        // Without a bolt template the strike still lands, unseen.
        if (boltEffectTemplate is not null && m_ShipGo is not null && IsAlive(m_ShipGo))
        {
            var bolt = Instantiate(boltEffectTemplate, m_ShipGo.Transform.Position, Quaternion.Identity);
            bolt.SetActive(true);
            if (bolt.GetComponent<LightningBoltLine>() is { } line)
            {
                line.source = m_ShipGo;
                line.destination = attacker;
            }
            m_Lightnings[bolt] = 0f;
        }
        m_Ships[attacker] = 0f;
    }

    public override void ReApply()
    {
        if (!isLinked) return;
        float step = controller!.applyTimeOut;
        foreach (var ship in m_Ships.Keys.ToList()) m_Ships[ship] += step;
        foreach (var bolt in m_Lightnings.Keys.ToList())
        {
            float shown = m_Lightnings[bolt] + step;
            if (shown > boltEffectDuration)
            {
                m_Lightnings.Remove(bolt);
                if (IsAlive(bolt)) Destroy(bolt);
            }
            else m_Lightnings[bolt] = shown;
        }
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (Damage <= 0f) yield return "Damage must be above 0, or the answer hurts nobody";
        if (boltEffectTemplate is not null && boltEffectTemplate.GetComponent<LightningBoltLine>() is null)
            yield return "boltEffectTemplate carries no LightningBoltLine";
    }
}

/// <summary>
/// A lightning bolt drawn as a jagged line from its source object to its destination object, struck anew every
/// few frames, for as long as it lives.
/// </summary>
public class LightningBoltLine : Component
{
    public SceneObject? source;
    public SceneObject? destination;
    public int segments = 8;
    public float jitter = 0.8f;
    public float height = 2.5f;
    public float restrikeSeconds = 0.06f;

    [NotSerialized] private float m_Since = float.MaxValue;
    [NotSerialized] private LineRenderer? m_Line;

    protected override void Awake() => m_Line = GetComponent<LineRenderer>();

    protected override void LateUpdate()
    {
        if (m_Line is null) return;
        if (source is null || destination is null || !IsAlive(source) || !IsAlive(destination))
        {
            m_Line.PositionCount = 0;
            return;
        }
        m_Since += Time.DeltaTime;
        if (m_Since < restrikeSeconds && m_Line.PositionCount == segments + 1) return;
        m_Since = 0f;
        var from = source.Transform.Position + Vector3.UnitY * height;
        var to = destination.Transform.Position + Vector3.UnitY * height;
        Transform.Position = from;
        m_Line.useWorldSpace = true;
        m_Line.SetPositions(Points(from, to, segments, jitter));
    }

    // The look has a random source of its own, so that drawing a bolt never changes how a battle replays.
    private static readonly Random s_Look = new(17);

    private static float Jitter(float j) => (float)(s_Look.NextDouble() * 2.0 - 1.0) * j;

    /// <summary>The bolt's corners: the two ends and, between them, points thrown off the straight line.</summary>
    public static IEnumerable<Vector3> Points(Vector3 from, Vector3 to, int segments, float jitter)
    {
        int n = Math.Max(1, segments);
        for (int i = 0; i <= n; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)n);
            if (i > 0 && i < n)
                p += new Vector3(Jitter(jitter), Jitter(jitter), Jitter(jitter));
            yield return p;
        }
    }
}
