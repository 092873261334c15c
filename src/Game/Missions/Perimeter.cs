using System.Numerics;

namespace Broadside.Game;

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

    /// <summary>The slope of the right edge in degrees.</summary>
    public float AngleUp() => MathF.Atan((up - down) / (up_right - down_right)) * (180f / MathF.PI);

    /// <summary>
    /// Per-axis permission to stay inside the outer area: x is 1 while both side edges lie within the outer ones,
    /// z is 1 while the bottom edge is not below the outer bottom (the top is not tested); y is always 1.
    /// </summary>
    public Vector3 VectorInPerimeter_Down(Perimeter outer) => new(
        left >= outer.left && right <= outer.right ? 1f : 0f,
        1f,
        down >= outer.down ? 1f : 0f);
}
