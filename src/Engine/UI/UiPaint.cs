namespace Broadside.Engine.UI;

/// <summary>
/// Walks every canvas once and turns its elements into paint calls, back to front, during the layout walk: only
/// the objects that have a graphic to paint become nodes.
/// </summary>
public static class UiPaint
{
    public static void Paint(IUiPainter painter)
    {
        var walk = new Painting(painter);
        UiLayout.Visit(ref walk);
        if (walk.ClipSet && walk.Clip is not null) painter.SetClip(null);
    }

    private struct Painting(IUiPainter painter) : IUiNodeVisitor
    {
        private readonly IUiPainter _painter = painter;
        public UiRect? Clip;
        public bool ClipSet;

        public void Visit(in UiNodeState state)
        {
            if (!ClipSet || Clip != state.Clip)
            {
                _painter.SetClip(state.Clip);
                Clip = state.Clip;
                ClipSet = true;
            }
            var components = state.Object.Components;
            UiNode? node = null;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                node ??= state.ToNode();
                try
                {
                    g.Paint(_painter, node);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"painting \"{node.Object.Name}\"");
                }
            }
        }
    }
}
