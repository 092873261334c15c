/*
 * Damages the bytes of a file in one chosen way and describes the damage. Apply does the byte and
 * text kinds itself and sends the rest to Structural, which edits the parsed JSON tree; input that
 * does not parse as JSON goes on to Table, which treats it as comma-separated lines. The random
 * choices all come from the caller's Random, so the number and order of draws belong to the
 * result: an added or moved draw changes what an existing seed gives. The caller's array is not
 * altered, but it may itself be returned when there is nothing to change.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Broadside.Tools.Fuzz;

/// <summary>The ways a file is damaged: bytes flipped or cut, bad UTF-8, half characters, keys taken away or renamed, values of the wrong kind or absurd size, references that lead round.</summary>
public enum Mutation { ByteFlip, Truncate, InvalidUtf8, Surrogate, DeleteKey, RenameKey, WrongType, HugeValue, Cycle }

/// <summary>Applies one mutation to a file's bytes; deterministic for a given random source.</summary>
public static class Mutator
{
    /// <summary>
    /// Case.Make draws an index into this array, so adding or reordering kinds changes what
    /// existing case numbers give.
    /// </summary>
    public static readonly Mutation[] All = Enum.GetValues<Mutation>();

    private static readonly byte[][] BadUtf8 =
    {
        new byte[] { 0xFF }, new byte[] { 0xC0, 0x80 }, new byte[] { 0x80 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF8, 0x88, 0x80, 0x80 }, new byte[] { 0xE2, 0x82 },
    };

    /// <summary>The damaged bytes and a short description of what was done.</summary>
    public static (byte[] bytes, string what) Apply(byte[] bytes, Mutation m, Random rng, string selfResource, IReadOnlyList<string> templates)
    {
        switch (m)
        {
            case Mutation.ByteFlip:
            {
                var b = (byte[])bytes.Clone();
                int n = 1 + rng.Next(4);
                // One to four draws, each toggling one bit: a drawn 3 gives the mask 8. The same
                // bit drawn twice returns to its old value.
                for (int i = 0; i < n && b.Length > 0; i++) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return (b, $"{n} bit(s) flipped");
            }
            case Mutation.Truncate:
            {
                // The cut lies between 0 and length - 1, so a file that is not empty loses at
                // least one byte.
                int at = bytes.Length == 0 ? 0 : rng.Next(bytes.Length);
                return (bytes[..at], $"cut at {at}");
            }
            case Mutation.InvalidUtf8:
            {
                // This works on bytes because a detour through a string would turn the invalid
                // sequence into replacement characters.
                int at = InsidePosition(bytes, rng);
                var bad = BadUtf8[rng.Next(BadUtf8.Length)];
                return (bytes[..at].Concat(bad).Concat(bytes[at..]).ToArray(), $"bytes {Convert.ToHexString(bad)} at {at}");
            }
            case Mutation.Surrogate:
            {
                var text = Encoding.UTF8.GetString(bytes);
                // The halves are written as six-character JSON escapes, not as real characters,
                // which the UTF-8 encoder would replace. The three choices are a high half alone,
                // a low half alone, and a high half followed by an ordinary letter.
                var escape = rng.Next(3) switch { 0 => "\\ud800", 1 => "\\udfff", _ => "\\udbff\\u0041" };
                int q = QuoteAt(text, rng);
                // QuoteAt gives -1 just for empty text, so the escape becomes the whole file.
                if (q < 0) return (Encoding.UTF8.GetBytes(escape + text), "surrogate escape at 0");
                return (Encoding.UTF8.GetBytes(text[..(q + 1)] + escape + text[(q + 1)..]), $"surrogate escape {escape} at char {q + 1}");
            }
            default:
                return Structural(bytes, m, rng, selfResource, templates);
        }
    }

    /// <summary>Mutations of a JSON tree (a table's cells for text that is not JSON).</summary>
    private static (byte[] bytes, string what) Structural(byte[] bytes, Mutation m, Random rng, string selfResource, IReadOnlyList<string> templates)
    {
        JsonNode? root;
        try
        {
            // Comments and trailing commas are accepted so that a JSON file using them is not
            // taken for a table. Writing the tree back drops both.
            root = JsonNode.Parse(bytes, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (System.Text.Json.JsonException)
        {
            return Table(bytes, m, rng);
        }
        // The JSON literal null parses to a null reference, so there is no tree to edit.
        if (root is null) return (bytes, "nothing to change");
        if (m == Mutation.Cycle) return Cycle(root, rng, selfResource, templates);
        var members = new List<(JsonNode parent, string? key, int index)>();
        // Lists members and elements at all depths, so a deeply nested value is as likely to be
        // drawn as one at the top.
        Collect(root, members);
        if (members.Count == 0) return (bytes, "nothing to change");
        var (parent, key, index) = members[rng.Next(members.Count)];
        // An array element has no key and is described by its position, such as "[3]".
        string where = key ?? $"[{index}]";
        switch (m)
        {
            case Mutation.DeleteKey:
                if (parent is JsonObject o && key is not null) o.Remove(key);
                else if (parent is JsonArray a) a.RemoveAt(index);
                return (Write(root), $"removed {where}");
            case Mutation.RenameKey:
                if (parent is JsonObject ro && key is not null)
                {
                    var value = ro[key];
                    // The value must leave its old key first, because a JsonNode may have just one
                    // parent and a second assignment would throw. "hp" becomes "hp_", "hp ",
                    // "hpx_" or "hpx ", placed at the end of the object.
                    ro.Remove(key);
                    ro[key + (rng.Next(2) == 0 ? "x" : "") + (rng.Next(2) == 0 ? " " : "_")] = value;
                }
                return (Write(root), $"renamed {where}");
            case Mutation.WrongType:
            {
                JsonNode? replacement = rng.Next(6) switch
                {
                    0 => JsonValue.Create("text"), 1 => JsonValue.Create(12345), 2 => new JsonArray(), 3 => new JsonObject(), 4 => null, _ => JsonValue.Create(true),
                };
                Set(parent, key, index, replacement);
                return (Write(root), $"{where} of another kind");
            }
            // HugeValue is the one kind left here: Apply handles the first four, Cycle returned
            // above, and the other three have their own cases.
            default:
            {
                // The numbers are parsed from text so that their digits survive writing, even
                // those beyond 64 bits. -2147483649 is one below the smallest int, 1e308 fits a
                // double but not a float, and the string has 1,048,576 characters.
                JsonNode replacement = rng.Next(5) switch
                {
                    0 => JsonNode.Parse("1e308")!, 1 => JsonNode.Parse("99999999999999999999999")!, 2 => JsonNode.Parse("-2147483649")!,
                    3 => JsonValue.Create(new string('W', 1 << 20)), _ => JsonNode.Parse("-1e-320")!,
                };
                Set(parent, key, index, replacement);
                return (Write(root), $"{where} made huge");
            }
        }
    }

    private static (byte[] bytes, string what) Cycle(JsonNode root, Random rng, string selfResource, IReadOnlyList<string> templates)
    {
        // A file that names itself, or a template that names another which names it back.
        var refs = new List<JsonObject>();
        CollectAssetRefs(root, refs);
        // Without references the second draw is skipped and the template route below is taken.
        if (refs.Count > 0 && rng.Next(2) == 0)
        {
            var r = refs[rng.Next(refs.Count)];
            r["asset"] = selfResource;
            return (Write(root), $"an asset reference to itself ({selfResource})");
        }
        if (root is JsonObject o)
        {
            // Naming itself closes a loop at once; naming another template does so just when that
            // one leads back here.
            var other = templates.Count > 0 && rng.Next(2) == 0 ? templates[rng.Next(templates.Count)] : selfResource;
            var copy = new JsonObject { ["template"] = other };
            // ToList allows removal during the loop, and a member is removed before it joins the
            // copy because a node has one parent. An old "template" is dropped:
            // {"template":"A","hp":5} keeps hp and gets the new name.
            foreach (var (k, v) in o.ToList())
            {
                o.Remove(k);
                if (k != "template") copy[k] = v;
            }
            return (Write(copy), $"template {other}");
        }
        return (Write(root), "nothing to change");
    }

    /// <summary>A table: a line or a cell taken away, a cell renamed, given a word or a huge number.</summary>
    private static (byte[] bytes, string what) Table(byte[] bytes, Mutation m, Random rng)
    {
        // Split gives at least one line and one cell even for empty text, so both draws have
        // something to pick. Commas inside quotes also split, and a carriage return stays with the
        // last cell of its line.
        var lines = Encoding.UTF8.GetString(bytes).Split('\n').ToList();
        int li = rng.Next(lines.Count);
        var cells = lines[li].Split(',').ToList();
        int ci = rng.Next(cells.Count);
        string what;
        switch (m)
        {
            case Mutation.DeleteKey:
                if (rng.Next(2) == 0) { lines.RemoveAt(li); what = $"line {li + 1} removed"; }
                else { cells.RemoveAt(ci); lines[li] = string.Join(',', cells); what = $"cell {ci + 1} of line {li + 1} removed"; }
                break;
            case Mutation.RenameKey:
                cells[ci] += " "; lines[li] = string.Join(',', cells); what = $"cell {ci + 1} of line {li + 1} renamed";
                break;
            case Mutation.WrongType:
                cells[ci] = "one"; lines[li] = string.Join(',', cells); what = $"cell {ci + 1} of line {li + 1} a word";
                break;
            case Mutation.HugeValue:
                cells[ci] = rng.Next(2) == 0 ? "99999999999999999999" : "-2147483649"; lines[li] = string.Join(',', cells); what = $"cell {ci + 1} of line {li + 1} huge";
                break;
            // Cycle arrives here; a table has no references to loop, so a line is doubled instead.
            default:
                lines.Insert(li, lines[li]); what = $"line {li + 1} twice";
                break;
        }
        return (Encoding.UTF8.GetBytes(string.Join('\n', lines)), what);
    }

    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> into)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o) { into.Add((o, k, -1)); if (v is not null) Collect(v, into); }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++) { into.Add((a, null, i)); if (a[i] is { } v) Collect(v, into); }
    }

    private static void CollectAssetRefs(JsonNode node, List<JsonObject> into)
    {
        if (node is JsonObject o)
        {
            // A reference is an object whose sole member is "asset" with a simple value:
            // {"asset":"Ships/Frigate"} counts, while one with a further member does not.
            if (o.Count == 1 && o["asset"] is JsonValue) into.Add(o);
            foreach (var (_, v) in o) if (v is not null) CollectAssetRefs(v, into);
        }
        else if (node is JsonArray a)
            foreach (var v in a) if (v is not null) CollectAssetRefs(v, into);
    }

    private static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        // Assigning null stores a JSON null under the key; it does not remove the member.
        if (parent is JsonObject o && key is not null) o[key] = value;
        else if (parent is JsonArray a) a[index] = value;
    }

    /// <summary>
    /// The whole file is laid out anew. The relaxed encoder leaves characters such as &lt; and
    /// accented letters unescaped, where the default one would escape them.
    /// </summary>
    private static byte[] Write(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));

    /// <summary>A position inside a text value when there is one, else anywhere.</summary>
    private static int InsidePosition(byte[] bytes, Random rng)
    {
        // Latin-1 turns one byte into one character, so the index found is also a byte offset.
        // Decoding as UTF-8 would shift it after the first accented letter.
        int q = QuoteAt(Encoding.Latin1.GetString(bytes), rng);
        return q >= 0 ? q + 1 : bytes.Length == 0 ? 0 : rng.Next(bytes.Length);
    }

    private static int QuoteAt(string text, Random rng)
    {
        var quotes = new List<int>();
        for (int i = 0; i < text.Length; i++) if (text[i] == '"') quotes.Add(i);
        // Opening, closing and escaped quotes are drawn alike, so the spot after one may lie
        // outside a text value. Without quotes any position may come, and -1 means empty text.
        return quotes.Count == 0 ? (text.Length == 0 ? -1 : rng.Next(text.Length)) : quotes[rng.Next(quotes.Count)];
    }
}
