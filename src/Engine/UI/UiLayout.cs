using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>One interface object as laid out this frame: its rectangles, its inherited fade, clip and interaction.</summary>
public sealed class UiNode
{
    public required SceneObject Object { get; init; }
    public required Canvas Canvas { get; init; }

    /// <summary>The rectangle in canvas units, inside the parent's rectangle (before scaling).</summary>
    public UiRect Local { get; init; }

    /// <summary>Canvas units of this object to screen pixels (its own scale included).</summary>
    public UiMapping Mapping { get; init; }

    /// <summary>The rectangle in screen pixels, origin at the bottom left.</summary>
    public UiRect Screen { get; init; }

    /// <summary>The screen rectangle the object is clipped to, if any.</summary>
    public UiRect? Clip { get; init; }

    public float Alpha { get; init; } = 1f;
    public bool Interactable { get; init; } = true;
    public bool BlocksRaycasts { get; init; } = true;

    /// <summary>Position in the drawing order (higher draws later, on top).</summary>
    public int Order { get; init; }

    /// <summary>Canvas units per screen pixel of this object (for converting pointer movement).</summary>
    public Vector2 UnitsPerPixel => new(Mapping.Scale.X == 0f ? 0f : 1f / Mapping.Scale.X, Mapping.Scale.Y == 0f ? 0f : 1f / Mapping.Scale.Y);
}

/// <summary>Lays out interface trees: one object on demand, or every canvas in drawing order.</summary>
public static class UiLayout
{
    /// <summary>The layout of one object (walks up to its canvas); none when it is not under a visible canvas.</summary>
    public static UiNode? Compute(SceneObject so)
    {
        if (!EngineObject.IsAlive(so)) return null;
        var canvas = Canvas.RootOf(so);
        if (canvas is null || !canvas.TryGetRoot(out var local, out var map)) return null;
        var chain = new List<SceneObject>();
        for (var t = so.Transform; t is not null && !ReferenceEquals(t.SceneObject, canvas.SceneObject); t = t.Parent) chain.Add(t.SceneObject);
        float alpha = 1f;
        bool interactable = true, blocks = true;
        UiRect? clip = null;
        Apply(canvas.SceneObject, ref alpha, ref interactable, ref blocks);
        var node = Step(canvas, canvas.SceneObject, local, map, true, null, alpha, interactable, blocks, 0);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (node.Object.GetComponent<RectMask>() is { Enabled: true } || node.Object.GetComponent<ScrollRect>() is { Enabled: true })
                clip = clip is { } c0 ? c0.Intersect(node.Screen) : node.Screen;
            Apply(chain[i], ref alpha, ref interactable, ref blocks);
            node = Step(canvas, chain[i], node.Local, node.Mapping, false, clip, alpha, interactable, blocks, 0);
        }
        return node;
    }

    private static void Apply(SceneObject so, ref float alpha, ref bool interactable, ref bool blocks)
    {
        var g = so.GetComponent<CanvasGroup>();
        if (g is null || !g.Enabled) return;
        alpha *= Math.Clamp(g.alpha, 0f, 1f);
        interactable &= g.interactable;
        blocks &= g.blocksRaycasts;
    }

    private static UiNode Step(Canvas canvas, SceneObject so, UiRect parentLocal, UiMapping parentMap, bool isRoot, UiRect? clip,
        float alpha, bool interactable, bool blocks, int order)
    {
        UiRect local;
        UiMapping map;
        if (isRoot)
        {
            local = parentLocal;
            map = parentMap;
        }
        else
        {
            var rt = so.GetComponent<RectTransform>();
            local = rt is null ? parentLocal : rt.Layout(parentLocal);
            LayoutGroup.ApplyTo(so, ref local, rt);
            var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            var ls = so.Transform.LocalScale;
            map = parentMap.ScaledAbout(local.Min + local.Size * pivot, new Vector2(ls.X, ls.Y));
        }
        return new UiNode
        {
            Object = so,
            Canvas = canvas,
            Local = local,
            Mapping = map,
            Screen = map.Apply(local),
            Clip = clip,
            Alpha = alpha,
            Interactable = interactable,
            BlocksRaycasts = blocks,
            Order = order,
        };
    }

    /// <summary>The canvases at the top of their trees, in drawing order.</summary>
    public static List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        if (!EngineRuntime.HasCurrent) return list;
        foreach (var c in EngineObject.FindObjectsByType<Canvas>())
            if (c.IsActiveAndEnabled && ReferenceEquals(Canvas.RootOf(c.SceneObject), c)) list.Add(c);
        // A stable sort keeps the hierarchy order among canvases of one sorting order.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.sortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    /// <summary>Every active interface object of every canvas, in drawing order (front-most last).</summary>
    public static List<UiNode> CollectAll()
    {
        var nodes = new List<UiNode>();
        foreach (var canvas in RootCanvases())
        {
            if (!canvas.TryGetRoot(out var local, out var map)) continue;
            float alpha = 1f;
            bool inter = true, blocks = true;
            Apply(canvas.SceneObject, ref alpha, ref inter, ref blocks);
            var root = Step(canvas, canvas.SceneObject, local, map, true, null, alpha, inter, blocks, nodes.Count);
            Walk(canvas, root, nodes);
        }
        return nodes;
    }

    private static void Walk(Canvas canvas, UiNode node, List<UiNode> nodes)
    {
        nodes.Add(node);
        var children = node.Object.Transform.Children;
        if (children.Count == 0) return;
        UiRect? clip = node.Clip;
        if (node.Object.GetComponent<RectMask>() is { Enabled: true } || node.Object.GetComponent<ScrollRect>() is { Enabled: true })
            clip = clip is { } c0 ? c0.Intersect(node.Screen) : node.Screen;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed || !child.ActiveSelf) continue;
            float alpha = node.Alpha;
            bool inter = node.Interactable, blocks = node.BlocksRaycasts;
            Apply(child, ref alpha, ref inter, ref blocks);
            var n = Step(canvas, child, node.Local, node.Mapping, false, clip, alpha, inter, blocks, nodes.Count);
            Walk(canvas, n, nodes);
        }
    }
}
