using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own size), the size beyond the anchors and the pivot's offset from the anchors. Units are canvas
/// units; the canvas maps them to screen pixels. The object's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 anchoredPosition;

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    public void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        anchoredPosition = min + sizeDelta * pivot;
    }

    /// <summary>Anchors at the parent's corners and no offsets: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>This rectangle laid out in the given parent rectangle (both in the parent's units, unscaled).</summary>
    public UiRect Layout(UiRect parent)
    {
        var a0 = parent.Min + parent.Size * anchorMin;
        var a1 = parent.Min + parent.Size * anchorMax;
        var size = a1 - a0 + sizeDelta;
        var pivotPoint = a0 + (a1 - a0) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The size of the laid-out rectangle in canvas units (width and height that code reads and writes).</summary>
    public Vector2 RectSize => UiLayout.Compute(SceneObject)?.Local.Size ?? sizeDelta;

    /// <summary>Sets the width or height by changing the size beyond the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var now = RectSize;
        sizeDelta += size - now;
    }

    /// <summary>The rectangle in screen pixels (origin at the bottom left); empty when it is not on a visible canvas.</summary>
    public UiRect ScreenRect => UiLayout.Compute(SceneObject)?.Screen ?? default;

    /// <summary>The pivot's position in screen pixels.</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            var r = ScreenRect;
            return r.Min + r.Size * pivot;
        }
    }

    /// <summary>Moves the rectangle so that its pivot stands on a screen point (drag icons, markers over the world).</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var node = UiLayout.Compute(SceneObject);
        if (node is null) return;
        var current = node.Screen.Min + node.Screen.Size * pivot;
        var ls = Transform.LocalScale;
        // The parent's pixels per unit: this object's mapping without its own scale.
        var parentScale = node.Mapping.Scale / new Vector2(ls.X == 0f ? 1f : ls.X, ls.Y == 0f ? 1f : ls.Y);
        if (parentScale.X == 0f || parentScale.Y == 0f) return;
        anchoredPosition += (screenPoint - current) / parentScale;
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    public static RectTransform? Of(SceneObject? so) => so?.GetComponent<RectTransform>();
}
