using Broadside.Engine;
using Broadside.Tools.ContentFormat;

namespace Broadside.Game.Tests.Ships;

/// <summary>
/// The ship templates start from one base; each must load the very objects its whole, stand-alone file did before
/// (kept under Fixtures): names, tags, layers, transforms, components and every field, children in order.
/// </summary>
public sealed class ShipTemplateTests : GameFixture
{
    [Theory]
    [InlineData("Brig_player")]
    [InlineData("Frigate")]
    [InlineData("Galleon")]
    [InlineData("Schooner")]
    public void A_ship_on_the_base_loads_the_objects_of_its_whole_file(string ship)
    {
        var whole = ContentBinder.ReadTemplate(JsonText.Load(Path.Combine(AppContext.BaseDirectory, "Ships", "Fixtures", ship + ".json")), ship);
        var inherited = Resources.Load<SceneObject>("Ships/" + ship);
        Assert.NotNull(inherited);

        var (expected, actual) = (ContentDump.Of(whole).Split('\n'), ContentDump.Of(inherited!).Split('\n'));
        for (int i = 0; i < Math.Min(expected.Length, actual.Length); i++)
            Assert.True(expected[i] == actual[i], $"line {i + 1} of the dump differs:\n  whole file: {expected[i]}\n  on the base: {actual[i]}");
        Assert.Equal(expected.Length, actual.Length);
    }
}
