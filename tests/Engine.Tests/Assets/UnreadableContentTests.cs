/*
 * Feeds the loader files it must refuse, and one self-reference it must accept, from a temporary
 * content root. The constructor writes the looping files and switches the root; the byte test adds
 * a damaged file of its own before loading it. Failures are compared by message, since the file,
 * line and reason in it are what the tests promise.
 */
using System.Text;
using Broadside.Engine;

namespace Broadside.Engine.Tests.Assets;

/// <summary>Content that cannot be read as written: bad bytes, half characters and files that lead back to themselves, each one line naming the file and line.</summary>
public sealed class UnreadableContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "broadside-unreadable-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(0.02);

    public UnreadableContentTests()
    {
        Write("Loop/A.json", "{\n  \"template\": \"Loop/B\",\n  \"name\": \"A\"\n}");
        Write("Loop/B.json", "{\n  \"name\": \"B\",\n  \"template\": \"Loop/A\"\n}");
        Write("Loop/Self.json", "{\n  \"components\": [\n    { \"type\": \"Gun\", \"owner\": { \"asset\": \"Loop/Self\" } }\n  ]\n}");
        Write("Items/SelfSheet.json", "{ \"type\": \"Sheet\", \"next\": { \"asset\": \"Items/SelfSheet\" } }");
        ContentRoot.Override(_root);
    }

    public void Dispose()
    {
        ContentRoot.Override(null);
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string rel, string text) => WriteBytes(rel, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes the bytes untouched, so a test can store what no string could be encoded to. Unlike a
    /// resource path, the name here carries its extension.
    /// </summary>
    private void WriteBytes(string rel, byte[] bytes)
    {
        var path = Path.Combine(_root, "Resources", rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private string FileOf(string rel) => Path.Combine(_root, "Resources", rel);

    /// <summary>
    /// The file blamed is the one whose reference closes the loop, not the one asked for: loading A
    /// fails in B, and loading B fails in A.
    /// </summary>
    [Theory]
    [InlineData("Loop/A", "Loop/B.json:3: $.template: reference cycle: Loop/A -> Loop/B -> Loop/A")]
    [InlineData("Loop/B", "Loop/A.json:2: $.template: reference cycle: Loop/B -> Loop/A -> Loop/B")]
    [InlineData("Loop/Self", "Loop/Self.json:3: $.components[0].owner: reference cycle: Loop/Self -> Loop/Self")]
    public void A_file_that_leads_back_to_itself_is_one_line_naming_the_chain(string resource, string expected)
    {
        var ex = Assert.ThrowsAny<Exception>(() => Resources.Load(resource));
        var error = ContentException.Find(ex);
        Assert.NotNull(error);
        // Combine only joins strings, so the rest of the message simply follows the path.
        Assert.Equal(Path.Combine(_root, "Resources", expected), error!.Message);
        // Nothing half-read stays behind: the next attempt fails the same way.
        Assert.Equal(error.Message, ContentException.Find(Assert.ThrowsAny<Exception>(() => Resources.Load(resource)))!.Message);
    }

    [Fact]
    public void A_data_asset_may_name_itself()
    {
        var sheet = Resources.Load<Sheet>("Items/SelfSheet")!;
        // A template that refers to itself is an error, but a data asset ends up holding a
        // reference to the very instance that was loaded.
        Assert.Same(sheet, sheet.next);
    }

    /// <summary>
    /// The first three rows fail as bytes, and the message gives the first one inserted. The last
    /// is plain ASCII, valid as UTF-8, and fails only for the escape it spells.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF }, "not UTF-8 text (byte 0xFF")]
    [InlineData(new byte[] { 0xC0, 0x80 }, "not UTF-8 text (byte 0xC0")]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 }, "not UTF-8 text (byte 0xED")]
    [InlineData(new byte[] { 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30 }, "a text with a lone surrogate escape (half of a character)")]
    public void Bytes_that_are_no_text_are_a_content_error_at_their_line(byte[] inserted, string reason)
    {
        var head = Encoding.UTF8.GetBytes("{\n  \"type\": \"Sheet\",\n  \"name\": \"x");
        var tail = Encoding.UTF8.GetBytes("y\"\n}");
        WriteBytes("Bad/Bytes.json", head.Concat(inserted).Concat(tail).ToArray());
        // IsType demands exactly this type, so here the error must arrive unwrapped, without the
        // search that Find does.
        var error = Assert.IsType<ContentException>(Assert.ThrowsAny<Exception>(() => Resources.Load("Bad/Bytes")));
        Assert.StartsWith($"{FileOf("Bad/Bytes.json")}:3: $: {reason}", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }
}
