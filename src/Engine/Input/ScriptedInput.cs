using System.Numerics;

namespace Broadside.Engine;

/// <summary>Input for headless runs: a test holds keys and buttons and moves the pointer; taps last one frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _clicked = new bool[3];
    private Vector2 _mouse;
    private float _scroll;
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    public void Press(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>Holds the key for the next frame only.</summary>
    public void Tap(Key key) => _tapped.Add(key);

    public void MoveMouse(Vector2 position) => _mouse = position;

    public void MouseDown(MouseButton b = MouseButton.Left) => _buttons[(int)b] = true;

    public void MouseUp(MouseButton b = MouseButton.Left) => _buttons[(int)b] = false;

    /// <summary>Moves the pointer and holds the button for the next frame only (it is let go the frame after).</summary>
    public void Click(Vector2 position, MouseButton b = MouseButton.Left)
    {
        _mouse = position;
        _clicked[(int)b] = true;
    }

    public void Scroll(float delta) => _scroll += delta;

    public void Poll(InputState state)
    {
        foreach (var k in s_keys)
            state.SetKey(k, _held.Contains(k) || _tapped.Contains(k));
        _tapped.Clear();
        for (int i = 0; i < 3; i++)
        {
            state.SetButton((MouseButton)i, _buttons[i] || _clicked[i]);
            _clicked[i] = false;
        }
        state.MousePosition = _mouse;
        state.ScrollDelta = _scroll;
        _scroll = 0f;
    }
}
