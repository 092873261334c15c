using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// The input of the current frame as the presses and releases that happened since the previous one, in order, and
/// what is held at the end of the poll. A press and release between two frames is still a press and a release: the key
/// or button counts as held within that frame, so a click or a tap shorter than a frame is never lost.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysUp = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly List<InputEvent> _events = new();
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    private Vector2 _prevMouse;
    private static readonly string[] s_keyAxes = { "Horizontal", "Vertical" };

    /// <summary>Pointer position in pixels, origin at the bottom left of the window.</summary>
    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta => MousePosition - _prevMouse;

    public float ScrollDelta { get; set; }

    /// <summary>This frame's presses and releases of keys and buttons, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>A key went down or up (an event from the platform's queue).</summary>
    public void PushKey(Key key, bool down)
    {
        if (key == Key.None) return;
        if (down)
        {
            _held.Add(key);
            _keysDown.Add(key);
        }
        else
        {
            _held.Remove(key);
            _keysUp.Add(key);
        }
        _events.Add(new InputEvent(down ? InputEventType.KeyDown : InputEventType.KeyUp, key, default, MousePosition));
    }

    /// <summary>A mouse button went down or up at the pointer's present position.</summary>
    public void PushButton(MouseButton button, bool down)
    {
        int i = (int)button;
        if ((uint)i >= 3) return;
        _buttons[i] = down;
        if (down) _buttonsDown[i] = true;
        else _buttonsUp[i] = true;
        _events.Add(new InputEvent(down ? InputEventType.ButtonDown : InputEventType.ButtonUp, Key.None, button, MousePosition));
    }

    /// <summary>Brings a key to the state a source reads now; a change becomes an event.</summary>
    public void SetKey(Key key, bool held)
    {
        if (_held.Contains(key) != held) PushKey(key, held);
    }

    /// <summary>Brings a button to the state a source reads now; a change becomes an event.</summary>
    public void SetButton(MouseButton button, bool held)
    {
        if (_buttons[(int)button] != held) PushButton(button, held);
    }

    /// <summary>Whether the key is held now, or was pressed at any moment since the previous frame.</summary>
    public bool GetKey(Key key) => _held.Contains(key) || _keysDown.Contains(key);

    /// <summary>Whether the key is held at the end of the poll (a tap inside the frame is not).</summary>
    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    public bool GetKeyUp(Key key) => _keysUp.Contains(key);

    /// <summary>Whether the button is held now, or was pressed at any moment since the previous frame.</summary>
    public bool GetMouseButton(MouseButton b) => _buttons[(int)b] || _buttonsDown[(int)b];

    /// <summary>Whether the button is held at the end of the poll (a click inside the frame is not).</summary>
    public bool IsMouseButtonHeld(MouseButton b) => _buttons[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _buttonsDown[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => _buttonsUp[(int)b];

    public bool AnyKey => _held.Count > 0 || _keysDown.Count > 0 || GetMouseButton(MouseButton.Left) || GetMouseButton(MouseButton.Right) || GetMouseButton(MouseButton.Middle);

    /// <summary>The mouse as one finger: present while the left button is held, and in the frame it went down or up.</summary>
    public int TouchCount => _buttons[0] || _buttonsDown[0] || _buttonsUp[0] ? 1 : 0;

    /// <summary>The finger's phase; a press and release inside one frame reads as ended (a tap).</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = _buttonsUp[0] && !_buttons[0] ? TouchPhase.Ended
            : _buttonsDown[0] ? TouchPhase.Began
            : MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, MousePosition, MouseDelta, phase);
    }

    /// <summary>Sets a named axis from an on-screen control (the joystick); 0 lets the keyboard speak again.</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    public float GetVirtualAxis(string name) => _virtualAxes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>-1, 0 or 1 from the keys of "Horizontal" (left/right, A/D) and "Vertical" (down/up, S/W), plus the on-screen control.</summary>
    public float GetAxisRaw(string name)
    {
        float keys = name switch
        {
            "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f),
            "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f),
            _ => 0f,
        };
        float v = GetVirtualAxis(name);
        return v != 0f ? v : keys;
    }

    /// <summary>The axis eased towards its raw value (3 units a second, snapping back through zero on reversal).</summary>
    public float GetAxis(string name)
    {
        float v = GetVirtualAxis(name);
        if (v != 0f) return v;
        return _smoothed.TryGetValue(name, out var s) ? s : 0f;
    }

    /// <summary>Called by the runtime before the source polls: forgets the previous frame's events.</summary>
    internal void BeginFrame()
    {
        _keysDown.Clear();
        _keysUp.Clear();
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        _events.Clear();
        _prevMouse = MousePosition;
        ScrollDelta = 0f;
    }

    /// <summary>Called by the runtime after the source polled: eases the keyboard axes.</summary>
    internal void EndPoll(float unscaledDelta)
    {
        foreach (var axis in s_keyAxes)
        {
            float raw = GetAxisRaw(axis);
            float cur = _smoothed.TryGetValue(axis, out var s) ? s : 0f;
            if (raw != 0f && MathF.Sign(raw) != MathF.Sign(cur) && cur != 0f) cur = 0f;
            _smoothed[axis] = MathEx.MoveTowards(cur, raw, 3f * unscaledDelta);
        }
    }
}
