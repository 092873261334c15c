using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Ships;

/// <summary>
/// The hull of a ship: hits, repairs, rams and critical hits, and the revival offer. Every weapon, perk and effect
/// that hurts or heals a ship goes through <see cref="Hit"/> or <see cref="ChangeHealth"/>; a positive amount
/// damages, a negative one repairs. The health (<see cref="ShipHealth"/>), the fires (<see cref="ShipFires"/>), the
/// parts and sails (<see cref="ShipParts"/>) and the sinking into debris (<see cref="ShipSinking"/>) keep their own rules.
/// </summary>
public class ShipController : Component, IHittable, ICanBlow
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

    private readonly ShipHealth m_Health = new();
    private readonly ShipFires m_Fires = new();
    private readonly ShipParts m_Parts;
    private readonly ShipSinking m_Sinking;
    private readonly ShipSeparation m_Separation = new();
    private Transform? m_ShipEffects;
    private TargetController? m_TargetController;
    private readonly Subscriptions _subs = new();

    public ShipController()
    {
        m_Parts = new ShipParts(this);
        m_Sinking = new ShipSinking(this);
    }

    /// <summary>Called with the shooter's object whenever a cannonball hits the ship.</summary>
    public event Action<SceneObject>? OnOnHitCallback;

    public Health CurrentHealth => m_Health.Current;

    public Health MaxHealth => m_Health.Max;

    /// <summary>Written as is: the profile restores a resumed run's values before the ship starts.</summary>
    public float CurrentBaseHealth
    {
        get => m_Health.Current.BaseHealth;
        set => m_Health.Current = m_Health.Current with { BaseHealth = value };
    }

    public float CurrentSailHealth
    {
        get => m_Health.Current.SailHealth;
        set => m_Health.Current = m_Health.Current with { SailHealth = value };
    }

    public bool isDead => m_Sinking.IsDead;

    public int BurningFires => m_Fires.Count;

    public bool IsBroken() => m_Health.IsBroken;

    public float CurrentHealthPercent() => m_Health.HullPercent;

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.CompareTag(Tags.ShipCrackState)) m_ShipCrackedState = child.SceneObject;
            else if (child.SceneObject.CompareTag(Tags.BaseShipState)) m_ShipBaseState = child.SceneObject;
        }
        m_Sails = GetComponentsInChildren<SailController>();
        m_TargetController = GetComponent<TargetController>();
        m_Sinking.Awake();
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
        m_Health.Start(statController?.stat?.maxBaseHP.calc_v ?? 0f, statController?.stat?.maxSailHP.calc_v ?? 0f);
        m_ShipEffects = Transform.Children.LastOrDefault(c => c.SceneObject.CompareTag(Tags.ShipEffects));
        if (IsPlayerTeam) _subs.Listen(EventManager.Instance, EventType.CAMERA_VIEW_CHANGED, OnCameraChange);
        if (GameManager.Instance is { } gm)
        {
            blower = new ShipBlower(SceneObject) { EffectTemplate = gm.BlowEffect };
            if (statController is not null) blower.BlowDamage = statController.blowDamage;
        }
        m_Fires.UsePoints(FireEffectsPoints);
        // The sails wear the colours of the side the ship fights for.
        var sailType = IsPlayerTeam ? SailType.PlayerSail : SailType.EnemySail;
        foreach (var changer in GetComponentsInChildren<ISailChanger>(includeInactive: true)) changer.ChangeSails(sailType);
    }

    protected override void OnDestroy() => _subs.Dispose();

    private bool IsPlayerTeam => m_TargetController is { TeamID: TargetController.Team.Player };

    private void OnCameraChange(EventType type, Component? sender, object? param) => m_Parts.ShowSails(CameraController.InGlobalView);

    public void ConnectCanvas(ShipCanvasController shipCanvas) => canvas = shipCanvas;

    public UI_Game_PlayerSliders ConnectPlayerCanvas(UI_Game_PlayerSliders sliders) => playerCanvas = sliders;

    public UI_Game_PlayerSliders? GetSliders() => playerCanvas;

    public virtual void Hit(IBangInitiator bang)
    {
        if (isDead) return;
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

    // Every hit tells the ship's trees, looked up again only once the ship's components changed; the walk is over that copy.
    private void TellTrees(SceneObject shooter)
    {
        foreach (var tree in m_Trees.Get(SceneObject)) tree.SendEvent(ShipTreeEvents.DamageTaken, shooter);
    }

    private ComponentsLookup<Broadside.Engine.BehaviourTrees.BehaviorTree> m_Trees;
    private ComponentLookup<StatController> m_Stats;

    /// <summary>Positive amounts damage (less the ship's resistances), negative ones repair.</summary>
    public virtual void ChangeHealth(float hull, float sail)
    {
        if (IsOnBoarding) return;
        (hull, sail) = m_Health.Change(hull, sail, m_Stats.Get(SceneObject)?.stat);
        var (newHull, newSail) = (m_Health.Current.BaseHealth, m_Health.Current.SailHealth);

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
        m_Parts.ShowSailHealth(newSail, m_Health.Max.SailHealth);

        if (newHull < 0f || isDead)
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

        if (sail < 0f && m_Health.SailAbove(MinimalSailHpPercentage)) m_Parts.ShowHiddenSails();
        if (hull < 0f && m_Health.HullAbove(MinimalBaseHpPercentage)) m_Parts.ShowHullParts();
        m_Fires.Follow(newHull, m_Health.Max.BaseHealth, MaxFirePointsAmount, FireEffects);
    }

    private void OfferRevival(IRevivalOffer offer)
    {
        TimeManager.Instance?.DoFullStop();
        offer.Offer(this);
    }

    /// <summary>Only the first live part under the part holder is tried, and it breaks only if critical hits break it.</summary>
    public void OnCriticalDamage() => m_Parts.BreakOnCriticalHit();

    public void OnRamDamage() => m_Parts.BreakOnRam();

    public void RemoveDependantPartInAll(SceneObject part) => m_Parts.RemoveDependantPart(part);

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        if (other.Layer != Layers.NameToLayer("Ship")) return;
        if (other.GetComponent<ShipController>() is { } otherHull) m_Separation.Touch(otherHull);
        if (IsOnBoarding) return;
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

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject.GetComponent<ShipController>() is { } otherHull) m_Separation.Leave(otherHull);
    }

    protected override void FixedUpdate() => m_Separation.Step(this);

    /// <summary>The one-time death: crew lost, parts to debris, the broken look, the death post and removal.</summary>
    public virtual void Sink() => m_Sinking.Sink(m_Parts, m_ShipEffects, m_TargetController);

    /// <summary>Full restore through the ordinary repair path (bars, sails, parts, fires).</summary>
    public void Resurrection()
    {
        m_Health.Current = new Health(0f, 0f);
        m_Parts.ShowAll();
        int hullSteps = (int)MathF.Floor(m_Health.Max.BaseHealth) + 1;
        for (int i = 0; i < hullSteps; i++) ChangeHealth(-1f, 0f);
        int sailSteps = (int)MathF.Floor(m_Health.Max.SailHealth) + 1;
        for (int i = 0; i < sailSteps; i++) ChangeHealth(0f, -1f);
    }

    /// <summary>On a resumed run a ship restored below zero is offered its revival once.</summary>
    public void CheckResurrection()
    {
        if (m_Health.Current.BaseHealth >= 0f) return;
        if (CameraController.Instance is { } cam && IsAlive(cam) && cam.player is not null && ReferenceEquals(cam.player, Transform)
            && MissionHud.Current?.Revival is { CanOffer: true } offer)
            OfferRevival(offer);
    }

    /// <summary>Closes the revival pause; a hull still below zero sinks the ship.</summary>
    public void TimeUnDoFullStop()
    {
        TimeManager.Instance?.UnDoFullStop();
        if (m_Health.Current.BaseHealth < 0f) Sink();
    }

    public void Blow()
    {
        if (!isDead && blower is not null) blower.Blow();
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
}
