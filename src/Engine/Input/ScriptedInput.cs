using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// Input for headless runs: a test holds keys and buttons and moves the pointer; taps last one frame; quick taps and
/// clicks go down and up again inside one frame, as a press shorter than a frame does on a slow machine.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _clicked = new bool[3];
    private readonly List<(InputEvent e, Vector2 at)> _queued = new();
    private Vector2 _mouse;
    private float _scroll;
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    public void Press(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>Holds the key for the next frame only.</summary>
    public void Tap(Key key) => _tapped.Add(key);

    /// <summary>Presses and lets go of the key between this frame and the next.</summary>
    public void QuickTap(Key key)
    {
        _queued.Add((new InputEvent(InputEventType.KeyDown, key, default, _mouse), _mouse));
        _queued.Add((new InputEvent(InputEventType.KeyUp, key, default, _mouse), _mouse));
    }

    public void MoveMouse(Vector2 position) => _mouse = position;

    public void MouseDown(MouseButton b = MouseButton.Left) => _buttons[(int)b] = true;

    public void MouseUp(MouseButton b = MouseButton.Left) => _buttons[(int)b] = false;

    /// <summary>Moves the pointer and holds the button for the next frame only (it is let go the frame after).</summary>
    public void Click(Vector2 position, MouseButton b = MouseButton.Left)
    {
        _mouse = position;
        _clicked[(int)b] = true;
    }

    /// <summary>Moves the pointer there and presses and lets go of the button between this frame and the next.</summary>
    public void QuickClick(Vector2 position, MouseButton b = MouseButton.Left)
    {
        _mouse = position;
        _queued.Add((new InputEvent(InputEventType.ButtonDown, Key.None, b, position), position));
        _queued.Add((new InputEvent(InputEventType.ButtonUp, Key.None, b, position), position));
    }

    public void Scroll(float delta) => _scroll += delta;

    public void Poll(InputState state)
    {
        foreach (var (e, at) in _queued)
        {
            state.MousePosition = at;
            if (e.IsButton) state.PushButton(e.Button, e.IsDown);
            else state.PushKey(e.Key, e.IsDown);
        }
        _queued.Clear();
        foreach (var k in s_keys)
            if (k != Key.None) state.SetKey(k, _held.Contains(k) || _tapped.Contains(k));
        _tapped.Clear();
        state.MousePosition = _mouse;
        for (int i = 0; i < 3; i++)
        {
            state.SetButton((MouseButton)i, _buttons[i] || _clicked[i]);
            _clicked[i] = false;
        }
        state.ScrollDelta = _scroll;
        _scroll = 0f;
    }
}
