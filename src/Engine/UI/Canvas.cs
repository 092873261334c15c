using System.Numerics;

namespace Broadside.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D scene; canvas units map to screen pixels through the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed at the projection of its object's world position (overhead bars, markers).</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, matching width, height or between them.</summary>
    ScaleWithScreenSize,

    /// <summary>The reference resolution is scaled as large as fits the screen: all of it shows at any shape of window.</summary>
    FitInside,
}

/// <summary>Maps canvas units to screen pixels: screen = offset + scale * local.</summary>
public readonly record struct UiMapping(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiMapping Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    public UiRect Apply(UiRect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public Vector2 Inverse(Vector2 screen) => new(
        Scale.X == 0f ? 0f : (screen.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (screen.Y - Offset.Y) / Scale.Y);

    /// <summary>This mapping after a scale of the local space about a pivot point.</summary>
    public UiMapping ScaledAbout(Vector2 pivotPoint, Vector2 localScale) =>
        new(Offset + Scale * (pivotPoint - localScale * pivotPoint), Scale * localScale);
}

/// <summary>
/// The root of an interface tree. A screen canvas covers the window; a world canvas stands where its object's world
/// position projects through <see cref="WorldToScreen"/>. Canvases draw in order of <see cref="sortingOrder"/>, then
/// in hierarchy order; inside a canvas, later siblings draw over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height, between them a blend (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit for a constant-size screen canvas and for world canvases.</summary>
    public float scaleFactor = 1f;

    public int sortingOrder;

    /// <summary>Projects a world point to the screen (pixels, origin at the bottom left, z the depth); none behind the camera.</summary>
    public static Func<Vector3, Vector3?>? WorldToScreen { get; set; } = p => Camera.Main?.WorldToScreenPoint(p);

    // Each object keeps the count of canvases at and below it (see Transform.CanvasesBelow).
    internal override void JoinedObject() => Transform.AddCanvases(1);

    internal override void LeftObject() => Transform.AddCanvases(-1);

    /// <summary>The pixels per canvas unit in effect.</summary>
    public float ScaleFactor
    {
        get
        {
            if (renderMode == RenderMode.WorldSpace || scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
            float rw = referenceResolution.X > 0f ? referenceResolution.X : 1f;
            float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 1f;
            if (scaleMode == CanvasScaleMode.FitInside) return MathF.Min(Math.Max(1, Screen.Width) / rw, Math.Max(1, Screen.Height) / rh);
            float lw = MathF.Log2(Math.Max(1, Screen.Width) / rw);
            float lh = MathF.Log2(Math.Max(1, Screen.Height) / rh);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>The canvas's width and height in canvas units.</summary>
    public Vector2 Size => TryGetRoot(out var r, out _) ? r.Size : GetComponent<RectTransform>()?.sizeDelta ?? Vector2.Zero;

    /// <summary>The canvas's own rectangle in canvas units and its mapping to the screen; false when it is not on screen.</summary>
    public bool TryGetRoot(out UiRect local, out UiMapping mapping)
    {
        float s = ScaleFactor;
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            local = new UiRect(0f, 0f, Math.Max(1, Screen.Width) / s, Math.Max(1, Screen.Height) / s);
            mapping = new UiMapping(Vector2.Zero, new Vector2(s));
            return true;
        }
        var rt = GetComponent<RectTransform>();
        var size = rt?.sizeDelta ?? new Vector2(100f, 100f);
        var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        local = new UiRect(0f, 0f, size.X, size.Y);
        mapping = default;
        var project = WorldToScreen;
        if (project is null) return false;
        var p = project(Transform.Position);
        if (p is not { } sp || sp.Z < 0f || !float.IsFinite(sp.X) || !float.IsFinite(sp.Y)) return false;
        var scale = new Vector2(s) * new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        mapping = new UiMapping(new Vector2(sp.X, sp.Y) - scale * (size * pivot), scale);
        return true;
    }

    /// <summary>The outermost canvas above (or on) the object, which is the one that lays it out.</summary>
    public static Canvas? RootOf(SceneObject so)
    {
        Canvas? found = null;
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled) found = c;
        }
        return found;
    }
}

/// <summary>Fades a subtree and switches off its interaction together.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips the drawing and the pointer hits of the object's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
