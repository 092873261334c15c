using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// The input of the current frame. A source sets what is held now; the state works out what went down or up
/// since the previous frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _prevHeld = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    private Vector2 _prevMouse;
    private static readonly string[] s_keyAxes = { "Horizontal", "Vertical" };

    /// <summary>Pointer position in pixels, origin at the bottom left of the window.</summary>
    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta => MousePosition - _prevMouse;

    public float ScrollDelta { get; set; }

    public void SetKey(Key key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
    }

    public void SetButton(MouseButton button, bool held) => _buttons[(int)button] = held;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _held.Contains(key) && !_prevHeld.Contains(key);

    public bool GetKeyUp(Key key) => !_held.Contains(key) && _prevHeld.Contains(key);

    public bool GetMouseButton(MouseButton b) => _buttons[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _buttons[(int)b] && !_prevButtons[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => !_buttons[(int)b] && _prevButtons[(int)b];

    public bool AnyKey => _held.Count > 0 || _buttons[0] || _buttons[1] || _buttons[2];

    /// <summary>The mouse as one finger: present while the left button is held and in the frame it is let go.</summary>
    public int TouchCount => _buttons[0] || _prevButtons[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = GetMouseButtonDown(MouseButton.Left) ? TouchPhase.Began
            : GetMouseButtonUp(MouseButton.Left) ? TouchPhase.Ended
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

    /// <summary>Called by the runtime before the source polls: remembers what was held in the previous frame.</summary>
    internal void BeginFrame()
    {
        _prevHeld.Clear();
        _prevHeld.UnionWith(_held);
        Array.Copy(_buttons, _prevButtons, 3);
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
