using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>
/// The hull of a ship: hull and sail health, hits, repairs, rams and critical hits, parts breaking off, fires on a
/// damaged hull, and sinking into debris. Every weapon, perk and effect that hurts or heals a ship goes through
/// <see cref="Hit"/> or <see cref="ChangeHealth"/>; a positive amount damages, a negative one repairs.
/// </summary>
public class ShipController : Component, IHittable, ICanBlow, IBangInitiator
{
    /// <summary>Hull and sail health.</summary>
    public readonly record struct Health(float BaseHealth, float SailHealth)
    {
        public override string ToString() => $"Base Health: {BaseHealth} Sail Health: {SailHealth}";
    }

    /// <summary>One burning fire and the point it burns on.</summary>
    public struct FirePointData
    {
        public SceneObject FireEffect;
        public Transform PointTransform;
    }

    /// <summary>Above these fractions of the maximum a repair brings broken parts and hidden sails back.</summary>
    public const float MinimalBaseHpPercentage = 0.6f;
    public const float MinimalSailHpPercentage = 0.3f;

    public SceneObject? ShipPartParent;
    public List<SceneObject> FireEffects = new();
    public List<Transform> FireEffectsPoints = new();
    public int MaxFirePointsAmount;
    public SceneObject? finalExplosion;

    /// <summary>
    /// Seconds the wreck of a sunk ship (its broken hull and fallen parts) stays in the sea, and with it what is
    /// left of its fires and smoke: they stop at the sinking, fade meanwhile, and are then removed.
    /// </summary>
    public float debrisTime = 8f;

    /// <summary>Set on both ships while their boarding fight runs: hits and health changes are ignored.</summary>
    [NotSerialized] public bool IsOnBoarding;

    /// <summary>Marks a ship summoned by a perk.</summary>
    public bool isMagic { get; set; }

    [NotSerialized] public ShipCanvasController? canvas;
    [NotSerialized] public UI_Game_PlayerSliders? playerCanvas;
    [NotSerialized] public List<SailController> m_Sails = new();
    [NotSerialized] public SceneObject? m_ShipBaseState;
    [NotSerialized] public SceneObject? m_ShipCrackedState;
    [NotSerialized] public float currentReceivedDamage;
    [NotSerialized] public SceneObject? lastShotFrom;
    [NotSerialized] public StatController? statController;
    [NotSerialized] public ShipBlower? blower;

    private bool m_IsDead;
    private Health m_MaxHealth;
    private Health m_CurrentHealth;
    private List<Transform> m_FirePointsTransforms = new();
    private readonly List<FirePointData> m_InstantiatedFireEffectsData = new();
    private Transform? m_ShipEffects;
    private TargetController? m_TargetController;
    private CustomDie? customDie;
    private bool m_ListensCamera;

    /// <summary>Called with the shooter's object whenever a cannonball hits the ship.</summary>
    public event Action<SceneObject>? OnOnHitCallback;

    public Health CurrentHealth => m_CurrentHealth;

    public Health MaxHealth => m_MaxHealth;

    /// <summary>Written as is: the profile restores a resumed run's values before the ship starts.</summary>
    public float CurrentBaseHealth
    {
        get => m_CurrentHealth.BaseHealth;
        set => m_CurrentHealth = m_CurrentHealth with { BaseHealth = value };
    }

    public float CurrentSailHealth
    {
        get => m_CurrentHealth.SailHealth;
        set => m_CurrentHealth = m_CurrentHealth with { SailHealth = value };
    }

    public bool isDead => m_IsDead;

    public int BurningFires => m_InstantiatedFireEffectsData.Count;

    public bool IsBroken() => m_CurrentHealth.BaseHealth < m_MaxHealth.BaseHealth || m_CurrentHealth.SailHealth < m_MaxHealth.SailHealth;

