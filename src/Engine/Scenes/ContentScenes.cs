namespace Broadside.Engine;

/// <summary>Scene files "content/Scenes/NAME.json" and the build list "content/Scenes/build.json" ({"scenes": [...]}).</summary>
internal static class ContentScenes
{
    private static string Dir => Path.Combine(ContentRoot.Path, "Scenes");

    public static bool Exists(string name) => File.Exists(Path.Combine(Dir, name + ".json"));

    /// <summary>The names of the scene files (the build list is not a scene).</summary>
    public static IEnumerable<string> Names() =>
        Directory.Exists(Dir)
            ? Directory.EnumerateFiles(Dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Where(n => n != "build")
            : Enumerable.Empty<string>();

    public static List<SceneObject> LoadRoots(string name) => ContentBinder.ReadScene(JsonText.Load(Path.Combine(Dir, name + ".json")));

    public static List<string> ReadBuildList()
    {
        var file = Path.Combine(Dir, "build.json");
        if (!File.Exists(file)) return new List<string>();
        var doc = JsonText.Load(file);
        if (doc.Root is not JObject o || o["scenes"] is not JArray arr) throw doc.Error(doc.Root, "$.scenes", "expected {\"scenes\": [names]}");
        var list = new List<string>();
        for (int i = 0; i < arr.Items.Count; i++)
        {
            if (arr.Items[i] is not JValue { Kind: JKind.String } v) throw doc.Error(arr.Items[i], $"$.scenes[{i}]", "a scene name must be a text");
            // Scenes are loaded by their place in the list: a name with no file, or one listed twice, shifts or breaks it.
            if (!Exists(v.Text)) throw doc.Error(v, $"$.scenes[{i}]", $"no scene file \"{v.Text}.json\"");
            if (list.Contains(v.Text)) throw doc.Error(v, $"$.scenes[{i}]", $"\"{v.Text}\" is listed twice");
            list.Add(v.Text);
        }
        if (list.Count == 0) throw doc.Error(arr, "$.scenes", "the build list names no scene");
        return list;
    }
}
