using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>The mouse look of the ship view: the view turns by as much as the pointer moved, so the aim follows it.</summary>
public static class FirstPersonLook
{
    /// <summary>Turns the battle camera by a pointer move in pixels (y up): yaw about the ship's up, pitch in the view.</summary>
    public static void TurnBy(Vector2 pixels)
    {
        if (CameraController.Instance is not { } cam || !EngineObject.IsAlive(cam) || Screen.Height <= 0) return;
        float fov = CameraController.camera is { } c && EngineObject.IsAlive(c) ? c.fieldOfView : 60f;
        float perPixel = fov / Screen.Height;
        var t = cam.Transform;
        t.LocalRotation = Quaternion.Normalize(MathEx.FromEuler(0f, pixels.X * perPixel, 0f) * t.LocalRotation * MathEx.FromEuler(-pixels.Y * perPixel, 0f, 0f));
    }
}
