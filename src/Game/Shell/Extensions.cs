using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;

namespace Broadside.Game.Shell;

/// <summary>Small helpers shared by every subsystem: the sea plane is x-z; a 2D vector on it is (x, z).</summary>
public static class Extensions
{
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Z);

    /// <summary>Rotates the vector counter-clockwise by the angle in degrees.</summary>
    public static Vector2 VectorDeviation(this Vector2 v, float angle)
    {
        double a = angle * Math.PI / 180.0;
        return VectorDeviation(v, (float)Math.Cos(a), (float)Math.Sin(a));
    }

    public static Vector2 VectorDeviation(this Vector2 v, float cos, float sin) => new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);

    /// <summary>Maps the value from one range to another, clamped to the target range.</summary>
    public static float Remap(float inMin, float inMax, float outMin, float outMax, float value)
    {
        float t = inMin == inMax ? 0f : Math.Clamp((value - inMin) / (inMax - inMin), 0f, 1f);
        return outMin + (outMax - outMin) * t;
    }

    /// <summary>Whether the point lies within the circle on the sea plane (height ignored, boundary included).</summary>
    public static bool IsInsideCircle(Vector3 point, Vector3 centre, float radius)
    {
        float dx = point.X - centre.X;
        float dz = point.Z - centre.Z;
        return dx * dx + dz * dz <= radius * radius;
    }

    public static Vector3 GetRandomCoordinatesAroundPoint(Vector3 centre, float radius, bool pointOnRadiusLine)
    {
        int angle = GameRandom.RangeInclusive(0, 359);
        float distance = pointOnRadiusLine ? radius : GameRandom.Range(0f, radius);
        double a = angle * Math.PI / 180.0;
        return new Vector3(centre.X + distance * (float)Math.Cos(a), centre.Y, centre.Z + distance * (float)Math.Sin(a));
    }

    /// <summary>A uniformly drawn element, or the type's empty value for an empty collection (nothing is drawn then).</summary>
    public static T? GetRandomItem<T>(this IReadOnlyList<T>? items)
    {
        if (items is null || items.Count == 0) return default;
        return items[GameRandom.Range(0, items.Count)];
    }

    public static T? GetRandomItem<T>(this List<T>? items) => GetRandomItem((IReadOnlyList<T>?)items);

    public static T? GetRandomItem<T>(this T[]? items) => GetRandomItem((IReadOnlyList<T>?)items);

    /// <summary>Detaches every child at once (keeping its world pose) and destroys it at the end of the frame.</summary>
    public static void ClearChildren(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            child.SetParent(null, true);
            EngineObject.Destroy(child.SceneObject);
        }
    }

    public static string ToIntString(this float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>The absolute truncated value, but at least 1.</summary>
    public static string ToUIntString(this float value) => Math.Max(1, Math.Abs((int)value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The general number format with a decimal point whatever the locale.</summary>
    public static string ToDotString(this float value) => value.ToString("G", CultureInfo.CurrentCulture).Replace(",", ".", StringComparison.Ordinal);
}
