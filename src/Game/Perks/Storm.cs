using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>A storm placed at a point of the sea, hurting every ship inside its zone at a fixed rhythm.</summary>
public class Storm : ActivePerk, IThrowable
{
    public float DamagePerTact;
    public float TactTime = 1f;
    public float StormRadius = 10f;
    public SceneObject? EffectZone;
    public float maxRange = 100f;
    public string icon = "";

    public string TextOnScreen => VisibleName;

    public Transform? CenterPoint => EffectZone is not null && IsAlive(EffectZone) ? EffectZone.Transform : null;

    float IThrowable.maxRange => maxRange;

    string IThrowable.icon => icon;

    public override void LinkController(StatController statController)
    {
        if (EffectZone is not null)
        {
            EffectZone = Instantiate(EffectZone);
            EffectZone.GetComponent<StormZone>()?.Init(TactTime, DamagePerTact, StormRadius);
            EffectZone.SetActive(false);
        }
        base.LinkController(statController);
    }

    public override void Activate() => EventManager.Instance?.PostNotification(EventType.IThrowableStartAim, null, this);

    public void OnPointClick(Vector3 point)
    {
        // A second tap inside the picker's closing delay must not move a storm already raging.
        if (EffectZone is null || !IsAlive(EffectZone) || !canActivate) return;
        EffectZone.Transform.Position = point;
        EffectZone.SetActive(true);
        base.Activate();
    }

    /// <summary>A computer captain throws the storm onto the middle of its targets.</summary>
    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends)
    {
        if (targets.Count > 0) OnPointClick(GetAverageCoordinates(targets));
    }

    public override void DeActivate()
    {
        PerkVisual.Hide(EffectZone);
        base.DeActivate();
    }

    public override void UnLinkController()
    {
        base.UnLinkController();
        // Every re-initialisation of the crew's perks links a fresh copy, so the old one goes.
        PerkVisual.Remove(EffectZone);
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (EffectZone is null) yield return "EffectZone is empty: the perk places no storm";
        else if (EffectZone.GetComponent<StormZone>() is null) yield return "EffectZone carries no StormZone";
        if (activeTime <= 0f) yield return "activeTime must be above 0, or the storm never ends";
    }
}

/// <summary>
/// The storm's zone: a trigger sphere that keeps one timer per ship inside, counted in physics steps from the
/// moment the ship entered; every full tact the ship's hull takes the damage. No side is spared.
/// </summary>
public class StormZone : Component
{
    public float m_TactTime;
    public float m_DamagePerTact;
    [NotSerialized] public SphereCollider? m_Collider;
    [NotSerialized] public Dictionary<SceneObject, StormImpact> m_ShipsInZone = new();

    public void Init(float tactTime, float damage, float radius)
    {
        m_Collider = GetComponent<SphereCollider>() ?? SceneObject.AddComponent<SphereCollider>();
        m_Collider.IsTrigger = true;
        m_TactTime = tactTime;
        m_DamagePerTact = damage;
        m_Collider.Radius = radius;
    }

    protected override void OnTriggerEnter(Collider other) => Enter(other.SceneObject);

    protected override void OnTriggerStay(Collider other) => Stay(other.SceneObject, Time.FixedDeltaTime);

    protected override void OnTriggerExit(Collider other) => m_ShipsInZone.Remove(other.SceneObject);

    public void Enter(SceneObject other)
    {
        if (m_ShipsInZone.ContainsKey(other) || other.GetComponent<ShipController>() is not { } ship) return;
        m_ShipsInZone[other] = new StormImpact(ship, m_TactTime, m_DamagePerTact);
    }

    public void Stay(SceneObject other, float step)
    {
        if (m_ShipsInZone.TryGetValue(other, out var impact)) impact.IncreaseTime(step);
        else Enter(other);
    }

    /// <summary>One ship's timer inside the zone.</summary>
    public sealed class StormImpact
    {
        public ShipController m_Ship;
        public float m_TactTime;
        public float m_Damage;
        public float m_CurrentTime;

        public StormImpact(ShipController ship, float tactTime, float damage)
        {
            m_Ship = ship;
            m_TactTime = tactTime;
            m_Damage = damage;
        }

        public void IncreaseTime(float step)
        {
            m_CurrentTime += step;
            if (m_CurrentTime <= m_TactTime) return;
            if (IsAlive(m_Ship)) m_Ship.ChangeHealth(m_Damage, 0f);
            m_CurrentTime = 0f;
        }
    }
}
