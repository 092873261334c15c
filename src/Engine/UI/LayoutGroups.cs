using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>
/// Places the active children of its object one after another (or in a grid), from the upper left, inside the
/// padding. The placement is applied whenever the layout is worked out, so children added or switched on by code
/// take their place at once. With <see cref="fitContent"/> the object's own size follows what its children need.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;
    public float spacing;

    /// <summary>Sets the object's height (vertical and grid) or width (horizontal) to what the children need.</summary>
    public bool fitContent;

    private Vector2? _lastSize;

    /// <summary>The width and height the children need, padding included (at the size the group had last).</summary>
    public Vector2 PreferredSize => Preferred(_lastSize ?? GetComponent<RectTransform>()?.sizeDelta ?? Vector2.Zero);

    /// <summary>What the children need when the group has the given size.</summary>
    protected abstract Vector2 Preferred(Vector2 ownSize);

    protected List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var t in Transform.Children)
        {
            if (t.IsDestroyed || !t.SceneObject.ActiveSelf) continue;
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt is not null) list.Add(rt);
        }
        return list;
    }

    /// <summary>Places the children in the given own size (canvas units).</summary>
    internal abstract void Arrange(Vector2 ownSize);

    /// <summary>Puts a child's upper left corner at an offset from the group's upper left corner (y grows downwards).</summary>
    protected static void Place(RectTransform rt, float x, float y, Vector2 size)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(x + size.X * rt.pivot.X, -y - size.Y * (1f - rt.pivot.Y));
    }

    /// <summary>Applies an object's group, if it has one, before its children are laid out.</summary>
    internal static void ApplyTo(LayoutGroup? g, ref UiRect local, RectTransform? own)
    {
        if (g is null || !g.Enabled) return;
        if (g.fitContent && own is not null)
        {
            var pref = g.Preferred(local.Size);
            var size = local.Size;
            if (g is HorizontalLayoutGroup) size.X = pref.X;
            else size.Y = pref.Y;
            var delta = size - local.Size;
            own.sizeDelta += delta;
            local = new UiRect(local.X - delta.X * own.pivot.X, local.Y - delta.Y * own.pivot.Y, size.X, size.Y);
        }
        g._lastSize = local.Size;
        g.Arrange(local.Size);
    }
}

/// <summary>Children from top to bottom, each keeping its height; their widths fill the group unless told not to.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public bool childControlWidth = true;

    protected override Vector2 Preferred(Vector2 ownSize)
    {
        var kids = LaidOutChildren();
        float h = kids.Sum(k => k.sizeDelta.Y) + spacing * Math.Max(0, kids.Count - 1);
        float w = kids.Count == 0 ? 0f : kids.Max(k => k.sizeDelta.X);
        return new Vector2(w + paddingLeft + paddingRight, h + paddingTop + paddingBottom);
    }

    internal override void Arrange(Vector2 ownSize)
    {
        float y = paddingTop;
        foreach (var k in LaidOutChildren())
        {
            float w = childControlWidth ? ownSize.X - paddingLeft - paddingRight : k.sizeDelta.X;
            Place(k, paddingLeft, y, new Vector2(w, k.sizeDelta.Y));
            y += k.sizeDelta.Y + spacing;
        }
    }
}

/// <summary>Children from left to right, each keeping its width; their heights fill the group unless told not to.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public bool childControlHeight = true;

    protected override Vector2 Preferred(Vector2 ownSize)
    {
        var kids = LaidOutChildren();
        float w = kids.Sum(k => k.sizeDelta.X) + spacing * Math.Max(0, kids.Count - 1);
        float h = kids.Count == 0 ? 0f : kids.Max(k => k.sizeDelta.Y);
        return new Vector2(w + paddingLeft + paddingRight, h + paddingTop + paddingBottom);
    }

    /// <summary>Children too wide together for the group are all drawn smaller by one factor, so that none runs past it.</summary>
    public bool scaleToFit;

    internal override void Arrange(Vector2 ownSize)
    {
        var kids = LaidOutChildren();
        float f = 1f;
        if (scaleToFit && kids.Count > 0)
        {
            float need = kids.Sum(k => k.sizeDelta.X) + spacing * (kids.Count - 1);
            float room = ownSize.X - paddingLeft - paddingRight;
            if (need > room && need > 0f) f = Math.Max(0.1f, room / need);
        }
        float x = paddingLeft;
        foreach (var k in kids)
        {
            float h = childControlHeight ? ownSize.Y - paddingTop - paddingBottom : k.sizeDelta.Y;
            if (scaleToFit) k.Transform.LocalScale = new Vector3(f, f, 1f);
            // A child scaled about its pivot: its drawn left edge stands at x.
            float w = k.sizeDelta.X;
            Place(k, x - k.pivot.X * w * (1f - f), paddingTop - (1f - k.pivot.Y) * h * (1f - f), new Vector2(w, h));
            x += w * f + spacing * f;
        }
    }
}

/// <summary>Children in rows of cells of one size, left to right and top to bottom, in a fixed number of columns.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);

    /// <summary>The gap between cells along x and y (the single <see cref="LayoutGroup.spacing"/> is not used).</summary>
    public Vector2 cellSpacing;

    /// <summary>The number of columns; 0 fits as many as the width allows.</summary>
    public int columns;

    public Vector2 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    private int Columns(float width)
    {
        if (columns > 0) return columns;
        float inner = width - paddingLeft - paddingRight + cellSpacing.X;
        return Math.Max(1, (int)MathF.Floor(inner / MathF.Max(1e-3f, cellSize.X + cellSpacing.X)));
    }

    protected override Vector2 Preferred(Vector2 ownSize)
    {
        int n = LaidOutChildren().Count;
        int cols = Columns(ownSize.X);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        return new Vector2(
            paddingLeft + paddingRight + usedCols * cellSize.X + Math.Max(0, usedCols - 1) * cellSpacing.X,
            paddingTop + paddingBottom + rows * cellSize.Y + Math.Max(0, rows - 1) * cellSpacing.Y);
    }

    internal override void Arrange(Vector2 ownSize)
    {
        int cols = Columns(ownSize.X);
        int i = 0;
        foreach (var k in LaidOutChildren())
        {
            int row = i / cols, col = i % cols;
            Place(k, paddingLeft + col * (cellSize.X + cellSpacing.X), paddingTop + row * (cellSize.Y + cellSpacing.Y), cellSize);
            i++;
        }
    }
}
