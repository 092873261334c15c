/*
 * Checks how content JSON becomes enum flags, enum values and colours, and how older spellings are
 * rewritten to the current ones. Two helpers wrap a JSON value in a one-component template and
 * bind it, so a row of test data gives little more than the value and the result. The rewrite test
 * reads a document while upgrades are being collected, formats that document with them, then reads
 * the new text and compares both objects. The last theory covers the generatedBy key in scenes,
 * templates and data assets.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Assets;

/// <summary>The forms content writes values in: flag names, colour texts, and what generated a file.</summary>
public sealed class ContentFormTests : IDisposable
{
    /// <summary>
    /// The tests here don't read this field; it is held so that Dispose can end the host. xUnit
    /// builds a new instance for each test case, so rows don't share one.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    private static SceneObject Template(string text) => ContentBinder.ReadTemplate(JsonText.Parse("Ship.json", text), "Ship");

    /// <summary>
    /// The component sits on the third line of this text, which is where the ":3:" in the expected
    /// errors comes from. Moving a line break here shifts them.
    /// </summary>
    private static string WithConstraints(string value) => "{\n  \"components\": [\n    {\"type\": \"Rigidbody\", \"constraints\": " + value + "}\n  ]\n}\n";

    /// <summary>
    /// 84 is 64 + 16 + 4, three bits, and must give the same flags as the three names in the first
    /// row. A single name may stand without a list, and an empty list means None.
    /// </summary>
    [Theory]
    [InlineData("[\"FreezePositionY\", \"FreezeRotationX\", \"FreezeRotationZ\"]", RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData("[\"FreezePosition\", \"FreezeRotationY\"]", RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationY)]
    [InlineData("[]", RigidbodyConstraints.None)]
    [InlineData("\"FreezeAll\"", RigidbodyConstraints.FreezeAll)]
    [InlineData("84", RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ)]
    public void FlagsAreReadFromNamesAndFromNumbersOfOlderFiles(string value, RigidbodyConstraints expected)
    {
        Assert.Equal(expected, Template(WithConstraints(value)).GetComponent<Rigidbody>()!.Constraints);
    }

    /// <summary>
    /// A bad list item is named by its zero-based index, so the misspelt second name is
    /// constraints[1]. Numbers pass only as the whole value, not inside a list, and names joined by
    /// commas in one text are refused.
    /// </summary>
    [Theory]
    [InlineData("[\"FreezePositionY\", \"FreezeRotatoinX\"]", "Ship.json:3: $.components[0].constraints[1]: \"FreezeRotatoinX\" is not a RigidbodyConstraints flag (one of None, FreezePositionX,")]
    [InlineData("[\"FreezePositionY\", 4]", "Ship.json:3: $.components[0].constraints[1]: this is not a RigidbodyConstraints flag")]
    [InlineData("\"FreezePositionY, FreezeRotationX\"", "Ship.json:3: $.components[0].constraints: \"FreezePositionY, FreezeRotationX\" is not a RigidbodyConstraints")]
    [InlineData("1", "Ship.json:3: $.components[0].constraints: 1 holds bits that no RigidbodyConstraints flag names")]
    [InlineData("true", "Ship.json:3: $.components[0].constraints: expected a list of RigidbodyConstraints names")]
    public void AFlagThatIsNotNamedFailsWithTheFileTheLineAndThePath(string value, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => Template(WithConstraints(value)));
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void ValuesInOldFormsAreCollectedAsTheFormsToWriteAndTheRewriteLoadsTheSame()
    {
        const string old = """
            {"components": [
              {"type": "Rigidbody", "constraints": 84},
              {"type": "MeshRenderer", "shape": 4, "color": [1, 0.5, 0, 0.25]},
              {"type": "MeshRenderer", "shape": "Box", "color": "#ffb030"},
              {"type": "MeshRenderer", "color": "white"},
              {"type": "MeshRenderer", "color": "#FFB030"},
              {"type": "MeshRenderer", "color": [2, 0, 0]}
            ]}
            """;
        // Channels become two hex digits with alpha last: 0.5 * 255 = 127.5 gives 80 and 0.25 *
        // 255 = 63.75 gives 40. [2, 0, 0] stays a list because 2 is beyond what two digits can
        // hold.
        const string expected = """
            {
              "components": [
                {
                  "type": "Rigidbody",
                  "constraints": ["FreezePositionY", "FreezeRotationX", "FreezeRotationZ"]
                },
                {
                  "type": "MeshRenderer",
                  "shape": "Plane",
                  "color": "#FF800040"
                },
                {
                  "type": "MeshRenderer",
                  "shape": "Box",
                  "color": "#FFB030"
                },
                {
                  "type": "MeshRenderer",
                  "color": "#FFFFFF"
                },
                {
                  "type": "MeshRenderer",
                  "color": "#FFB030"
                },
                {
                  "type": "MeshRenderer",
                  "color": [2, 0, 0]
                }
              ]
            }

            """;
        var doc = JsonText.Parse("Old.json", old);
        SceneObject before;
        string rewritten;
        using (var upgrades = ContentUpgrades.Begin())
        {
            // Reading comes first because it is what fills the upgrades; the formatter then
            // applies those filed under the same name that Parse was given.
            before = ContentBinder.ReadTemplate(doc, "Ship");
            rewritten = ContentFormatter.Format(doc, upgrades.For("Old.json"));
        }
        // A raw string takes the line endings of its source file, which may be CR LF after a
        // checkout, while the formatter writes LF.
        Assert.Equal(expected.ReplaceLineEndings("\n"), rewritten);

        SceneObject after;
        using (var again = ContentUpgrades.Begin())
        {
            after = ContentBinder.ReadTemplate(JsonText.Parse("Old.json", rewritten), "Ship");
            // Nothing is left to upgrade on the second read, so the rewrite settles in one pass,
            // the untouched [2, 0, 0] included.
            Assert.Empty(again.Files);
        }
        Assert.Equal(before.GetComponent<Rigidbody>()!.Constraints, after.GetComponent<Rigidbody>()!.Constraints);
        var was = before.GetComponents<MeshRenderer>().ToList();
        var now = after.GetComponents<MeshRenderer>().ToList();
        for (int i = 0; i < was.Count; i++)
        {
            Assert.Equal(was[i].shape, now[i].shape);
            // Compared as hex because the rewrite rounds: 0.5 comes back as 128 / 255, about
            // 0.502, so the raw floats would differ.
            Assert.Equal(was[i].color.ToHex(), now[i].color.ToHex());
        }
    }

    [Theory]
    [InlineData("scene", "{\"generatedBy\": \"tools/make_harbour.py\", \"objects\": [{\"name\": \"Buoy\"}]}", null)]
    [InlineData("template", "{\"generatedBy\": \"tools/make_harbour.py\", \"tag\": \"Ship\"}", null)]
    [InlineData("asset", "{\"type\": \"Sheet\", \"generatedBy\": \"tools/make_harbour.py\", \"values\": [1]}", null)]
    [InlineData("scene", "{\"generatedBy\": 3, \"objects\": []}", "Made.json:1: $.generatedBy: expected a text")]
    [InlineData("template", "{\"children\": [{\"generatedBy\": \"x\"}]}", "Made.json:1: $.children[0].generatedBy: unknown key of a scene object")]
    public void AFileSaysWhatGeneratesItAtItsRoot(string kind, string text, string? error)
    {
        var doc = JsonText.Parse("Made.json", text);
        // The read is wrapped in a delegate so the same action can either run directly or be
        // handed to Assert.Throws. The two template rows differ in depth: the key is accepted at
        // the root but is unknown on a child.
        Action read = kind switch
        {
            "scene" => () => Assert.NotNull(ContentBinder.ReadScene(doc)),
            "template" => () => Assert.Equal("Ship", ContentBinder.ReadTemplate(doc, "Made").Tag),
            _ => () => Assert.Equal(new[] { 1 }, ((Sheet)ContentBinder.ReadAsset(doc, "Made", "Items/Made")).values),
        };
        if (error is null) read();
        else Assert.StartsWith(error, Assert.Throws<ContentException>(read).Message);
    }
}
