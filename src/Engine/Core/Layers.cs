namespace Broadside.Engine;

/// <summary>
/// Named layers 0 to 31: a few built in, the rest from "Layers.json" in the content root
/// ({"layers": {"Ship": 8}, "ignoreCollisions": [["Ship", "UI"]]}); the pairs listed under "ignoreCollisions"
/// pass through each other in physics.
/// </summary>
public static class Layers
{
    private static string?[]? s_names;
    private static List<(int, int)> s_ignored = new();

    private static string?[] Names => s_names ??= Read();

    public static int NameToLayer(string name)
    {
        var names = Names;
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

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

    internal static void Reset()
    {
        s_names = null;
        s_ignored = new List<(int, int)>();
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
        var file = Path.Combine(ContentRoot.Path, "Layers.json");
        if (!File.Exists(file)) return names;
        var doc = JsonText.Load(file);
        if (doc.Root is not JObject o || o["layers"] is not JObject layers) throw doc.Error(doc.Root, "$.layers", "expected {\"layers\": {name: number}}");
        foreach (var m in layers.Members)
        {
            if (m.Value is not JValue { Kind: JKind.Number } v || !int.TryParse(v.Text, out int n) || n < 0 || n > 31)
                throw doc.Error(m.Value, "$.layers." + m.Key, "a layer is a number 0 to 31");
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
        return names;
    }

    private static int LayerOf(JsonText doc, string?[] names, JNode node, string path)
    {
        if (node is not JValue { Kind: JKind.String } s) throw doc.Error(node, path, "expected a layer name");
        int i = Array.IndexOf(names, s.Text);
        if (i < 0) throw doc.Error(node, path, $"no layer named \"{s.Text}\"");
        return i;
    }
}
