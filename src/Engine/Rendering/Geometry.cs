using System.Numerics;

namespace Broadside.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A plane n·p + d = 0; the side the normal points to is the inside of a frustum.</summary>
public readonly record struct FrustumPlane(Vector3 Normal, float Distance)
{
    public static FrustumPlane Through(Vector3 point, Vector3 inwardNormal)
    {
        var n = MathEx.SafeNormalize(inwardNormal);
        return new FrustumPlane(n, -Vector3.Dot(n, point));
    }

    public float SignedDistance(Vector3 p) => Vector3.Dot(Normal, p) + Distance;
}

public static class GeometryUtility
{
    /// <summary>True when the box is at least partly on the inner side of all planes (conservative near the corners).</summary>
    public static bool TestPlanesAABB(IReadOnlyList<FrustumPlane> planes, Bounds bounds)
    {
        for (int i = 0; i < planes.Count; i++)
        {
            var p = planes[i];
            var e = bounds.Extents;
            float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (p.SignedDistance(bounds.Center) < -r) return false;
        }
        return true;
    }
}
