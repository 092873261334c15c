/*
 * Turns JSON bytes into a tree of nodes that carry byte offsets, so that a complaint about a value
 * can name its line. Parse checks the UTF-8 first, then one forward-only reader is handed down
 * through the recursive ReadNode, which builds the tree. Failures of the syntax or the encoding
 * come out as ContentException with the file and line. The document keeps its bytes after parsing,
 * because LineOf counts line breaks in them when first asked.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>A small JSON tree that remembers where each value stands in its file, for error messages.</summary>
public abstract class JNode
{
    /// <summary>
    /// Counts from the first byte after a byte-order mark, since Parse cuts the mark off; LineOf
    /// counts from the same place.
    /// </summary>
    public int Offset { get; internal set; }
}

public sealed class JObject : JNode
{
    public List<KeyValuePair<string, JNode>> Members { get; } = new();

    /// <summary>
    /// Searches in file order, so of two members with the same key the first answers; both stay in
    /// Members. The match is case-sensitive.
    /// </summary>
    public JNode? this[string key]
    {
        get
        {
            foreach (var m in Members) if (m.Key == key) return m.Value;
            return null;
        }
    }

    /// <summary>
    /// A member written as null still counts as present, because it is a JValue of kind Null and
    /// not a missing node.
    /// </summary>
    public bool Has(string key) => this[key] is not null;
}

public sealed class JArray : JNode
{
    public List<JNode> Items { get; } = new();
}

public enum JKind { String, Number, True, False, Null }

public sealed class JValue : JNode
{
    public JKind Kind { get; internal set; }
    /// <summary>
    /// For a number this is the literal as written, so "1.50" stays "1.50" and no digits are lost
    /// to rounding.
    /// </summary>
    public string Text { get; internal set; } = "";

    public bool IsNull => Kind == JKind.Null;

    public static JValue OfString(string text) => new() { Kind = JKind.String, Text = text };

    /// <summary>
    /// Looks at the text and not at Kind, so the string "2.5" converts as well as the number 2.5.
    /// The invariant culture keeps the point as decimal sign on every machine.
    /// </summary>
    public bool TryDouble(out double d) => double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
}

/// <summary>Parses JSON text (comments and trailing commas allowed) into a <see cref="JNode"/> tree.</summary>
public sealed class JsonText
{
    private readonly byte[] _bytes;
    private int[]? _lineStarts;

    private JsonText(string file, byte[] bytes)
    {
        File = file;
        _bytes = bytes;
    }

    public string File { get; }

    public JNode Root { get; private set; } = null!;

    public static JsonText Parse(string file, byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var doc = new JsonText(file, start == 0 ? bytes : bytes[start..]);
        if (doc._bytes.Length == 0) throw new ContentException(file, 1, "", "the file is empty");
        // The reader takes malformed UTF-8 inside a text for good; only turning it into a string would throw.
        if (InvalidUtf8At(doc._bytes) is int bad) throw new ContentException(file, doc.LineOf(bad), "", $"not UTF-8 text (byte 0x{doc._bytes[bad]:X2} at offset {bad})");
        // Skipped comments never surface as tokens, so ReadNode needs no case for them.
        var reader = new Utf8JsonReader(doc._bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) throw new ContentException(file, 1, "", "the file is empty");
            doc.Root = ReadNode(ref reader);
            if (reader.Read()) throw new ContentException(file, doc.LineOf((int)reader.TokenStartIndex), "", "text after the end of the JSON value");
        }
        catch (JsonException ex)
        {
            // The exception counts lines from 0 while ContentException is given lines from 1.
            throw new ContentException(file, (int)(ex.LineNumber ?? 0) + 1, "", "not valid JSON: " + FirstSentence(ex.Message), ex);
        }
        catch (InvalidOperationException ex)
        {
            // An escape such as "\ud800" names half a character: the text cannot be read as Unicode.
            throw new ContentException(file, doc.LineOf((int)reader.TokenStartIndex), "", "a text with a lone surrogate escape (half of a character)", ex);
        }
        return doc;
    }

    public static JsonText Parse(string file, string text) => Parse(file, Encoding.UTF8.GetBytes(text));

    public static JsonText Load(string path) => Parse(path, System.IO.File.ReadAllBytes(path));

    /// <summary>The 1-based line of a byte offset.</summary>
    public int LineOf(int offset)
    {
        // Built on the first question only, as a document read without errors may never need it.
        if (_lineStarts is null)
        {
            var starts = new List<int> { 0 };
            for (int i = 0; i < _bytes.Length; i++) if (_bytes[i] == (byte)'\n') starts.Add(i + 1);
            _lineStarts = starts.ToArray();
        }
        int idx = Array.BinarySearch(_lineStarts, offset);
        return (idx >= 0 ? idx : ~idx - 1) + 1;
    }

    public int LineOf(JNode node) => LineOf(node.Offset);

    /// <summary>
    /// Without a node the line is 0.
    /// </summary>
    public ContentException Error(JNode? node, string path, string reason) => new(File, node is null ? 0 : LineOf(node), path, reason);

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last, which is what
    /// lets the loops below simply read on. The reader is a struct, so without ref the caller would
    /// not see the progress.
    /// </summary>
    private static JNode ReadNode(ref Utf8JsonReader r)
    {
        int offset = (int)r.TokenStartIndex;
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var o = new JObject { Offset = offset };
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = r.GetString()!;
                    // Steps from the member's name to its value; a value missing at the end of the
                    // text throws here.
                    r.Read();
                    o.Members.Add(new(key, ReadNode(ref r)));
                }
                return o;
            }
            case JsonTokenType.StartArray:
            {
                var a = new JArray { Offset = offset };
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) a.Items.Add(ReadNode(ref r));
                return a;
            }
            case JsonTokenType.String:
                return new JValue { Offset = offset, Kind = JKind.String, Text = r.GetString()! };
            case JsonTokenType.Number:
                return new JValue { Offset = offset, Kind = JKind.Number, Text = Encoding.UTF8.GetString(r.ValueSpan) };
            case JsonTokenType.True:
                return new JValue { Offset = offset, Kind = JKind.True, Text = "true" };
            case JsonTokenType.False:
                return new JValue { Offset = offset, Kind = JKind.False, Text = "false" };
            default:
                return new JValue { Offset = offset, Kind = JKind.Null, Text = "null" };
        }
    }

    /// <summary>
    /// Cuts the position the JSON library appends, since the ContentException already carries a
    /// line: "Bad value. LineNumber: 3 | ..." becomes "Bad value."
    /// </summary>
    private static string FirstSentence(string message)
    {
        foreach (var tail in new[] { " Path:", " LineNumber:" })
        {
            int i = message.IndexOf(tail, StringComparison.Ordinal);
            if (i > 0) message = message[..i];
        }
        return message;
    }

    /// <summary>The offset of the first byte that is not well-formed UTF-8 (an encoded surrogate counts as not), or none.</summary>
    public static int? InvalidUtf8At(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        int offset = 0;
        while (offset < bytes.Length)
        {
            // Anything but Done ends the walk, including a sequence cut off by the end of the
            // bytes. For 41 C3 28 the first step consumes 1 byte and the second fails, giving
            // offset 1.
            var status = System.Text.Rune.DecodeFromUtf8(bytes[offset..], out _, out int consumed);
            if (status != System.Buffers.OperationStatus.Done) return offset;
            offset += consumed;
        }
        return null;
    }
}
