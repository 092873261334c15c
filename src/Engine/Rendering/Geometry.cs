using System.Numerics;

namespace Broadside.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The world box around a local box carried by a transform matrix.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }

    public bool Contains(Vector3 p) =>
        p.X >= Center.X - Extents.X && p.X <= Center.X + Extents.X &&
        p.Y >= Center.Y - Extents.Y && p.Y <= Center.Y + Extents.Y &&
        p.Z >= Center.Z - Extents.Z && p.Z <= Center.Z + Extents.Z;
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
