/*
 * Runs the level tool's entry point in process on small scene files in the fixture's data folder,
 * and judges it by exit code, by the text it writes and by the file it leaves behind. The land and
 * water tests first bring their scene into the content layout with ContentFormatter, then call
 * LevelTool.Run and parse the file again. Vector turns JSON arrays into comparable text, and Read
 * gathers the water scene's state into one tuple. The last test covers calls that must fail with
 * an error text.
 */
using Broadside.Engine;
using Broadside.Game.DevTools;

namespace Broadside.Game.Tests.DevTools;

public sealed class LevelToolTests : GameFixture
{
    /// <summary>
    /// The sea's box is 2 high and centred at y = -1, so its top lies at y = 0, the height landed
    /// objects must reach. Buoy has no AutomaticLandingComponent above it and is the control that
    /// must stay at y = 3.
    /// </summary>
    private const string Scene = """
{
  "objects": [
    {"name": "Sea", "tag": "Water", "position": [0, -1, 0], "scale": [200, 2, 200], "components": [{"type": "BoxCollider"}]},
    {"name": "Buoy", "position": [40, 3, 0]},
    {
      "name": "Scenery",
      "components": [{"type": "AutomaticLandingComponent", "hideOnWater": false}],
      "children": [
        {"name": "Rocks", "position": [5, 30, 5], "children": [{"name": "Rock", "position": [1, 7, 2]}, {"name": "Reef", "position": [-1, 4, 0]}]}
      ]
    }
  ]
}
""";

    private string WriteScene()
    {
        var path = Path.Combine(DataDir, "Work.json");
        // Formatting before the run means that a line differing afterwards was moved by the tool
        // and not merely laid out anew.
        File.WriteAllText(path, ContentFormatter.Format(path, Scene));
        return path;
    }

    [Fact]
    public void Landing_a_copy_of_a_scene_rewrites_only_the_positions_it_moved()
    {
        var path = WriteScene();
        var before = File.ReadAllLines(path);
        var output = new StringWriter();
        Assert.Equal(0, LevelTool.Run(new[] { "land", path }, output, new StringWriter()));
        var after = File.ReadAllLines(path);

        // Zip stops at the shorter sequence, so the line counts must match before the pairs below
        // can show every change.
        Assert.Equal(before.Length, after.Length);
        var changed = before.Zip(after).Where(p => p.First != p.Second).ToList();
        // The group drops to the sea; its leaves follow it and then sit on the surface: three position lines.
        Assert.Equal(3, changed.Count);
        Assert.All(changed, p => Assert.Contains("\"position\"", p.Second));
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var objects = json.RootElement.GetProperty("objects");
        var rocks = objects[2].GetProperty("children")[0];
        // Rocks drops from 30 to 0, which leaves Rock at world height 7 and Reef at 4; each then
        // goes to local y = 0. X and Z stay as authored.
        Assert.Equal("[5, 0, 5]", Vector(rocks.GetProperty("position")));
        Assert.Equal("[1, 0, 2]", Vector(rocks.GetProperty("children")[0].GetProperty("position")));
        Assert.Equal("[40, 3, 0]", Vector(objects[1].GetProperty("position")));
        Assert.True(ContentFormatter.IsCanonical(path, File.ReadAllBytes(path)), "the rewritten scene left the content layout");
        Assert.Contains("3 objects changed", output.ToString());
    }

    // Any template serves as a square here; the stage stays switched off as the game keeps it.
    private const string Water = """
{
  "objects": [
    {
      "name": "Stage 2",
      "active": false,
      "children": [
        {
          "name": "Sea",
          "position": [0, 0, 100],
          "components": [
            {"type": "BoxCollider", "center": [0, -0.5, 0], "size": [400, 1, 400]},
            {"type": "WaterExtender", "square": {"asset": "FX/Debris_Plank"}, "quantity": 2, "coliderCenter": [0, -0.5, 0], "coliderSize": [400, 1, 400]}
          ]
        }
      ]
    }
  ]
}
""";

