/*
 * Checks the containment rules of Perimeter against one fixed map, 20 wide and 40 deep, and then
 * the markers that edit an area. ContainmentTests puts each row of Areas through the three area
 * checks, while the other tests build their own shapes.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;

namespace Broadside.Game.Tests.Missions;

public sealed class PerimeterTests : GameFixture
{
    private static readonly Perimeter Map = new() { left = -10, right = 10, down = 0, up = 40 };

    private static Perimeter Area(float l, float r, float d, float u) => new() { left = l, right = r, down = d, up = u };

    /// <summary>
    /// A mask component falls to 0 on the axis that overruns: x for the right side, z for top or
    /// bottom. The Down variant ignores the top, so an upper edge of 45 against 40 gives z 0 in the
    /// first mask and 1 in the second.
    /// </summary>
    public static TheoryData<string, Perimeter, bool, Vector3, Vector3> Areas => new()
    {
        // case, area, InPerimeter(margin 0), VectorInPerimeter(margin 0), VectorInPerimeter_Down
        { "equal", Area(-10, 10, 0, 40), true, Vector3.One, Vector3.One },
        { "top beyond", Area(-5, 5, 10, 45), false, new Vector3(1, 1, 0), Vector3.One },
        { "bottom below", Area(-5, 5, -1, 30), false, new Vector3(1, 1, 0), new Vector3(1, 1, 0) },
        { "right beyond", Area(-5, 11, 10, 30), false, new Vector3(0, 1, 1), new Vector3(0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void ContainmentTests(string name, Perimeter area, bool inside, Vector3 mask, Vector3 downMask)
    {
        Assert.True(inside == area.InPerimeter(Map, 0f), name);
        Assert.Equal(mask, area.VectorInPerimeter(Map, 0f));
        Assert.Equal(downMask, area.VectorInPerimeter_Down(Map));
        // The largest overrun in the table is 5 (45 against 40), so a margin of 6 takes in every
        // row.
        Assert.True(area.InPerimeter(Map, 6f), "a margin widens the outer area");
    }

    [Fact]
    public void PointsOnTheEdgesAreInside_TopCornersAreTestedLeftFirst_AndAVerticalSideStands()
    {
        Assert.True(Perimeter.PointInPerimeter(Map, new Vector3(10, 99, 40)));
        Assert.False(Perimeter.PointInPerimeter(Map, new Vector3(10.01f, 0, 40)));
        // Both top corners lie outside the map's -10 to 10, yet the sign is 1, the left corner's
        // answer. With the left moved in to -8 only the right is out, and the sign turns to -1.
        var footprint = new Perimeter { up_left = -12, up_right = 12, down = 0, up = 20, down_right = 12 };
        Assert.False(footprint.InMaxPerimeter(Map, out int sign));
        Assert.Equal(1, sign);
        footprint.up_left = -8;
        Assert.False(footprint.InMaxPerimeter(Map, out sign));
        Assert.Equal(-1, sign);
        // The upper and lower right corners share x 12, so that side is vertical.
        Assert.Equal(90f, footprint.AngleUp(), 3);
    }

    [Fact]
    public void MovingTheUpMarkerDeepensASymmetricAreaEvenlyAroundItsCentre()
    {
        var root = new SceneObject("Perimeter markers");
        var markers = root.AddComponent<PerimeterMarkerController>();
        markers.CreateMarker();
        markers.UpdateMarkers();
        float up = markers.Up, down = markers.Down;
        // The marker moves by 4, but each edge by only 2: the depth grows by the full 4 and the
        // centre stays at 0.
        markers.up!.Transform.Position += new Vector3(0, 0, 4);
        markers.UpdateMarkers();
        Assert.Equal(up + 2f, markers.Up, 3);
        Assert.Equal(down - 2f, markers.Down, 3);
        Assert.Equal(0f, markers.Center.Z, 3);
    }
}
