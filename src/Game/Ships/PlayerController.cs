using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>
/// The player's steering: in the global view the joystick axes drive the ship and a short tap on the water sends it
/// to the tapped point; in the ship view the joystick turns the camera and letting go after a joystick move fires.
/// </summary>
public class PlayerController : Component
{
    [NotSerialized] public ShipMoveController? ship;
    [NotSerialized] public bool isActive = true;
    [NotSerialized] public bool isMovedByJoystick;
    public bool lock_GOTO;
    [NotSerialized] public SceneObject? goToFX;

    private readonly Subscriptions _subs = new();

    protected override void Start()
    {
        ship = GetComponent<ShipMoveController>();
        var events = EventManager.Instance;
        _subs.Listen(events, EventType.IThrowableStartAim, OnStartAiming);
        _subs.Listen(events, EventType.StopAim, OnStopAiming);
        _subs.Listen(events, EventType.SHIP_VIEW_SETUP, OnShipViewSetup);
        DisableTrees(); // the computer never steers the player's ship
        AimController.Instance?.SetCatShooting(CatShootPerk.FirstOn(SceneObject));
        if (GameManager.Instance is { IsContinue: true } && GetComponent<ShipController>() is { } hull) hull.CheckResurrection();
    }

    protected override void OnDestroy() => _subs.Dispose();

    public void OnStartAiming(EventType type, Component? sender, object? param) => isActive = false;

    public void OnStopAiming(EventType type, Component? sender, object? param) => isActive = true;

    public void OnShipViewSetup(EventType type, Component? sender, object? param) => ship?.Stop();

    public void MoveTo(Vector3 point) => ship?.SetDestination(point);

    /// <summary>Sails the given ship to a point by path (the mission uses it at a stage's entry and exit).</summary>
    public void MoveTo(SceneObject shipObject, Vector3 point)
    {
        DisableTrees();
        var mover = shipObject.GetComponent<ShipMoveController>();
        if (mover is null) return;
        mover.Enabled = true;
        mover.SetDestination(point);
    }

    private void DisableTrees()
    {
        foreach (var tree in GetComponents<Broadside.Engine.BehaviourTrees.BehaviorTree>()) tree.Enabled = false;
    }

    protected override void Update()
    {
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        // The keys' eased axis takes a moment to settle once they are let go; it steers only while a key or the stick
        // is held, so that its last moment cannot undo a click on the water made meanwhile.
        if ((h != 0f || v != 0f) && SteeringHeld()) HandleLongTap(h, v);
        if (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Ended)
        {
            if (!CameraController.InGlobalView && isMovedByJoystick)
                EventManager.Instance?.PostNotification(EventType.FPS_SHOOT, this);
            else if (!isMovedByJoystick && !TouchWentToInterface())
                HandleShortTap(new Vector3(Input.MousePosition, 0f));
            isMovedByJoystick = false;
        }
    }

    // A touch that began or ended on the interface never steers the ship. The selection is no sign of that: a
    // button stays selected after its window closed, and keys and the stick must steer then.
    private static bool TouchWentToInterface()
    {
        if (EventSystem.IsPointerOverUI(Input.MousePosition)) return true;
        return EventSystem.Current is { } es && es.Pointer.PressRaycast is not null;
    }

    private static bool SteeringHeld() => Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f;

    private void HandleLongTap(float h, float v)
    {
        // While a perk waits for its point on the water the pointer belongs to the aim; the keys still steer.
        if (!isActive && Input.TouchCount > 0) return;
        // The flag tells the end of a stick drag from a tap. Keys are no touch: steering by keyboard in the global
        // view must not swallow the next click on the water. In the ship view any turn arms the shot on release.
        if (Input.TouchCount > 0 || !CameraController.InGlobalView) isMovedByJoystick = true;
        if (!CameraController.InGlobalView)
        {
            CameraController.RotateCamera(new Vector3(-v, h, 0f));
            return;
        }
        EventManager.Instance?.PostNotification(EventType.JOYSTICK_USED, this);
        var direction = new Vector3(h, 0f, v);
        if (direction != Vector3.Zero) ship?.MoveByJoystick(Vector3.Normalize(direction));
    }

    public void HandleShortTap(Vector3 screenPoint)
    {
        if (!isActive || !CameraController.InGlobalView) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(screenPoint);
        // Trigger volumes, the sea surface's among them, are no water to sail to and must not swallow the tap.
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        if (!hit.SceneObject.CompareTag(Tags.Water) || lock_GOTO) return;
        EventManager.Instance?.PostNotification(EventType.GOTO_USED, this);
        StartRoutine(PlayEffect_GOTO(hit.Point));
        ship?.SetDestination(hit.Point);
    }

    private IEnumerator<Wait> PlayEffect_GOTO(Vector3 point)
    {
        var template = GameManager.Instance?.GotoEffect;
        if (!IsAlive(template))
        {
            Log.Info("Не указан эффект GOTO в GameManager!");
        }
        else if (IsAlive(goToFX))
        {
            goToFX!.Transform.Position = point;
            foreach (var ps in goToFX.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            {
                ps.Clear();
                ps.Play();
            }
        }
        else
        {
            goToFX = Instantiate(template!, point, template!.Transform.Rotation);
        }
        yield return Wait.NextFrame;
    }
}

/// <summary>A smaller steering with the joystick only.</summary>
public class JoystickPlayerController : Component
{
    [NotSerialized] public ShipMoveController? ship;

    protected override void Start() => ship = GetComponent<ShipMoveController>();

    protected override void Update()
    {
        if (!CameraController.InGlobalView)
        {
            CameraController.RotateCamera(new Vector3(-Input.GetAxis("Vertical"), Input.GetAxis("Horizontal"), 0f));
            return;
        }
        ship?.MoveByJoystick(new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical")));
    }
}