    [Fact]
    public void The_water_action_lays_squares_of_400_into_the_file_stretches_the_collider_and_replaces_its_earlier_squares()
    {
        var path = Path.Combine(DataDir, "Water.json");
        // The second run below edits the quantity by plain text replacement, so it relies on the
        // formatter writing one space after the colon.
        File.WriteAllText(path, ContentFormatter.Format(path, Water));
        var output = new StringWriter();
        Assert.Equal(0, LevelTool.Run(new[] { "water", path }, output, new StringWriter()));
        Assert.True(ContentFormatter.IsCanonical(path, File.ReadAllBytes(path)), "the rewritten scene left the content layout");
        // Two squares beyond the sea's own lie at local z = 400 and 800. The collider grows to 400
        // * 3 = 1200 and its centre moves to 400, so it spans z = -200 to 1000.
        Assert.Equal((false, "Debris_Plank 1 [0, 0, 400]; Debris_Plank 2 [0, 0, 800]", "[0, -0.5, 400]", "[400, 1, 1200]"), Read(path));

        // A smaller count read back from the file: the squares listed there go and one is laid again.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"quantity\": 2", "\"quantity\": 1"));
        Assert.Equal(0, LevelTool.Run(new[] { "water", path }, output, new StringWriter()));
        // With one square the box spans z = -200 to 600, hence size 800 and centre 200. The 1200
        // left by the first run is not built upon.
        Assert.Equal((false, "Debris_Plank 1 [0, 0, 400]", "[0, -0.5, 200]", "[400, 1, 800]"), Read(path));
        Assert.Contains(path + ": ", output.ToString());
    }

    /// <summary>The stage's switch, the sea's squares (name, position) and its collider's centre and size, as the file holds them.</summary>
    private static (bool, string, string, string) Read(string path)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var stage = json.RootElement.GetProperty("objects")[0];
        var sea = stage.GetProperty("children")[0];
        var squares = sea.GetProperty("children").EnumerateArray()
            .Select(c => (c.GetProperty("name").GetString()!, Vector(c.GetProperty("position")))).ToArray();
        // Components are picked by their index in the Water scene: 0 is the BoxCollider, 1 the
        // WaterExtender.
        var box = sea.GetProperty("components")[0];
        var listed = sea.GetProperty("components")[1].GetProperty("extraSquares").EnumerateArray().Select(r => r.GetProperty("ref").GetString()).ToArray();
        // Each square must be a child of the sea and also a reference in extraSquares, in the same
        // order; checking it here covers both runs.
        Assert.Equal(squares.Select(s => "Stage 2/Sea/" + s.Item1), listed);
        return (stage.GetProperty("active").GetBoolean(), string.Join("; ", squares.Select(s => s.Item1 + " " + s.Item2)), Vector(box.GetProperty("center")), Vector(box.GetProperty("size")));
    }

    /// <summary>
    /// Numbers are read as doubles, so 5 and 5.0 in a file give the same text.
    /// </summary>
    private static string Vector(System.Text.Json.JsonElement e) => "[" + string.Join(", ", e.EnumerateArray().Select(x => x.GetDouble())) + "]";

    /// <summary>
    /// The first three calls get 64 for their arguments alone: the test never creates x.json, yet
    /// they do not get the 1 of a well-formed call on a missing scene.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 64)]
    [InlineData(new[] { "fly", "x.json" }, 64)]
    [InlineData(new[] { "randomize", "x.json", "0.1" }, 64)]
    [InlineData(new[] { "land", "/no/such/scene.json" }, 1)]
    public void A_wrong_call_says_how_to_call_and_changes_nothing(string[] args, int code)
    {
        var error = new StringWriter();
        Assert.Equal(code, LevelTool.Run(args, new StringWriter(), error));
        Assert.NotEqual("", error.ToString());
    }
}
