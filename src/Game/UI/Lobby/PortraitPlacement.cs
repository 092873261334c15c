using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// A screen node's second place for a portrait window (one clearly taller than wide): its anchor, offset and
/// scale there, so that a screen built for landscape stacks or grows its panels into the height. In a landscape
/// window the node keeps the place it was built with.
/// </summary>
public class PortraitPlacement : Component
{
    /// <summary>The height over width from which a window counts as portrait.</summary>
    public const float PortraitAspect = 1.2f;

    public Vector2 anchor;
    public Vector2 offset;
    public float scale = 1f;

    [NotSerialized] private (Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector3 scale)? m_Landscape;
    [NotSerialized] private (bool portrait, Vector2 anchor, Vector2 offset, float scale)? m_Applied;

    public static bool IsPortrait => Screen.Height >= Screen.Width * PortraitAspect;

    /// <summary>Gives the node its portrait place: anchored (and pivoted) at a point of its parent, offset and scaled.</summary>
    public static PortraitPlacement Set(SceneObject node, Vector2 anchor, Vector2 offset, float scale = 1f)
    {
        var place = node.GetComponent<PortraitPlacement>() ?? node.AddComponent<PortraitPlacement>();
        (place.anchor, place.offset, place.scale) = (anchor, offset, scale);
        return place;
    }

    // Applied from the frame's update only: a copied screen gets its fields after its components wake.
    protected override void Update() => Apply();

    public void Apply()
    {
        var wanted = (IsPortrait, anchor, offset, scale);
        if (m_Applied == wanted || GetComponent<RectTransform>() is not { } rt) return;
        // The place as built, taken before the first portrait place replaces it.
        m_Landscape ??= (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, Transform.LocalScale);
        m_Applied = wanted;
        if (wanted.IsPortrait)
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
            rt.anchoredPosition = offset;
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        else
        {
            var l = m_Landscape.Value;
            (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition) = (l.min, l.max, l.pivot, l.position);
            Transform.LocalScale = l.scale;
        }
    }
}
