using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward. Screen points are in pixels with the origin at the
/// bottom left of the window; viewport points run from (0, 0) at the bottom left to (1, 1) at the top right. The z of
/// a screen or viewport point is the depth along the camera's forward.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    private static readonly RuntimeList<Camera> s_enabled = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; none when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_enabled.Items)
            {
                if (c.IsDestroyed) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => s_enabled.Items;

    public int PixelWidth => Math.Max(1, Screen.Width);

    public int PixelHeight => Math.Max(1, Screen.Height);

    public float Aspect => PixelWidth / (float)PixelHeight;

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathEx.Deg2Rad);

    protected override void OnEnable()
    {
        s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void OnDestroy() => s_enabled.Remove(this);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        var rot = t.Rotation;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        float w = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        float tan = TanHalfFov;
        return new Vector3(0.5f + x / (w * tan * Aspect) * 0.5f, 0.5f + y / (w * tan) * 0.5f, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>The ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dir = ViewDirection(viewport.X, viewport.Y);
        return new Ray(Transform.Position + dir * nearClipPlane, MathEx.SafeNormalize(dir));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The world point at the screen point and the given depth (z) along the forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        return Transform.Position + ViewDirection(v.X, v.Y) * screen.Z;
    }

    // A direction whose component along the forward is 1.
    private Vector3 ViewDirection(float vx, float vy)
    {
        var t = Transform;
        float tan = TanHalfFov;
        return t.Forward + t.Right * ((vx * 2f - 1f) * tan * Aspect) + t.Up * ((vy * 2f - 1f) * tan);
    }

    /// <summary>The six planes of the view volume, normals inward: left, right, bottom, top, near, far.</summary>
    public FrustumPlane[] CalculateFrustumPlanes()
    {
        var t = Transform;
        var p = t.Position;
        var f = t.Forward;
        var r = t.Right;
        var u = t.Up;
        float th = TanHalfFov;
        float tw = th * Aspect;
        return new[]
        {
            Side(p, f, u, f - r * tw),
            Side(p, f, u, f + r * tw),
            Side(p, f, r, f - u * th),
            Side(p, f, r, f + u * th),
            FrustumPlane.Through(p + f * nearClipPlane, f),
            FrustumPlane.Through(p + f * farClipPlane, -f),
        };
    }

    private static FrustumPlane Side(Vector3 apex, Vector3 forward, Vector3 along, Vector3 edge)
    {
        var n = MathEx.SafeNormalize(Vector3.Cross(along, edge));
        if (Vector3.Dot(n, forward) < 0f) n = -n;
        return FrustumPlane.Through(apex, n);
    }

    /// <summary>Whether a world box is at least partly inside the view volume.</summary>
    public bool IsVisible(Bounds worldBounds) => GeometryUtility.TestPlanesAABB(CalculateFrustumPlanes(), worldBounds);
}
