using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>The nine anchor points of a rectangle, as fractions of its parent's width and height from the bottom left.</summary>
public static class Anchors
{
    public static readonly Vector2 BottomLeft = new(0f, 0f), BottomCentre = new(0.5f, 0f), BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopCentre = new(0.5f, 1f), TopRight = new(1f, 1f);
}
