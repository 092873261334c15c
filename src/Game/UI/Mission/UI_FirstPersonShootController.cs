using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The first-person controls of the mission interface: in the side view the shooting stick, the aim mark, the
/// switch-side and the exit buttons replace the movement stick and the officer controls; the knob shows whether the
/// gun is ready. On the desktop the mouse turns the view, the left button fires and Escape leaves.
/// </summary>
public class UI_FirstPersonShootController : Component, IFirstPersonControls
{
    public SceneObject? movementJoystick;
    public SceneObject? shootingJoystick;
    public SceneObject? officersPanel;
    public FirstPersonShootingExitButton? fpsExitButton;
    public Button? SwitchSideButton;
    public Image? Knob;
    public string KnobSprite = "";
    public string FireSprite = "";
    public SceneObject? AimObject;

    /// <summary>The player ship's first-person perk, stored by the perk when it is linked.</summary>
    [NotSerialized] public FirstPersonShootingPerk? fpsPerk;

    FirstPersonShootingPerk? IFirstPersonControls.fpsPerk { get => fpsPerk; set => fpsPerk = value; }

    /// <summary>Presses the first-person perk's control; the perk bar sets it when it makes the perk's slot.</summary>
    [NotSerialized] public Action? fpsPerkEnterButtonAction;

    [NotSerialized] public bool m_IsInShipView;

    private Action? _onExitButtonClicked;
    private readonly Subscriptions _subs = new();
    private Vector2 m_LastMouse;

    /// <summary>The camera's view toggle waits here; the controls themselves never raise it.</summary>
    public event Action? OnOnExitButtonClicked
    {
        add => _onExitButtonClicked += value;
        remove => _onExitButtonClicked -= value;
    }

    public event Action? OnOnSwitchSideButtonClicked;

    public void Initialize(FirstPersonShootingPerk perk) => fpsPerk = perk;

    /// <summary>Binds the switch-side button to the handlers present now; handlers added later are not bound.</summary>
    public void AddCameraListeners()
    {
        var handlers = OnOnSwitchSideButtonClicked;
        if (handlers is null || SwitchSideButton is null) return;
        SwitchSideButton.onClick.AddListener(() => handlers());
    }

    protected override void Start()
    {
        if (!_subs.Any)
        {
            var bus = EventManager.Instance;
            _subs.Listen(bus, OnViewEvent, EventType.CAMERA_VIEW_CHANGED, EventType.SHIP_VIEW_SETUP, EventType.FPS_ON_INNER_COOLDOWN, EventType.FPS_INNER_COOLDOWN_ENDED);
            _subs.Listen(bus, EventType.FPS_MODE_ON, OnModeOn);
            _subs.Listen(bus, EventType.SHIP_DEAD, OnShipDead);
            _subs.Listen(bus, EventType.GLOBAL_VIEW_SETUP, OnViewEvent);
        }
        if (fpsExitButton is not null) fpsExitButton.OnTimerEnd += OnTimerEnd;
    }

    protected override void OnDestroy() => _subs.Dispose();

    private void OnViewEvent(EventType type, Component? sender, object? param)
    {
        switch (type)
        {
            case EventType.SHIP_VIEW_SETUP:
                m_IsInShipView = true;
                ShowKnob(FireSprite);
                SetSideControls(true);
                fpsExitButton?.StartCooldown(fpsPerk);
                // The perk's slot was the last control pressed: the stick must not take the view for a press on it.
                EventSystem.Current?.SetSelectedGameObject(null);
                m_LastMouse = Input.MousePosition;
                break;
            case EventType.CAMERA_VIEW_CHANGED when m_IsInShipView:
                ShowKnob(KnobSprite);
                movementJoystick?.SetActive(true);
                if (officersPanel is not null) officersPanel.Transform.LocalScale = Vector3.One;
                SetSideControls(false);
                m_IsInShipView = false;
                break;
            case EventType.GLOBAL_VIEW_SETUP:
                // A mode left before the side view was reached hid the movement stick with no side-view controls to
                // end: back in the global view it must be there again.
                movementJoystick?.SetActive(true);
                if (officersPanel is not null) officersPanel.Transform.LocalScale = Vector3.One;
                break;
            case EventType.FPS_ON_INNER_COOLDOWN:
                ShowKnob(KnobSprite);
                break;
            case EventType.FPS_INNER_COOLDOWN_ENDED:
                ShowKnob(FireSprite);
                break;
        }
    }

    private void OnModeOn(EventType type, Component? sender, object? param)
    {
        movementJoystick?.SetActive(false);
        if (officersPanel is not null) officersPanel.Transform.LocalScale = Vector3.Zero;
    }

    private void OnShipDead(EventType type, Component? sender, object? param)
    {
        if (sender is null || !IsAlive(sender) || CameraController.InGlobalView) return;
        if (CameraController.Instance?.player is not { } player || !IsAlive(player) || !ReferenceEquals(sender.SceneObject, player.SceneObject)) return;
        Leave();
    }

    /// <summary>
    /// Leaves the side view for good (the ship sank, the mission ends): the exit button's press, and when that cannot
    /// stop the perk (a perk that cannot pause), the perk's end, so the camera never rides a sinking ship.
    /// </summary>
    public void Leave()
    {
        fpsExitButton?.ExitButton();
        if (fpsPerk is { isActive: true } perk) perk.DeActivate();
    }

    /// <summary>Escape in the side view presses the exit button; true when it did.</summary>
    public bool ExitByEscape()
    {
        if (!m_IsInShipView || fpsExitButton is null) return false;
        fpsExitButton.ExitButton();
        return true;
    }

    // Pressing the perk's control pauses a running gauge, which leaves the view. When the active time ran out the perk
    // has already left by itself and would only start again, so nothing is pressed then.
    private void OnTimerEnd()
    {
        if (fpsPerk is { isActive: false }) return;
        if (fpsPerkEnterButtonAction is not null) fpsPerkEnterButtonAction();
        else if (fpsPerk is { canPause: true } perk) perk.DeActivate(); // no perk bar to press: pause the gauge here
    }

    private void ShowKnob(string sprite)
    {
        if (Knob is not null && sprite.Length > 0) Knob.sprite = sprite;
    }

    private void SetSideControls(bool shown)
    {
        shootingJoystick?.SetActive(shown);
        fpsExitButton?.SceneObject.SetActive(shown);
        SwitchSideButton?.SceneObject.SetActive(shown);
        AimObject?.SetActive(shown);
    }

    protected override void Update()
    {
        if (!m_IsInShipView) return;
        var mouse = Input.MousePosition;
        var delta = mouse - m_LastMouse;
        m_LastMouse = mouse;
        // A drag belongs to the shooting stick; a free mouse turns the view so the aim follows it.
        bool held = Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButton(MouseButton.Right);
        if (!held && delta != Vector2.Zero) FirstPersonLook.TurnBy(delta);
        if (Input.GetMouseButtonDown(MouseButton.Left) && !EventSystem.IsPointerOverUI(mouse) && !StickArmsTheShot())
            EventManager.Instance?.PostNotification(EventType.FPS_SHOOT, this);
    }

    // After a turn by the stick the steering fires on the release already; one click is one shot.
    private static bool StickArmsTheShot()
    {
        var ship = CameraController.Instance?.player;
        return ship is not null && IsAlive(ship) && ship.SceneObject.GetComponent<PlayerController>() is { isMovedByJoystick: true };
    }
}
