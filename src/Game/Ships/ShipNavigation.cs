using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>
/// What blocks a ship's path: islands and shores, that is colliders on the ground layer or tagged
/// "GroundObjects". The sea, ships and triggers never block.
/// </summary>
public static class ShipNavigation
{
    /// <summary>Hands the grid scan and the path smoother the physics queries over the ground; keeps any already set.</summary>
    public static void Install()
    {
        NavigationWorld.ObstacleQuery ??= IsBlocked;
        NavigationWorld.LineBlocked ??= IsLineBlocked;
    }

    public static bool IsGround(Collider c) => !c.IsTrigger && (c.SceneObject.Layer == GameLayers.Ground || c.SceneObject.CompareTag(Tags.GroundObjects));

    // A grid scan asks once a cell: the colliders found go into one list, used by one query at a time.
    private static readonly List<Collider> s_touching = new();

    public static bool IsBlocked(Vector3 centre, Vector3 halfExtents)
    {
        var cell = new Bounds(centre, halfExtents * 2f);
        var touching = s_touching;
        Physics.OverlapSphere(centre, halfExtents.Length(), touching, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        bool blocked = false;
        foreach (var c in touching)
            if (IsGround(c) && c.Bounds.Intersects(cell)) { blocked = true; break; }
        touching.Clear();
        return blocked;
    }

    public static bool IsLineBlocked(Vector3 from, Vector3 to)
    {
        var dir = to - from;
        float length = dir.Length();
        if (length <= 0f) return false;
        foreach (var hit in Physics.RaycastAll(from, dir, length, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            if (IsGround(hit.Collider)) return true;
        return false;
    }
}
