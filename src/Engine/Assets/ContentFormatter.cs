using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// The one layout of every content JSON file, so that files read alike and a change shows as a small diff:
/// UTF-8 ("\n" line ends and a final one; a byte-order mark stays where a file has one, as language files must), two
/// spaces a level, one member or item a line.
/// Two things stay on one line: an array of plain values (numbers, texts, true, false, null) when its line fits in
/// <see cref="LineWidth"/> columns, and an object of one member with a plain value ({"asset": "Ships/Frigate"},
/// {"ref": "Parts"}). Key order, duplicate keys and number texts are kept as written; texts are written with the
/// fewest escapes. Comments are refused rather than lost.
/// </summary>
public static class ContentFormatter
{
    public const int LineWidth = 100;

    /// <summary>Reads a content file for formatting: valid JSON (trailing commas allowed) without comments.</summary>
    public static JsonText Parse(string file, byte[] bytes)
    {
        var doc = JsonText.Parse(file, bytes);
        int start = HasBom(bytes) ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.Comment)
                throw new ContentException(file, doc.LineOf((int)reader.TokenStartIndex), "", "a comment: content files keep none (a generated file says what generates it under \"generatedBy\")");
        }
        return doc;
    }

    public static string Format(string file, string text) => Format(Parse(file, Encoding.UTF8.GetBytes(text)));

    /// <summary>The canonical bytes of a file: its canonical text, after the byte-order mark if the file has one.</summary>
    public static byte[] FormatFile(string file, byte[] bytes, IReadOnlyDictionary<int, JNode>? replacements = null) =>
        Encode(Format(Parse(file, bytes), replacements), HasBom(bytes));

    public static byte[] Encode(string text, bool withBom)
    {
        var body = Encoding.UTF8.GetBytes(text);
        return withBom ? [0xEF, 0xBB, 0xBF, .. body] : body;
    }

    /// <summary>The canonical text of a parsed file; values at the given byte offsets are written as the given nodes.</summary>
    public static string Format(JsonText doc, IReadOnlyDictionary<int, JNode>? replacements = null)
    {
        var w = new Writer(replacements);
        w.Write(doc.Root, 0, 0);
        w.Out.Append('\n');
        return w.Out.ToString();
    }

    public static bool IsCanonical(string file, byte[] bytes) => FormatFile(file, bytes).AsSpan().SequenceEqual(bytes);

    /// <summary>Every JSON file under the content folder, as full paths in ordinal order of their relative paths.</summary>
    public static List<string> Files(string contentRoot)
    {
        var files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).ToList();
        files.Sort((a, b) => string.CompareOrdinal(Relative(contentRoot, a), Relative(contentRoot, b)));
        return files;
    }

    /// <summary>The files under the folder not in the canonical layout (relative paths; an unreadable file with its reason).</summary>
    public static List<string> Misformatted(string contentRoot)
    {
        var bad = new List<string>();
        foreach (var file in Files(contentRoot))
        {
            try
            {
                if (!IsCanonical(file, File.ReadAllBytes(file))) bad.Add(Relative(contentRoot, file));
            }
            catch (ContentException ex)
            {
                bad.Add($"{Relative(contentRoot, file)} ({ex.Message})");
            }
        }
        return bad;
    }

    public static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private static bool HasBom(byte[] b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF;

    private sealed class Writer(IReadOnlyDictionary<int, JNode>? replacements)
    {
        public StringBuilder Out { get; } = new();

        private JNode Actual(JNode n) => replacements is not null && replacements.TryGetValue(n.Offset, out var r) ? r : n;

        /// <param name="column">Columns already taken on the current line.</param>
        public void Write(JNode node, int indent, int column)
        {
            switch (Actual(node))
            {
                case JValue v:
                    Scalar(v, Out);
                    break;
                case JObject { Members.Count: 0 }:
                    Out.Append("{}");
                    break;
                case JObject { Members.Count: 1 } o when Actual(o.Members[0].Value) is JValue only:
                    Out.Append('{');
                    Text(o.Members[0].Key, Out);
                    Out.Append(": ");
                    Scalar(only, Out);
                    Out.Append('}');
                    break;
                case JObject o:
                    Out.Append("{\n");
                    for (int i = 0; i < o.Members.Count; i++)
                    {
                        int start = Out.Length;
                        Out.Append(' ', indent + 2);
                        Text(o.Members[i].Key, Out);
                        Out.Append(": ");
                        Write(o.Members[i].Value, indent + 2, Out.Length - start);
                        Out.Append(i < o.Members.Count - 1 ? ",\n" : "\n");
                    }
                    Out.Append(' ', indent).Append('}');
                    break;
                case JArray { Items.Count: 0 }:
                    Out.Append("[]");
                    break;
                case JArray a:
                    if (Inline(a) is { } line && column + line.Length <= LineWidth)
                    {
                        Out.Append(line);
                        break;
                    }
                    Out.Append("[\n");
                    for (int i = 0; i < a.Items.Count; i++)
                    {
                        Out.Append(' ', indent + 2);
                        Write(a.Items[i], indent + 2, indent + 2);
                        Out.Append(i < a.Items.Count - 1 ? ",\n" : "\n");
                    }
                    Out.Append(' ', indent).Append(']');
                    break;
            }
        }

        private string? Inline(JArray a)
        {
            var sb = new StringBuilder("[");
            for (int i = 0; i < a.Items.Count; i++)
            {
                if (Actual(a.Items[i]) is not JValue v) return null;
                if (i > 0) sb.Append(", ");
                Scalar(v, sb);
            }
            return sb.Append(']').ToString();
        }
    }

    private static void Scalar(JValue v, StringBuilder sb)
    {
        if (v.Kind == JKind.String) Text(v.Text, sb);
        else sb.Append(v.Text);
    }

    private static void Text(string s, StringBuilder sb)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
