using Broadside.Engine;

namespace Broadside.Game.DevTools;

/// <summary>Walks an object and its descendants, depth first, parents before children.</summary>
internal static class SceneTree
{
    /// <summary>The object and every descendant; without inactive ones an inactive object hides its whole branch.</summary>
    public static IEnumerable<SceneObject> Descendants(SceneObject root, bool includeInactive)
    {
        if (!includeInactive && !root.ActiveSelf) yield break;
        yield return root;
        foreach (var child in root.Transform.Children.ToList())
            foreach (var o in Descendants(child.SceneObject, includeInactive)) yield return o;
    }
}
