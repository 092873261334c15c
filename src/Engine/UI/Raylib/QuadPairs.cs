using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>A quad as a batch in quad mode draws it: the triangles (A, B, C) and (A, C, D).</summary>
internal readonly record struct Quad4(Vector2 A, Vector2 B, Vector2 C, Vector2 D);

/// <summary>
/// Puts triangles into quads two at a time where they follow each other around a shared corner, as the triangles of a
/// fan do: with a triangle (p0, p1, p2) held, a next one (p0, x, p1) goes with it as the quad (p0, x, p1, p2), and a
/// next one (p0, p2, x) as the quad (p0, p1, p2, x), each the same two triangles with their corners in the same turn.
/// A triangle that pairs with neither goes alone, as a quad whose last corner repeats its third.
/// </summary>
internal struct QuadPairs
{
    private bool _held;
    private Vector2 _p0, _p1, _p2;

    /// <summary>Takes a triangle; true with the quad to send now, if any.</summary>
    public bool Add(Vector2 a, Vector2 b, Vector2 c, out Quad4 quad)
    {
        if (_held && a == _p0)
        {
            if (c == _p1)
            {
                _held = false;
                quad = new Quad4(a, b, c, _p2);
                return true;
            }
            if (b == _p2)
            {
                _held = false;
                quad = new Quad4(_p0, _p1, _p2, c);
                return true;
            }
        }
        bool sent = Flush(out quad);
        (_p0, _p1, _p2, _held) = (a, b, c, true);
        return sent;
    }

    /// <summary>The triangle still held, as a quad of its own.</summary>
    public bool Flush(out Quad4 quad)
    {
        quad = new Quad4(_p0, _p1, _p2, _p2);
        bool held = _held;
        _held = false;
        return held;
    }
}
