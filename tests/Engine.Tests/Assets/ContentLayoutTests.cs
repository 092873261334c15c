using System.Text;
using Broadside.Engine;

namespace Broadside.Engine.Tests.Assets;

// Touches nothing process-wide: runs beside the collection of tests that play the game.
[Collection("Content layout")]
public sealed class ContentLayoutTests
{
    public static TheoryData<string, string> Layouts => new()
    {
        // Vectors and short lists of plain values on one line; single references inline; key order and number texts kept.
        {
            "{\"b\":{\"asset\":\"Ships/Frigate\"},\"a\":[\n0,\n1.50,\n-2e3],\"s\":[\"x\",true,null],\"e\":[],\"o\":{}}",
            "{\n  \"b\": {\"asset\": \"Ships/Frigate\"},\n  \"a\": [0, 1.50, -2e3],\n  \"s\": [\"x\", true, null],\n  \"e\": [],\n  \"o\": {}\n}\n"
        },
        // Lists of objects or of lists break, one item a line, and their plain items stay inline.
        {
            "{\"pairs\":[[\"Ship\",\"Water\"]],\"refs\":[{\"ref\":\"A\"},{\"ref\":\"B\"}],\"c\":[{\"type\":\"T\",\"x\":1}]}",
            "{\n  \"pairs\": [\n    [\"Ship\", \"Water\"]\n  ],\n  \"refs\": [\n    {\"ref\": \"A\"},\n    {\"ref\": \"B\"}\n  ],\n  \"c\": [\n    {\n      \"type\": \"T\",\n      \"x\": 1\n    }\n  ]\n}\n"
        },
        // A list that does not fit in the line width breaks; a one-member object holding a list is not inline.
        {
            "{\"scenes\":[\"" + new string('a', 50) + "\",\"" + new string('b', 50) + "\"],\"w\":{\"v\":[1]}}",
            "{\n  \"scenes\": [\n    \"" + new string('a', 50) + "\",\n    \"" + new string('b', 50) + "\"\n  ],\n  \"w\": {\n    \"v\": [1]\n  }\n}\n"
        },
        // CR LF, trailing commas and needless escapes go; Cyrillic stays readable; control characters are escaped.
        {
            "{\r\n \"k\": \"\\u041f\\u0440\\u0438 \\/ \\\"q\\\" \\t\\u0001\",\r\n \"dup\": 1, \"dup\": 2,\r\n}\r\n",
            "{\n  \"k\": \"При / \\\"q\\\" \\t\\u0001\",\n  \"dup\": 1,\n  \"dup\": 2\n}\n"
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheFormatterWritesTheOneLayoutAndIsStable(string input, string expected)
    {
        var once = ContentFormatter.Format("t.json", input);
        Assert.Equal(expected, once);
        Assert.Equal(once, ContentFormatter.Format("t.json", once));
        Assert.True(ContentFormatter.IsCanonical("t.json", Encoding.UTF8.GetBytes(once)));
    }

    [Fact]
    public void AByteOrderMarkStaysWhereAFileHasOne()
    {
        byte[] bom = [0xEF, 0xBB, 0xBF];
        var formatted = ContentFormatter.FormatFile("ru_RU.json", [.. bom, .. "{\"ui\": []}"u8]);
        Assert.Equal([.. bom, .. "{\n  \"ui\": []\n}\n"u8], formatted);
        Assert.True(ContentFormatter.IsCanonical("ru_RU.json", formatted));
        Assert.False(ContentFormatter.IsCanonical("ru_RU.json", [.. bom, .. "{\"ui\": []}\n"u8]));
    }

    [Fact]
    public void AFileWithACommentIsRefusedRatherThanLosingIt()
    {
        var ex = Assert.Throws<ContentException>(() => ContentFormatter.Format("Notes.json", "{\n  \"a\": 1, // why\n  \"b\": 2\n}\n"));
        Assert.StartsWith("Notes.json:2:", ex.Message);
        Assert.Contains("comment", ex.Message);
    }

    [Fact]
    public void TheLayoutCheckNamesTheFileNotInTheLayout()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "layout");
        Assert.Equal(new[] { "Scenes/Untidy.json" }, ContentFormatter.Misformatted(root));
    }

    [Fact]
    public void EveryContentFileIsInTheCanonicalLayout()
    {
        var root = RepositoryContent();
        Assert.NotEmpty(ContentFormatter.Files(root));
        var bad = ContentFormatter.Misformatted(root);
        Assert.True(bad.Count == 0,
            "content files not in the canonical layout (run: dotnet run --project tools/ContentFormat):\n" + string.Join("\n", bad));
    }

    private static string RepositoryContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Broadside.slnx"))) return Path.Combine(d.FullName, "content");
        }
        throw new DirectoryNotFoundException("no checkout above " + AppContext.BaseDirectory);
    }
}
