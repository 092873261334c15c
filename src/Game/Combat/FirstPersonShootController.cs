using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The first-person shot of the player's ship: one aimed ball at whatever the crosshair reports, from a random cannon
/// of the side the camera looks out of, then an inner cooldown in real time. On while the camera is in the ship view,
/// where it holds the game's one slow-motion request; its listeners work whether it is on or off.
/// </summary>
public class FirstPersonShootController : AbstractShootController
{
    public const string InvalidBulletMessage = "Current bullet is not valid";

    public SceneObject? BulletTemplate { get; set; }
    public List<SceneObject> ShootEffects { get; set; } = new();
    public float CooldownTime { get; set; }

    [NotSerialized] public SceneObject? m_CurrentTarget;
    [NotSerialized] public bool m_IsOnCooldown;
    [NotSerialized] public Transform? m_ShipEffectsTransform;

    private readonly Subscriptions _subs = new();
    private bool m_HoldsSlowMotion;

    /// <summary>Whether the ship view's slow motion is open on this shooter's account.</summary>
    public bool HoldsSlowMotion => m_HoldsSlowMotion;

    protected override void Start()
    {
        BaseStart();
        if (!_subs.Any)
        {
            var bus = EventManager.Instance;
            _subs.Listen(bus, OnTargetEvent, EventType.TARGET_DETECTED, EventType.TARGET_UNDETECTED);
            _subs.Listen(bus, EventType.SHIP_VIEW_SETUP, OnViewEvent);
            _subs.Listen(bus, EventType.FPS_SHOOT, OnShootEvent);
            _subs.Listen(bus, EventType.GLOBAL_VIEW_SETUP, OnViewEvent);
        }
        Enabled = false; // the ship starts in the global view
        m_ShipEffectsTransform = GetComponent<ShootController>()?.ShipEffectsTransform;
        UiAimController.MaxRange = FirstPersonRange;
    }

    protected override void OnDestroy()
    {
        // A ship that goes (sunk, or its scene unloaded) in the ship view must not leave the game slowed down.
        ReleaseSlowMotion();
        _subs.Dispose();
    }

    /// <summary>The current first-person range of the ship's stat sheet, 0 without one.</summary>
    public float FirstPersonRange => StatController?.stat.stat_fpMaxRange.calc_v ?? 0f;

    public override float CalculateMinimalBulletSpeed(IBullet bullet) => MathF.Sqrt(FirstPersonRange * G * bullet.GravityMod);

    private void OnViewEvent(EventType type, Component? sender, object? param)
    {
        if (type == EventType.SHIP_VIEW_SETUP)
        {
            Enabled = true;
            // The crew's skills may have changed the reach since the start.
            UiAimController.MaxRange = FirstPersonRange;
            if (!m_HoldsSlowMotion)
            {
                m_HoldsSlowMotion = true;
                TimeManager.Instance?.DoSlowMotion();
            }
            return;
        }
        Enabled = false;
        // Back in the global view nothing may stay slowed, even when the perk did not get to close its request.
        ReleaseSlowMotion();
    }

    /// <summary>Closes the ship view's slow-motion request when this shooter holds one; the perk calls it as it ends.</summary>
    public void ReleaseSlowMotion()
    {
        if (!m_HoldsSlowMotion) return;
        m_HoldsSlowMotion = false;
        TimeManager.Instance?.UndoSlowMotion();
    }

    private void OnTargetEvent(EventType type, Component? sender, object? param) =>
        m_CurrentTarget = type == EventType.TARGET_DETECTED ? param as SceneObject : null;

    private void OnShootEvent(EventType type, Component? sender, object? param) => Fire();

    /// <summary>One shot at the point under the middle of the view; true when a ball was launched.</summary>
    public bool Fire()
    {
        if (m_IsOnCooldown || m_CurrentTarget is null || !IsAlive(m_CurrentTarget)) return false;
        var shooter = GetComponent<ShootController>();
        if (shooter is null || shooter.ShipSides.Count == 0) return false;
        var cannons = shooter.ActiveShipSide.Cannons;
        if (cannons.Count == 0) return false;
        var cannon = cannons[GameRandom.Range(0, cannons.Count)];
        if (BulletTemplate is null || !IsAlive(BulletTemplate)) return false;
        var spawned = ObjectPool.Instance?.SpawnFromPool(BulletTemplate, cannon.Position);
        if (spawned is null) return false; // the pool is full: the shot is dropped

        if (spawned.GetComponent<BulletController>() is { } ball)
        {
            // A ray that meets nothing, or a point beyond the first-person reach, makes no shot and starts no cooldown.
            if (!AimPoint(out var point) || Vector3.Distance(point, Transform.Position) > FirstPersonRange)
            {
                ball.BulletDeactivate();
                return false;
            }
            // The solver pulls a point beyond this shooter's reach in to it: that reach is the first-person one,
            // not the broadside's, so a cannon a little farther from the point than the ship still gets a solvable throw.
            maxShootRange = FirstPersonRange;
            MakeShot(ball, ball.Transform.Position, point);
            ball.Parent = SceneObject;
            ShowMuzzleEffect(ball);
        }
        else
        {
            Log.Error(InvalidBulletMessage);
        }
        StartRoutine(Waiter(CooldownTime));
        return true;
    }

    // The fire ray sees every layer: a nearer surface in front of the target takes the shot.
    private static bool AimPoint(out Vector3 point)
    {
        point = default;
        var cam = CameraController.camera;
        if (cam is null || !IsAlive(cam)) return false;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, Physics.AllLayers)) return false;
        point = hit.Point;
        return true;
    }

    private void ShowMuzzleEffect(BulletController ball)
    {
        var effect = ShootEffects.GetRandomItem();
        if (effect is null || ObjectPool.Instance?.SpawnFromPool(effect, ball.Transform.Position) is not { } shown) return;
        if (m_ShipEffectsTransform is not null && IsAlive(m_ShipEffectsTransform)) shown.Transform.SetParent(m_ShipEffectsTransform, true);
        if (ball.Velocity != Vector3.Zero) shown.Transform.Rotation = MathEx.LookRotation(ball.Velocity, Vector3.UnitY);
    }

    /// <summary>The inner cooldown, counted in real time so that slow motion does not stretch it.</summary>
    public IEnumerator<Wait> Waiter(float t)
    {
        m_IsOnCooldown = true;
        EventManager.Instance?.PostNotification(EventType.FPS_ON_INNER_COOLDOWN, this);
        yield return Wait.RealSeconds(t);
        m_IsOnCooldown = false;
        EventManager.Instance?.PostNotification(EventType.FPS_INNER_COOLDOWN_ENDED, this);
    }
}
