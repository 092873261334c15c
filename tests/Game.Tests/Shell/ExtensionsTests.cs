/*
 * Checks the numeric, string, vector, random and scene-tree helpers at their edges: values outside
 * a range, truncation, a locale with a decimal comma, the rim of a circle, an empty list. The
 * theories each call one helper and compare its result. The random picks seed the shared
 * GameRandom first, and the removal of children needs Host.Step to complete the frame.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class ExtensionsTests : GameFixture
{
    /// <summary>
    /// The result is clamped: 15 on 0..10 gives 200, not 250. An input range of zero width gives
    /// outMin, and a reversed one still works: (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 100, 200, 15, 200)]
    [InlineData(0, 10, 100, 200, -3, 100)]
    [InlineData(0, 10, 100, 200, 2.5, 125)]
    [InlineData(5, 5, 100, 200, 7, 100)]
    [InlineData(10, 0, 0, 1, 2.5, 0.75)]
    public void Remap(float inMin, float inMax, float outMin, float outMax, float value, float expected) =>
        Assert.Equal(expected, Extensions.Remap(inMin, inMax, outMin, outMax, value), 4);

    /// <summary>
    /// The sign is dropped, the fraction is cut and 1 is the lower bound, so -7.9 gives 7 while 0
    /// and -0.5 give 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "1")]
    [InlineData(-7.9f, "7")]
    [InlineData(0f, "1")]
    [InlineData(1f, "1")]
    [InlineData(42.99f, "42")]
    public void ToUIntString(float value, string expected) => Assert.Equal(expected, value.ToUIntString());

    [Theory]
    [InlineData(-7.9f, "-7")]
    [InlineData(7.9f, "7")]
    [InlineData(-0.5f, "0")]
    public void ToIntString_TruncatesTowardZero(float value, string expected) => Assert.Equal(expected, value.ToIntString());

    [Fact]
    public void ToDotString_UsesADecimalPointInARussianLocale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Russian writes 2,5, so a conversion that followed the current culture would fail
            // here.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            Assert.Equal("2.5", 2.5f.ToDotString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    public void VectorDeviation_TurnsCounterClockwise(float angle, float x, float y)
    {
        var v = new Vector2(1, 0).VectorDeviation(angle);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    /// <summary>
    /// The legs 3 and 4 give a distance of exactly 5, the radius, which still counts as inside.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, true)]
    [InlineData(3f, 100f, 4.01f, false)]
    [InlineData(5f, -2f, 0f, true)]
    public void IsInsideCircle_IgnoresHeight_AndIncludesTheBoundary(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Extensions.IsInsideCircle(new Vector3(x, y, z), Vector3.Zero, 5f));

    [Fact]
    public void RandomPicks()
    {
        GameRandom.SetSeed(3);
        Assert.Null(new List<string>().GetRandomItem());
        var items = new[] { "a", "b", "c" };
        // Sixty draws from three items: a set of three shows that the first and the last can be
        // picked too.
        var seen = Enumerable.Range(0, 60).Select(_ => items.GetRandomItem()).ToHashSet();
        Assert.Equal(3, seen.Count);

        var centre = new Vector3(10, 2, -5);
        for (int i = 0; i < 50; i++)
        {
            var onLine = Extensions.GetRandomCoordinatesAroundPoint(centre, 4f, true);
            Assert.Equal(4f, Vector2.Distance(onLine.ToVector2(), centre.ToVector2()), 3);
            Assert.Equal(2f, onLine.Y);
            var inside = Extensions.GetRandomCoordinatesAroundPoint(centre, 4f, false);
            Assert.InRange(Vector2.Distance(inside.ToVector2(), centre.ToVector2()), 0f, 4.0001f);
        }
    }

    [Fact]
    public void ClearChildren_DetachesAtOnceAndDestroysAtTheEndOfTheFrame()
    {
        var parent = new SceneObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i)).ToList();
        foreach (var k in kids) k.Transform.SetParent(parent.Transform);
        parent.Transform.ClearChildren();
        Assert.Equal(0, parent.Transform.ChildCount);
        // The list still holds the references, so only the engine's own null comparison can tell a
        // destroyed object from a living one.
        Assert.All(kids, k => Assert.True(k != null));
        Host.Step();
        Assert.All(kids, k => Assert.True(k == null));
    }
}
