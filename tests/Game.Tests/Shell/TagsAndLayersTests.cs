/*
 * Compares the tags and layer numbers used in code with the content's layer file. Tags are
 * gathered by reflection and become one theory case each; layers are checked as numbers, against
 * the normal content root and then against a temporary one. The root override is static state, so
 * the test that sets it also has to undo it.
 */
using System.Reflection;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

/// <summary>The tags and layers the code names all come from the content's layer file.</summary>
public sealed class TagsAndLayersTests : GameFixture
{
    /// <summary>
    /// GetRawConstantValue works on constants only, so a public static field of Tags that is not
    /// const makes this throw.
    /// </summary>
    public static TheoryData<string> CodeTags =>
        new(typeof(Tags).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetRawConstantValue()!));

    [Theory]
    [MemberData(nameof(CodeTags))]
    public void EveryTagTheCodeNames_IsDeclared(string tag) =>
        Assert.True(Layers.IsDeclaredTag(tag), $"content/Layers.json does not list the tag \"{tag}\"");

    [Fact]
    public void TheCodesLayers_AreTheFilesNumbers()
    {
        Assert.Equal((8, 13, 16, 10), (GameLayers.Ship, GameLayers.Ground, GameLayers.TowerDefault, GameLayers.TowerPart));
        Assert.False(Layers.IsDeclaredTag("Hul"), "the content declares its tags, so a misspelt one is refused");
    }

    // The numbers are kept between look-ups, yet follow a layer file read anew.
    [Fact]
    public void TheCodesLayers_FollowALayerFileReadAnew()
    {
        Assert.Equal((8, 13), (GameLayers.Ship, GameLayers.Ground));
        var dir = Directory.CreateTempSubdirectory("layers");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "Layers.json"), """{ "layers": { "Ship": 20, "Ground": 21 } }""");
            ContentRoot.Override(dir.FullName);
            Assert.Equal((20, 21), (GameLayers.Ship, GameLayers.Ground));
            // The temporary file lists no TowerPart, so a number kept from the earlier file would
            // show up here as a missing exception.
            Assert.Contains("\"TowerPart\"", Assert.Throws<InvalidOperationException>(() => GameLayers.TowerPart).Message);
        }
        finally
        {
            ContentRoot.Override(null);
            dir.Delete(true);
        }
        Assert.Equal((8, 13, 10), (GameLayers.Ship, GameLayers.Ground, GameLayers.TowerPart));
    }
}
