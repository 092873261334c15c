namespace Broadside.Engine;

/// <summary>
/// Named layers 0 to 31 and the tags objects may carry: a few built in, the rest from "Layers.json" in the content
/// root ({"layers": {"Ship": 8}, "ignoreCollisions": [["Ship", "UI"]], "tags": ["Ship"]}); the pairs listed under
/// "ignoreCollisions" pass through each other in physics. Without a "tags" list any tag is taken.
/// </summary>
public static class Layers
{
    /// <summary>The tags every object may carry without a declaration: the default and the main camera's.</summary>
    public static readonly IReadOnlyList<string> BuiltInTags = new[] { "Untagged", "MainCamera" };

    private static string?[]? s_names;
    private static Dictionary<string, int> s_numbers = new(StringComparer.Ordinal);
    private static List<(int, int)> s_ignored = new();
    private static HashSet<string>? s_tags;

    private static string?[] Names => s_names ??= Read();

    public static int NameToLayer(string name)
    {
        _ = Names;
        return s_numbers.TryGetValue(name, out int layer) ? layer : -1;
    }

    /// <summary>Whether the content declares the tag (every tag is taken when it declares none).</summary>
    public static bool IsDeclaredTag(string tag)
    {
        _ = Names;
        return s_tags is null || s_tags.Contains(tag);
    }

    /// <summary>Reads and checks the content's layer file now rather than at the first look-up.</summary>
    public static void Load() => _ = Names;

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The layer pairs that do not collide, as the content file names them.</summary>
    public static IReadOnlyList<(int, int)> IgnoredCollisions
    {
        get
        {
            _ = Names;
            return s_ignored;
        }
    }

    /// <summary>Moves on whenever the table is dropped to be read again: a layer looked up at one value still answers.</summary>
    public static int Generation { get; private set; }

    internal static void Reset()
    {
        Generation++;
        s_names = null;
        s_numbers = new Dictionary<string, int>(StringComparer.Ordinal);
        s_ignored = new List<(int, int)>();
        s_tags = null;
    }

    private static string?[] Read()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        var ignored = new List<(int, int)>();
        s_ignored = ignored;
        s_tags = null;
        var file = Path.Combine(ContentRoot.Path, "Layers.json");
        if (!File.Exists(file)) return Index(names);
        var doc = JsonText.Load(file);
        if (doc.Root is not JObject o || o["layers"] is not JObject layers) throw doc.Error(doc.Root, "$.layers", "expected {\"layers\": {name: number}}");
        foreach (var m in layers.Members)
        {
            string path = "$.layers." + m.Key;
            if (m.Value is not JValue { Kind: JKind.Number } v || !int.TryParse(v.Text, out int n) || n < 0 || n > 31)
                throw doc.Error(m.Value, path, "a layer is a number 0 to 31");
            if (m.Key.Length == 0) throw doc.Error(m.Value, path, "a layer needs a name");
            if (names[n] is { } named && named != m.Key) throw doc.Error(m.Value, path, $"layer {n} is already named \"{named}\"");
            int elsewhere = Array.IndexOf(names, m.Key);
            if (elsewhere >= 0 && elsewhere != n) throw doc.Error(m.Value, path, $"\"{m.Key}\" is already layer {elsewhere}");
            names[n] = m.Key;
        }
        if (o["ignoreCollisions"] is { } node)
        {
            if (node is not JArray pairs) throw doc.Error(node, "$.ignoreCollisions", "expected a list of layer-name pairs");
            for (int i = 0; i < pairs.Items.Count; i++)
            {
                string path = $"$.ignoreCollisions[{i}]";
                if (pairs.Items[i] is not JArray { Items.Count: 2 } pair) throw doc.Error(pairs.Items[i], path, "expected a pair of layer names");
                int a = LayerOf(doc, names, pair.Items[0], path + "[0]");
                int b = LayerOf(doc, names, pair.Items[1], path + "[1]");
                ignored.Add((a, b));
            }
        }
        if (o["tags"] is { } tagNode) s_tags = ReadTags(doc, tagNode);
        return Index(names);
    }

    private static string?[] Index(string?[] names)
    {
        for (int i = 0; i < names.Length; i++) if (names[i] is { } name) s_numbers[name] = i;
        return names;
    }

    private static HashSet<string> ReadTags(JsonText doc, JNode node)
    {
        if (node is not JArray list) throw doc.Error(node, "$.tags", "expected a list of tag names");
        var tags = new HashSet<string>(BuiltInTags, StringComparer.Ordinal);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Items.Count; i++)
        {
            string path = $"$.tags[{i}]";
            if (list.Items[i] is not JValue { Kind: JKind.String } s || s.Text.Length == 0) throw doc.Error(list.Items[i], path, "a tag is a non-empty text");
            if (!listed.Add(s.Text)) throw doc.Error(list.Items[i], path, $"the tag \"{s.Text}\" is listed twice");
            tags.Add(s.Text);
        }
        return tags;
    }

    private static int LayerOf(JsonText doc, string?[] names, JNode node, string path)
    {
        if (node is not JValue { Kind: JKind.String } s) throw doc.Error(node, path, "expected a layer name");
        int i = Array.IndexOf(names, s.Text);
        if (i < 0) throw doc.Error(node, path, $"no layer named \"{s.Text}\"");
        return i;
    }
}
