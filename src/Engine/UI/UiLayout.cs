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
        var chain = t_chain ??= new List<SceneObject>();
        chain.Clear();
        for (var t = so.Transform; t is not null && !ReferenceEquals(t.SceneObject, canvas.SceneObject); t = t.Parent) chain.Add(t.SceneObject);
        float alpha = 1f;
        bool interactable = true, blocks = true;
        UiRect? clip = null;
        Apply(canvas.SceneObject, ref alpha, ref interactable, ref blocks);
        var node = StepState(canvas, canvas.SceneObject, local, map, true, null, alpha, interactable, blocks, 0);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (UiParts.Of(node.Object).Clips) clip = clip is { } c0 ? c0.Intersect(node.Screen) : node.Screen;
            Apply(chain[i], ref alpha, ref interactable, ref blocks);
            node = StepState(canvas, chain[i], node.Local, node.Mapping, false, clip, alpha, interactable, blocks, 0);
        }
        chain.Clear();
        return node.ToNode();
    }

    // The objects between one laid-out object and its canvas; one list reused by every layout of one object.
    [ThreadStatic] private static List<SceneObject>? t_chain;

    private static void Apply(SceneObject so, ref float alpha, ref bool interactable, ref bool blocks)
    {
        var g = UiParts.Of(so).Group;
        if (g is null || !g.Enabled) return;
        alpha *= Math.Clamp(g.alpha, 0f, 1f);
        interactable &= g.interactable;
        blocks &= g.blocksRaycasts;
    }

    private static UiNodeState StepState(Canvas canvas, SceneObject so, UiRect parentLocal, UiMapping parentMap, bool isRoot, UiRect? clip,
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
            var parts = UiParts.Of(so);
            var rt = parts.Rect;
            local = rt is null ? parentLocal : rt.Layout(parentLocal);
            LayoutGroup.ApplyTo(parts.Layout, ref local, rt);
            var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            var ls = so.Transform.LocalScale;
            map = parentMap.ScaledAbout(local.Min + local.Size * pivot, new Vector2(ls.X, ls.Y));
        }
        return new UiNodeState(so, canvas, local, map, map.Apply(local), clip, alpha, interactable, blocks, order);
    }

    [ThreadStatic] private static List<Canvas>? t_canvases;

    /// <summary>The canvases at the top of their trees, in drawing order.</summary>
    public static List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        FillRootCanvases(list);
        return list;
    }

    private static void FillRootCanvases(List<Canvas> list)
    {
        if (!EngineRuntime.HasCurrent) return;
        var scenes = EngineRuntime.Current.Scenes;
        var loaded = scenes.LoadedScenes;
        for (int s = 0; s <= loaded.Count; s++)
        {
            var roots = (s < loaded.Count ? loaded[s] : scenes.PersistentScene).RootObjects;
            for (int r = 0; r < roots.Count; r++)
                if (!roots[r].IsDestroyed && roots[r].ActiveInHierarchy) CollectRootCanvases(roots[r], list);
        }
        // An insertion sort is stable: it keeps the hierarchy order among canvases of one sorting order.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].sortingOrder > c.sortingOrder; j--) list[j + 1] = list[j];
            list[j + 1] = c;
        }
    }

    /// <summary>
    /// The canvases that lay out their trees, in hierarchy order: an object's first canvas when it is enabled (the
    /// outermost enabled one of its line, as <see cref="Canvas.RootOf"/> finds it), nothing below it; active objects only.
    /// </summary>
    private static void CollectRootCanvases(SceneObject so, List<Canvas> list)
    {
        if (so.Transform.CanvasesBelow == 0) return;
        if (so.GetComponent<Canvas>() is { Enabled: true } canvas)
        {
            if (canvas.IsActiveAndEnabled) list.Add(canvas);
            return;
        }
        var children = so.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsDestroyed && child.SceneObject.ActiveSelf) CollectRootCanvases(child.SceneObject, list);
        }
    }

    /// <summary>Every active interface object of every canvas, in drawing order (front-most last).</summary>
    public static List<UiNode> CollectAll()
    {
        var collect = new Collector(new List<UiNode>());
        Visit(ref collect);
        return collect.Nodes;
    }

    /// <summary>
    /// Lays out every active interface object of every canvas in drawing order and hands each to the visitor,
    /// without keeping the nodes (the visitor keeps what it needs).
    /// </summary>
    internal static void Visit<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IUiNodeVisitor
    {
        var canvases = t_canvases ??= new List<Canvas>();
        canvases.Clear();
        FillRootCanvases(canvases);
        int order = 0;
        try
        {
            for (int c = 0; c < canvases.Count; c++)
            {
                var canvas = canvases[c];
                if (!canvas.TryGetRoot(out var local, out var map)) continue;
                float alpha = 1f;
                bool inter = true, blocks = true;
                Apply(canvas.SceneObject, ref alpha, ref inter, ref blocks);
                var root = StepState(canvas, canvas.SceneObject, local, map, true, null, alpha, inter, blocks, order);
                Walk(in root, ref order, ref visitor);
            }
        }
        finally
        {
            canvases.Clear();
        }
    }

    private static void Walk<TVisitor>(in UiNodeState node, ref int order, ref TVisitor visitor) where TVisitor : struct, IUiNodeVisitor
    {
        order++;
        visitor.Visit(in node);
        var so = node.Object;
        var children = so.Transform.Children;
        if (children.Count == 0) return;
        UiRect? clip = node.Clip;
        if (UiParts.Of(so).Clips) clip = clip is { } c0 ? c0.Intersect(node.Screen) : node.Screen;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed || !child.ActiveSelf) continue;
            float alpha = node.Alpha;
            bool inter = node.Interactable, blocks = node.BlocksRaycasts;
            Apply(child, ref alpha, ref inter, ref blocks);
            var n = StepState(node.Canvas, child, node.Local, node.Mapping, false, clip, alpha, inter, blocks, order);
            Walk(in n, ref order, ref visitor);
        }
    }

    private struct Collector(List<UiNode> nodes) : IUiNodeVisitor
    {
        public readonly List<UiNode> Nodes = nodes;
        public readonly void Visit(in UiNodeState node) => Nodes.Add(node.ToNode());
    }
}

/// <summary>One interface object as the layout walk reaches it (a value; <see cref="ToNode"/> keeps it).</summary>
internal readonly record struct UiNodeState(SceneObject Object, Canvas Canvas, UiRect Local, UiMapping Mapping, UiRect Screen,
    UiRect? Clip, float Alpha, bool Interactable, bool BlocksRaycasts, int Order)
{
    public UiNode ToNode() => new()
    {
        Object = Object,
        Canvas = Canvas,
        Local = Local,
        Mapping = Mapping,
        Screen = Screen,
        Clip = Clip,
        Alpha = Alpha,
        Interactable = Interactable,
        BlocksRaycasts = BlocksRaycasts,
        Order = Order,
    };
}

/// <summary>Receives the interface objects of a layout walk in drawing order.</summary>
internal interface IUiNodeVisitor
{
    void Visit(in UiNodeState node);
}
