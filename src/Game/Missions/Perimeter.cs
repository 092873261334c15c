using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Missions;

/// <summary>
/// An area on the sea plane: x from left to right, z from down (towards the player's start) to up. A stage's map
/// limits use the four edges; a camera footprint is a trapezoid and also keeps the x of its four corners.
/// </summary>
public class Perimeter
{
    public float right;
    public float left;
    public float up;
    public float down;
    public float up_left;
    public float up_right;
    public float down_left;
    public float down_right;

    /// <summary>Whether this area lies inside the outer one, widened on every side by the margin.</summary>
    public bool InPerimeter(Perimeter outer, float margin) =>
        left >= outer.left - margin && right <= outer.right + margin && up <= outer.up + margin && down >= outer.down - margin;

    /// <summary>Per-axis permission to stay inside the outer area widened by the margin; y is always 1.</summary>
    public Vector3 VectorInPerimeter(Perimeter outer, float margin) => new(
        left < outer.left - margin || right > outer.right + margin ? 0f : 1f,
        1f,
        up > outer.up + margin || down < outer.down - margin ? 0f : 1f);

    /// <summary>
    /// Per-axis permission to stay inside the outer area: x is 1 while both side edges lie within the outer ones,
    /// z is 1 while the bottom edge is not below the outer bottom (the top is not tested); y is always 1.
    /// </summary>
    public Vector3 VectorInPerimeter_Down(Perimeter outer) => new(
        left < outer.left || right > outer.right ? 0f : 1f,
        1f,
        down < outer.down ? 0f : 1f);

    /// <summary>Whether the point lies in the area, edges included; its height does not matter.</summary>
    public static bool PointInPerimeter(Perimeter perimeter, Vector3 position) =>
        position.X >= perimeter.left && position.X <= perimeter.right && position.Z >= perimeter.down && position.Z <= perimeter.up;

    /// <summary>Whether the top corners lie within the outer side edges; the sign tells which way to turn back (left first).</summary>
    public bool InMaxPerimeter(Perimeter outer, out int sign)
    {
        sign = 0;
        if (up_left < outer.left)
        {
            sign = 1;
            return false;
        }
        if (up_right > outer.right)
        {
            sign = -1;
            return false;
        }
        return true;
    }

    /// <summary>The slope of the right edge in degrees.</summary>
    public float AngleUp() => MathF.Atan((up - down) / (up_right - down_right)) * 57.29578f;

    /// <summary>Developer lines in red at height 0: the top, left, right and bottom edges and the vertical centre line.</summary>
    public void DrawLines()
    {
        var red = Color.Red;
        Gizmos.DrawLine(new Vector3(left, 0f, up), new Vector3(right, 0f, up), red);
        Gizmos.DrawLine(new Vector3(left, 0f, down), new Vector3(left, 0f, up), red);
        Gizmos.DrawLine(new Vector3(right, 0f, down), new Vector3(right, 0f, up), red);
        Gizmos.DrawLine(new Vector3(left, 0f, down), new Vector3(right, 0f, down), red);
        float centre = (left + right) / 2f;
        Gizmos.DrawLine(new Vector3(centre, 0f, down), new Vector3(centre, 0f, up), red);
    }

    public void OutData(string name) =>
        Log.Info("Perimeter " + name + " (up = " + up + ", right = " + right + ", down = " + down + ", left = " + left + ")");
}
