using System.Numerics;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class HullFootprintTests
{
    // A footprint at a point, turned by a yaw in degrees, of a hull's width and length.
    private static HullFootprint Hull(float x, float z, float yaw, float width, float length)
    {
        float r = yaw * MathF.PI / 180f;
        var ahead = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var side = new Vector2(ahead.Y, -ahead.X);
        return new HullFootprint(new Vector2(x, z), side, ahead, width / 2f, length / 2f);
    }

    // A brig-sized hull (3.2 by 11) at the origin along z and a galleon-sized one (5 by 18) placed and turned by the row.
    [Theory]
    [InlineData(6.1f, 0f, 0f, -2f, 1f, 0f)] // abreast with 2 of water between
    [InlineData(3.1f, 0f, 0f, 1f, 1f, 0f)] // abreast, one unit into each other
    [InlineData(0f, 13.5f, 0f, 1f, 0f, 1f)] // bow to stern, one unit
    [InlineData(0f, 0f, 90f, 8f, 0f, 0f)] // crossed on one centre: out along the brig's keel, either way
    [InlineData(0f, 14.5f, 45f, -2.73f, 0f, 0f)] // turned off the brig's bow: clear along the galleon's beam
    public void The_depth_and_the_way_out_are_those_of_the_axis_of_least_overlap(float x, float z, float yaw, float depth, float wayX, float wayZ)
    {
        var brig = Hull(0f, 0f, 0f, 3.2f, 11f);
        var galleon = Hull(x, z, yaw, 5f, 18f);
        var (way, d) = galleon.Penetration(brig);
        Assert.Equal(depth, d, 2);
        Assert.Equal(depth > 0f, galleon.Overlaps(brig));
        if (wayX != 0f || wayZ != 0f)
        {
            Assert.Equal(wayX, way.X, 3);
            Assert.Equal(wayZ, way.Y, 3);
        }
    }
}
