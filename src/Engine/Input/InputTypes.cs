namespace Broadside.Engine;

/// <summary>Keyboard keys the game reads.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One finger on the screen (the mouse acts as one finger). Positions in pixels, origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Fills the input state once a frame: the window's devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Pushes what went down or up since the previous frame, in order, and leaves the state as held now.</summary>
    void Poll(InputState state);
}

public enum InputEventType
{
    KeyDown,
    KeyUp,
    ButtonDown,
    ButtonUp,
}

/// <summary>One press or release; the pointer's position (origin at the bottom left) as the event was read.</summary>
public readonly record struct InputEvent(InputEventType Type, Key Key, MouseButton Button, System.Numerics.Vector2 Position)
{
    public bool IsButton => Type is InputEventType.ButtonDown or InputEventType.ButtonUp;
    public bool IsDown => Type is InputEventType.KeyDown or InputEventType.ButtonDown;
}
