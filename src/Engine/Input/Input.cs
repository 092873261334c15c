using System.Numerics;

namespace Broadside.Engine;

/// <summary>Static view of the current frame's input.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => S.GetMouseButtonUp(b);
    public static bool GetMouseButton(int b) => S.GetMouseButton((MouseButton)b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown((MouseButton)b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp((MouseButton)b);
    /// <summary>Whether the button is held at the end of this frame's poll (a click inside the frame is not).</summary>
    public static bool IsMouseButtonHeld(MouseButton b) => S.IsMouseButtonHeld(b);
    /// <summary>This frame's presses and releases in the order they happened.</summary>
    public static IReadOnlyList<InputEvent> Events => S.Events;
    public static Vector2 MousePosition => S.MousePosition;
    public static float ScrollDelta => S.ScrollDelta;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool AnyKey => S.AnyKey;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static void SetVirtualAxis(string name, float value) => S.SetVirtualAxis(name, value);
}

/// <summary>The size of the window's drawing area in pixels (1280x720 when headless).</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
}
