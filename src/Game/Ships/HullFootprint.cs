using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Ships;

/// <summary>
/// What a ship's hull box covers of the sea seen from above: a turned rectangle. Two footprints that overlap are two
/// hulls inside each other, which our planar ships cannot get out of by themselves (their bodies keep to the sea
/// plane, so a contact that would push them apart up or down does nothing).
/// </summary>
public readonly record struct HullFootprint(Vector2 Centre, Vector2 Side, Vector2 Ahead, float HalfWidth, float HalfLength)
{
    /// <summary>Half a side of the square assumed for a ship without a hull box.</summary>
    public const float NoHullHalfSide = 2f;

    /// <summary>The footprint of the ship's own hull box (the box on the ship's object itself).</summary>
    public static HullFootprint Of(SceneObject ship)
    {
        var t = ship.Transform;
        var side = Flat(t.Right, Vector2.UnitX);
        var ahead = Flat(t.Forward, Vector2.UnitY);
        if (ship.GetComponent<BoxCollider>() is not { } box)
            return new HullFootprint(Flat(t.Position), side, ahead, NoHullHalfSide, NoHullHalfSide);
        var scale = Vector3.Abs(t.LossyScale);
        return new HullFootprint(Flat(t.TransformPoint(box.Center)), side, ahead, 0.5f * box.Size.X * scale.X, 0.5f * box.Size.Z * scale.Z);
    }

    /// <summary>Whether the two footprints come closer than the gap anywhere (separating axes of both rectangles).</summary>
    public bool Overlaps(HullFootprint other, float gap = 0f) => Penetration(other).depth + gap > 0f;

    /// <summary>
    /// How deep the two footprints lie in each other, and the way out for this one: the axis of least overlap, pointing
    /// from the other's centre towards this one's. A depth of 0 or less is no overlap.
    /// </summary>
    public (Vector2 way, float depth) Penetration(HullFootprint other)
    {
        var d = Centre - other.Centre;
        var way = Vector2.UnitX;
        float depth = float.PositiveInfinity;
        ReadOnlySpan<Vector2> axes = [Side, Ahead, other.Side, other.Ahead];
        foreach (var axis in axes)
        {
            float along = Vector2.Dot(d, axis);
            float overlap = Reach(axis) + other.Reach(axis) - MathF.Abs(along);
            if (overlap >= depth) continue;
            depth = overlap;
            way = along < 0f ? -axis : axis;
        }
        return (way, depth);
    }

    // Half the rectangle's extent along the axis.
    private float Reach(Vector2 axis) => HalfWidth * MathF.Abs(Vector2.Dot(Side, axis)) + HalfLength * MathF.Abs(Vector2.Dot(Ahead, axis));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Flat(Vector3 direction, Vector2 fallback)
    {
        var flat = Flat(direction);
        return flat.LengthSquared() < 1e-8f ? fallback : Vector2.Normalize(flat);
    }
}
