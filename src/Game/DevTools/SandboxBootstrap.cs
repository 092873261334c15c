using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.DevTools;

/// <summary>
/// Lets a ship scene run when started directly, without the root object: makes the event bus, the time scale and
/// the object pool when they are missing, hooks the ship paths to the ground, connects the player's bars and keeps
/// the camera over the player's ship. With no guns in such a scene, <see cref="hitKey"/> lands a critical hit on
/// the enemy ship nearest to the player, so that damage, fires, breaking parts and sinking can be watched.
/// </summary>
public class SandboxBootstrap : Component
{
    public ShipController? player;
    public UI_Game_PlayerSliders? playerBars;
    public Camera? followCamera;

    /// <summary>A point the player's ship sails for from the start, so that its wake and the following camera can be watched; none leaves it still.</summary>
    public Transform? course;

    /// <summary>Hull and sail damage dealt to every ship once at the start, so that bars, numbers and fire show.</summary>
    public float openingDamage;

    /// <summary>Frames before the opening damage.</summary>
    public int openingDelayFrames = 40;

    /// <summary>The opening damage comes in this many equal blows, <see cref="openingInterval"/> seconds apart.</summary>
    public int openingHits = 1;

    public float openingInterval = 0.5f;

    public Key hitKey = Key.Space;
    public float hitHull = 150f;
    public float hitSail = 40f;
    public float hitCrew = 4f;

    private Vector3 m_CameraOffset;

    private sealed record Shot(float baseDmg, float sailDmg, float crewDmg, Vector3 bang_position) : IBangInitiator
    {
        public float bang_force => 0f;
        public float bang_radius => 0f;
        public float bang_modifier => 1f;
        public bool IsCritical => true;
    }

    protected override void Update()
    {
        if (hitKey == Key.None || !Input.GetKeyDown(hitKey) || player is null || !IsAlive(player)) return;
        var from = player.Transform.Position;
        var target = FindObjectsByType<ShipController>()
            .Where(s => !s.isDead && s.GetComponent<TargetController>() is { } t && TargetController.AreHostile(t.TeamID, TargetController.Team.Player))
            .OrderBy(s => Vector3.DistanceSquared(s.Transform.Position, from))
            .FirstOrDefault();
        if (target is null) return;
        var shot = new Shot(hitHull, hitSail, hitCrew, target.Transform.Position);
        foreach (var receiver in target.GetComponents<IHittable>()) receiver.Hit(shot);
    }

    protected override void Awake()
    {
        if (EventManager.Instance is null) _ = new EventManager();
        if (TimeManager.Instance is null) _ = new TimeManager();
        if (ObjectPool.Instance is null) _ = new ObjectPool();
        ShipNavigation.Install();
    }

    protected override void Start()
    {
        if (player is not null && followCamera is not null) m_CameraOffset = followCamera.Transform.Position - player.Transform.Position;
        StartRoutine(AfterShipsStart());
    }

    private IEnumerator<Wait> AfterShipsStart()
    {
        yield return Wait.NextFrame;
        if (player is not null && IsAlive(player) && playerBars is not null)
        {
            player.ConnectPlayerCanvas(playerBars);
            playerBars.SetShipHP(player.CurrentBaseHealth);
            player.GetComponent<CrewController>()?.ConnectPlayerCanvas(playerBars);
        }
        if (course is not null && player is not null && IsAlive(player)) player.GetComponent<ShipMoveController>()?.SetDestination(course.Position);
        for (int i = 0; i < openingDelayFrames; i++) yield return Wait.NextFrame;
        if (openingDamage <= 0f) yield break;
        int hits = Math.Max(1, openingHits);
        float blow = openingDamage / hits;
        for (int i = 0; i < hits; i++)
        {
            if (i > 0) yield return Wait.Seconds(openingInterval);
            foreach (var ship in FindObjectsByType<ShipController>())
            {
                if (ship.isDead) continue;
                ship.ChangeHealth(blow, blow);
                ship.GetComponent<CrewController>()?.DamageCrewOnSea(blow * 0.1f);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (player is null || !IsAlive(player) || followCamera is null) return;
        followCamera.Transform.Position = player.Transform.Position + m_CameraOffset;
    }
}

/// <summary>The player's hull and crew bars of a ship scene started on its own: two sliders on the screen.</summary>
public class SandboxPlayerBars : UI_Game_PlayerSliders
{
    public Slider? hullSlider;

    public override void SetShipHP(float value)
    {
        base.SetShipHP(value);
        if (hullSlider is null) return;
        if (SandboxMax(out float hull, out _)) hullSlider.MaxValue = hull;
        hullSlider.Value = value;
    }

    public override void SetCrewHP(float value)
    {
        base.SetCrewHP(value);
        if (crewSlider is null) return;
        if (SandboxMax(out _, out float crew)) crewSlider.MaxValue = crew;
        crewSlider.Value = value;
    }

    private bool SandboxMax(out float hull, out float crew)
    {
        var boot = FindFirstObjectByType<SandboxBootstrap>();
        var ship = boot?.player;
        hull = ship is not null && IsAlive(ship) ? ship.MaxHealth.BaseHealth : 0f;
        crew = ship is not null && IsAlive(ship) ? ship.GetComponent<CrewController>()?.TotalMaxHP() ?? 0f : 0f;
        return ship is not null && IsAlive(ship);
    }
}