    public float CurrentHealthPercent() => m_MaxHealth.BaseHealth == 0f ? 0f : m_CurrentHealth.BaseHealth / m_MaxHealth.BaseHealth * 100f;

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.CompareTag("ShipCrackState")) m_ShipCrackedState = child.SceneObject;
            else if (child.SceneObject.CompareTag("BaseShipState")) m_ShipBaseState = child.SceneObject;
        }
        m_Sails = GetComponentsInChildren<SailController>();
        m_TargetController = GetComponent<TargetController>();
        customDie = GetComponent<CustomDie>();
    }

    protected override void OnEnable()
    {
        StartRoutine(ShowFloatingDamage());
        var effect = GameManager.Instance?.StartShipEffect;
        if (IsAlive(effect)) StartRoutine(ShowEffectForAWhile(effect!, 2f));
    }

    protected override void Start()
    {
        statController = GetComponent<StatController>();
        float maxHull = statController?.stat?.maxBaseHP.calc_v ?? 0f;
        float maxSail = statController?.stat?.maxSailHP.calc_v ?? 0f;
        if (m_CurrentHealth.BaseHealth == 0f) m_CurrentHealth = new Health(maxHull, maxSail);
        m_MaxHealth = new Health(maxHull, maxSail);
        m_ShipEffects = Transform.Children.LastOrDefault(c => c.SceneObject.CompareTag("ShipEffects"));
        if (IsPlayerTeam)
        {
            EventManager.Instance?.AddListener(EventType.CAMERA_VIEW_CHANGED, OnCameraChange);
            m_ListensCamera = EventManager.Instance is not null;
        }
        if (GameManager.Instance is { } gm)
        {
            blower = new ShipBlower(SceneObject) { EffectTemplate = gm.BlowEffect };
            if (statController is not null) blower.BlowDamage = statController.blowDamage;
        }
        m_FirePointsTransforms = FireEffectsPoints;
        // The sails wear the colours of the side the ship fights for.
        var sailType = IsPlayerTeam ? SailType.PlayerSail : SailType.EnemySail;
        foreach (var changer in GetComponentsInChildren<ISailChanger>(includeInactive: true)) changer.ChangeSails(sailType);
    }

    protected override void OnDestroy()
    {
        if (m_ListensCamera) EventManager.Instance?.RemoveListener(EventType.CAMERA_VIEW_CHANGED, OnCameraChange);
    }

    private bool IsPlayerTeam => m_TargetController is { TeamID: TargetController.Team.Player };

    private void OnCameraChange(EventType type, Component? sender, object? param)
    {
        foreach (var sail in m_Sails)
            if (IsAlive(sail)) sail.SceneObject.SetActive(CameraController.InGlobalView);
    }

    public void ConnectCanvas(ShipCanvasController shipCanvas) => canvas = shipCanvas;

    public UI_Game_PlayerSliders ConnectPlayerCanvas(UI_Game_PlayerSliders sliders) => playerCanvas = sliders;

    public UI_Game_PlayerSliders? GetSliders() => playerCanvas;

    public virtual void Hit(IBangInitiator bang)
    {
        if (m_IsDead) return;
        if (bang is BulletController { Parent: { } shooter } && IsAlive(shooter))
        {
            OnOnHitCallback?.Invoke(shooter);
            TellTrees(shooter);
            lastShotFrom = shooter;
        }
        if (IsOnBoarding) return;
        ChangeHealth(bang.baseDmg, bang.sailDmg);
        if (bang.IsCritical) OnCriticalDamage();
    }

    // Every hit tells the ship's trees; the trees are gathered into a buffer that a nested hit does not share.
    private void TellTrees(SceneObject shooter)
    {
        var trees = s_trees.Count == 0 ? s_trees : new List<Broadside.Engine.BehaviourTrees.BehaviorTree>();
        SceneObject.GetComponents(trees);
        try
        {
            foreach (var tree in trees) tree.SendEvent(ShipTreeEvents.DamageTaken, shooter);
        }
        finally
        {
            trees.Clear();
        }
    }

    private static readonly List<Broadside.Engine.BehaviourTrees.BehaviorTree> s_trees = new();

    /// <summary>Positive amounts damage (less the ship's resistances), negative ones repair.</summary>
    public virtual void ChangeHealth(float hull, float sail)
    {
        if (IsOnBoarding) return;
        var stats = GetComponent<StatController>()?.stat;
        if (hull > 0f && stats is not null) hull *= 1f - stats.resistBase.calc_v;
        if (sail > 0f && stats is not null) sail *= 1f - stats.resistSail.calc_v;
        float newHull = Math.Clamp(m_CurrentHealth.BaseHealth - hull, -1f, Math.Max(-1f, m_MaxHealth.BaseHealth));
        float newSail = Math.Clamp(m_CurrentHealth.SailHealth - sail, -1f, Math.Max(-1f, m_MaxHealth.SailHealth));
        m_CurrentHealth = new Health(newHull, newSail);

        if (IsAlive(canvas))
        {
            canvas!.SetShipHP(newHull);
            currentReceivedDamage += hull;
        }
        if (IsAlive(playerCanvas))
        {
            playerCanvas!.SetShipHP(newHull);
            playerCanvas.SetSailHP(newSail);
        }
        foreach (var s in m_Sails)
            if (IsAlive(s)) s.SetSailHealth(Extensions.Remap(0f, m_MaxHealth.SailHealth, s.MinimalAlphaValue, 1f, newSail));

        if (newHull < 0f || m_IsDead)
        {
            // While the revival is on offer the ship neither sinks nor is offered it again; the revival's own
            // repair, made with the offer still open, goes on below like any other repair.
            if (MissionHud.Current?.Revival is { IsOpen: true }) return;
            if (CameraController.Instance is { } cam && IsAlive(cam) && cam.player is not null && ReferenceEquals(cam.player, Transform)
                && MissionHud.Current?.Revival is { CanOffer: true } offer)
            {
                OfferRevival(offer);
                return;
            }
            Sink();
            return;
        }

        if (sail < 0f && m_MaxHealth.SailHealth > 0f && newSail / m_MaxHealth.SailHealth > MinimalSailHpPercentage)
            foreach (var s in m_Sails)
                if (IsAlive(s) && !s.SceneObject.ActiveSelf) s.SceneObject.SetActive(true);
        if (hull < 0f && m_MaxHealth.BaseHealth > 0f && newHull / m_MaxHealth.BaseHealth > MinimalBaseHpPercentage && ShipPartParent is not null)
            foreach (var part in ShipPartParent.Transform.Children.ToArray())
                if (part.SceneObject.GetComponent<SailController>() is null) part.SceneObject.SetActive(true);
        UpdateFires(newHull);
    }

    private void OfferRevival(IRevivalOffer offer)
    {
        TimeManager.Instance?.DoFullStop();
        offer.Offer(this);
    }

    // The fire count follows the hull one step per change: none at full hull, all points at a tenth or less.
    private void UpdateFires(float hull)
    {
        float max = m_MaxHealth.BaseHealth;
        float wanted = Extensions.Remap(max / 10f, max, MaxFirePointsAmount, 0f, hull);
        float difference = wanted - m_InstantiatedFireEffectsData.Count;
        if (Math.Abs(difference) < 1f) return;
        if (difference > 0f)
        {
            var live = FireEffects.Where(f => IsAlive(f)).ToList();
            if (m_FirePointsTransforms.Count == 0 || live.Count == 0) return;
            var point = m_FirePointsTransforms[GameRandom.Range(0, m_FirePointsTransforms.Count)];
            var template = live[GameRandom.Range(0, live.Count)];
            var fire = Instantiate(template, point.Position, Quaternion.Identity, point.Parent);
            fire.SetActive(true);
            m_InstantiatedFireEffectsData.Add(new FirePointData { FireEffect = fire, PointTransform = point });
            m_FirePointsTransforms.Remove(point);
        }
        else if (m_InstantiatedFireEffectsData.Count > 0)
        {
            int i = GameRandom.Range(0, m_InstantiatedFireEffectsData.Count);
            var data = m_InstantiatedFireEffectsData[i];
            m_InstantiatedFireEffectsData.RemoveAt(i);
            m_FirePointsTransforms.Add(data.PointTransform);
            Destroy(data.FireEffect);
        }
    }

    /// <summary>Only the first live part under the part holder is tried, and it breaks only if critical hits break it.</summary>
    public void OnCriticalDamage()
    {
        if (ShipPartParent is null) return;
        foreach (var child in ShipPartParent.Transform.Children.ToArray())
        {
            var part = child.SceneObject.GetComponent<ShipPartController>();
            if (part is null || !child.SceneObject.ActiveSelf) continue;
            part.OnCriticalDamageDestruction();
            return;
        }
    }

    public void OnRamDamage()
    {
        if (ShipPartParent is null) return;
        foreach (var child in ShipPartParent.Transform.Children.ToArray())
        {
            var part = child.SceneObject.GetComponent<ShipPartController>();
            if (part is not null && child.SceneObject.ActiveSelf) part.OnRamDamageDestruction();
        }
    }

    public void RemoveDependantPartInAll(SceneObject part)
    {
        if (ShipPartParent is null) return;
        foreach (var child in ShipPartParent.Transform.Children)
            child.SceneObject.GetComponent<ShipPartController>()?.RemoveDependantPart(part);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        if (other.Layer != Layers.NameToLayer("Ship") || IsOnBoarding) return;
        bool sameTeam = other.GetComponent<TargetController>() is { } otherTarget && m_TargetController is not null
                        && otherTarget.TeamID == m_TargetController.TeamID;
        if (collision.ContactCount < 1) return;
        var effect = GameManager.Instance?.CollisionShipEffect;
        if (IsAlive(effect)) ObjectPool.Instance?.SpawnFromPool(effect!, collision.GetContact(0).Point);
        float mass = GetComponent<Rigidbody>()?.Mass ?? 0f;
        var stats = GetComponent<StatController>()?.stat;
        float maxHull = stats?.maxBaseHP.calc_v ?? 0f;
        float resistRam = stats?.resistRam.calc_v ?? 0f;
        // A massless body or a ship without health takes no ram damage rather than an infinite one.
        float damage = mass > 0f && maxHull > 0f
            ? (sameTeam ? 1f : 10f) * collision.RelativeVelocity.Length() * (1f - resistRam) / mass / maxHull
            : 0f;
        ChangeHealth(damage, 0f);
        OnRamDamage();
    }

    /// <summary>The one-time death: crew lost, parts to debris, the broken look, the death post and removal.</summary>
    public virtual void Sink()
    {
        if (m_IsDead) return;
        m_IsDead = true;
        // A death of its own may be given to a ship after it woke (a boss set up by its mission).
        if (!IsAlive(customDie)) customDie = GetComponent<CustomDie>();
        if (customDie is not null && IsAlive(customDie))
        {
            customDie.SetController(statController);
            customDie.Die();
            return;
        }
        GetComponent<CrewController>()?.DamageCrewOnShipDead();
        m_ShipBaseState?.SetActive(false);
        if (ShipPartParent is not null)
        {
            var parts = ShipPartParent.Transform.Children.Select(c => c.SceneObject.GetComponent<ShipPartController>())
                .Where(p => p is not null).ToList();
            foreach (var p in parts) p!.Sink();
        }
        var shipVelocity = GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        var holder = MissionController.ActiveLevel is { } level && IsAlive(level) ? level.ShipPartsParent : null;
        if (m_ShipCrackedState is not null)
        {
            m_ShipCrackedState.SetActive(true);
            foreach (var piece in m_ShipCrackedState.Transform.Children.ToArray())
            {
                var rb = piece.SceneObject.GetComponent<Rigidbody>() ?? piece.SceneObject.AddComponent<Rigidbody>();
                rb.Mass = 1f;
                rb.Velocity += shipVelocity;
                rb.AddTorque(new Vector3(GameRandom.RangeInclusive(-1, 1) * 30f, 0.6f, 0f));
                rb.AngularDrag = 2f;
                rb.Drag = GameRandom.Range(7f, 15f);
                SunkenDebris.Watch(rb);
            }
            ShipPartParent?.Transform.SetParent(m_ShipCrackedState.Transform, true);
            m_ShipCrackedState.Transform.SetParent(holder, true);
        }
        if (m_ShipEffects is not null)
        {
            m_ShipEffects.SetParent(holder, true);
            EndWithWreck(m_ShipEffects.SceneObject);
        }
        if (m_ShipCrackedState is not null) Destroy(m_ShipCrackedState, Math.Max(0f, debrisTime));

        object? param = GetComponent<PlayerController>() is not null && m_CurrentHealth.BaseHealth >= 0f ? null : m_TargetController;
        EventManager.Instance?.PostNotification(EventType.SHIP_DEAD, this, param);

        var burn = Transform.Find("ShipBurn(Clone)");
        if (burn is not null)
        {
            burn.SetParent(null, true);
            EndWithWreck(burn.SceneObject);
        }
        StartRoutine(SinkRoutine());
    }

    // An effect that outlives the ship stops emitting at once (what is in the air fades) and goes with the wreck.
    private void EndWithWreck(SceneObject effect)
    {
        foreach (var ps in effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) ps.Stop();
        Destroy(effect, Math.Max(0f, debrisTime));
    }

    private IEnumerator<Wait> SinkRoutine()
    {
        if (finalExplosion is not null && IsAlive(finalExplosion)) finalExplosion.SetActive(true);
        yield return Wait.Seconds(0.1);
        if (m_TargetController is not null) TargetController.RemoveController(m_TargetController.TeamID, m_TargetController);
        Destroy(SceneObject);
    }

    /// <summary>Full restore through the ordinary repair path (bars, sails, parts, fires).</summary>
    public void Resurrection()
    {
        m_CurrentHealth = new Health(0f, 0f);
        if (ShipPartParent is not null)
            foreach (var part in ShipPartParent.Transform.Children.ToArray()) part.SceneObject.SetActive(true);
        int hullSteps = (int)MathF.Floor(m_MaxHealth.BaseHealth) + 1;
        for (int i = 0; i < hullSteps; i++) ChangeHealth(-1f, 0f);
        int sailSteps = (int)MathF.Floor(m_MaxHealth.SailHealth) + 1;
        for (int i = 0; i < sailSteps; i++) ChangeHealth(0f, -1f);
    }

    /// <summary>On a resumed run a ship restored below zero is offered its revival once.</summary>
    public void CheckResurrection()
    {
        if (m_CurrentHealth.BaseHealth >= 0f) return;
        if (CameraController.Instance is { } cam && IsAlive(cam) && cam.player is not null && ReferenceEquals(cam.player, Transform)
            && MissionHud.Current?.Revival is { CanOffer: true } offer)
            OfferRevival(offer);
    }

    /// <summary>Closes the revival pause; a hull still below zero sinks the ship.</summary>
    public void TimeUnDoFullStop()
    {
        TimeManager.Instance?.UnDoFullStop();
        if (m_CurrentHealth.BaseHealth < 0f) Sink();
    }

    public void Blow()
    {
        if (!m_IsDead && blower is not null) blower.Blow();
    }

    /// <summary>Removal without sinking, with the ship effect shown for its last two seconds.</summary>
    public void DeleteShip()
    {
        SceneObject? copy = null;
        var effect = GameManager.Instance?.StartShipEffect;
        if (IsAlive(effect)) copy = Instantiate(effect!, Transform.Position, Quaternion.Identity, Transform);
        StartRoutine(DeleteAfter(copy));
    }

    private IEnumerator<Wait> DeleteAfter(SceneObject? copy)
    {
        yield return Wait.Seconds(2);
        if (copy is not null) Destroy(copy);
        Destroy(SceneObject);
    }

    private IEnumerator<Wait> ShowEffectForAWhile(SceneObject template, float seconds)
    {
        var copy = Instantiate(template, Transform.Position, Quaternion.Identity, Transform);
        yield return Wait.Seconds(seconds);
        Destroy(copy);
    }

    private IEnumerator<Wait> ShowFloatingDamage()
    {
        while (true)
        {
            if (currentReceivedDamage > 0f)
            {
                if (IsAlive(canvas)) canvas!.ShowFloatingText(-currentReceivedDamage);
                currentReceivedDamage = 0f;
            }
            yield return Wait.Seconds(GameRandom.Range(0.2f, 0.6f));
        }
    }

    // The hull is never the source of a bang.
    public float baseDmg => throw new NotImplementedException();
    public float sailDmg => throw new NotImplementedException();
    public float crewDmg => throw new NotImplementedException();
    public float bang_force => throw new NotImplementedException();
    public Vector3 bang_position => throw new NotImplementedException();
    public float bang_radius => throw new NotImplementedException();
    public float bang_modifier => throw new NotImplementedException();
    public bool IsCritical => throw new NotImplementedException();
}
