using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.DevTools;

/// <summary>
/// Drops scenery onto the ground and scatters and varies it. Its objects are groups (objects with children, its own
/// object among them) and leaves (objects without). The level tool runs its actions on a scene file.
/// </summary>
public class AutomaticLandingComponent : Component
{
    public const float LeafLift = 100f;

    public bool hideOnWater;

    /// <summary>Groups follow the ground under them; leaves drop onto the first surface below, or hide on water.</summary>
    public void Land()
    {
        Physics.SyncTransforms();
        foreach (var group in Objects(includeInactive: false).Where(IsGroup).ToList())
        {
            if (GroundBelow(group.Transform.Position) is { } hit) group.Transform.Position = group.Transform.Position with { Y = hit.Point.Y };
        }
        Physics.SyncTransforms();
        foreach (var leaf in Objects(includeInactive: false).Where(o => !IsGroup(o)).ToList())
        {
            var start = leaf.Transform.Position;
            // A leaf whose ray finds nothing, or that hides on water, keeps its height.
            if (GroundBelow(start + Vector3.UnitY * LeafLift) is not { } hit) continue;
            if (hit.Collider.CompareTag(Tags.Water) && hideOnWater) leaf.SetActive(false);
            else leaf.Transform.Position = start with { Y = hit.Point.Y };
        }
    }

    /// <summary>Scales every leaf per axis by a factor in [1 − delta, 1 + delta] and turns it about its up axis by a whole angle.</summary>
    public void Randomize(float deltaX, float deltaY, float deltaZ)
    {
        foreach (var leaf in Objects(includeInactive: true).Where(o => !IsGroup(o)))
        {
            var s = leaf.Transform.LocalScale;
            leaf.Transform.LocalScale = new Vector3(
                s.X * GameRandom.Range(1f - deltaX, 1f + deltaX),
                s.Y * GameRandom.Range(1f - deltaY, 1f + deltaY),
                s.Z * GameRandom.Range(1f - deltaZ, 1f + deltaZ));
            int angle = GameRandom.RangeInclusive(0, 359);
            leaf.Transform.LocalRotation *= MathEx.FromEuler(0f, angle, 0f);
        }
    }

    /// <summary>Scatters every leaf (switching it on) within the offset of its parent's origin, at local height 0.</summary>
    public void Position(float posOffset)
    {
        foreach (var leaf in Objects(includeInactive: true).Where(o => !IsGroup(o)))
        {
            if (!leaf.ActiveSelf) leaf.SetActive(true);
            leaf.Transform.LocalPosition = Extensions.GetRandomCoordinatesAroundPoint(Vector3.Zero, posOffset, false);
        }
    }

    private static bool IsGroup(SceneObject o) => o.Transform.ChildCount > 0;

    private IEnumerable<SceneObject> Objects(bool includeInactive) => SceneTree.Descendants(SceneObject, includeInactive);

    /// <summary>The first surface straight below the point that is not scenery of this component itself.</summary>
    private RaycastHit? GroundBelow(Vector3 from)
    {
        var hits = Physics.RaycastAll(from, -Vector3.UnitY, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        RaycastHit? best = null;
        foreach (var hit in hits)
        {
            if (hit.Transform.IsChildOf(Transform)) continue;
            if (best is null || hit.Distance < best.Value.Distance) best = hit;
        }
        return best;
    }
}
