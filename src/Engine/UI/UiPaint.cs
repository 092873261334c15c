namespace Broadside.Engine.UI;

/// <summary>Walks every canvas once and turns its elements into paint calls, back to front.</summary>
public static class UiPaint
{
    public static void Paint(IUiPainter painter)
    {
        UiRect? clip = null;
        bool clipSet = false;
        foreach (var node in UiLayout.CollectAll())
        {
            if (!clipSet || clip != node.Clip)
            {
                painter.SetClip(node.Clip);
                clip = node.Clip;
                clipSet = true;
            }
            foreach (var c in node.Object.Components)
            {
                if (c is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                try
                {
                    g.Paint(painter, node);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"painting \"{node.Object.Name}\"");
                }
            }
        }
        if (clipSet && clip is not null) painter.SetClip(null);
    }
}
