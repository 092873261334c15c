using System.Globalization;
using System.Numerics;
using System.Text;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Perks;

namespace Broadside.Game.DevTools;

/// <summary>
/// The level-building actions run from the command line on a scene file: the scene is loaded in a headless runtime,
/// the action runs on its components, and only the transforms and switches it changed are written back into the
/// file, in the content layout. The table exports print CSV.
/// </summary>
public static class LevelTool
{
    public const string Usage =
        "usage: LevelTools land SCENE.json | randomize SCENE.json DX DY DZ | position SCENE.json OFFSET | "
        + "size SCENE.json small|medium|long|large | water SCENE.json | awards-csv SCENE.json | perks-csv";

    private const string WorkScene = "LevelToolScene";

    /// <summary>Runs one action; 0 when done, 1 when the scene could not be read or written, 64 on a usage error.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0)
        {
            error.WriteLine(Usage);
            return 64;
        }
        try
        {
            switch (args[0])
            {
                case "perks-csv" when args.Count == 1:
                    output.Write(PerksCsv());
                    return 0;
                case "awards-csv" when args.Count == 2:
                    return WithScene(args[1], write: false, output, _ => { output.Write(AwardsCsv()); return 0; });
                case "land" when args.Count == 2:
                    return WithScene(args[1], write: true, output, _ => Each<AutomaticLandingComponent>(c => c.Land()));
                case "randomize" when args.Count == 5 && Number(args[2], out var dx) && Number(args[3], out var dy) && Number(args[4], out var dz):
                    return WithScene(args[1], write: true, output, _ => Each<AutomaticLandingComponent>(c => c.Randomize(dx, dy, dz)));
                case "position" when args.Count == 3 && Number(args[2], out var offset):
                    return WithScene(args[1], write: true, output, _ => Each<AutomaticLandingComponent>(c => c.Position(offset)));
                case "size" when args.Count == 3 && SizeAction(args[2]) is { } size:
                    return WithScene(args[1], write: true, output, _ => Each(size));
                case "water" when args.Count == 2:
                    return WithScene(args[1], write: true, output, nodes => WaterExtenderAction.Run(nodes, args[1]));
                default:
                    error.WriteLine(Usage);
                    return 64;
            }
        }
        catch (Exception ex) when (ContentException.Find(ex) is { } content)
        {
            error.WriteLine(content.Message);
            return 1;
        }
        catch (IOException ex)
        {
            error.WriteLine(ex.Message);
            return 1;
        }
    }

    private static bool Number(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static Action<SizeMeter>? SizeAction(string name) => name.ToLowerInvariant() switch
    {
        "small" => m => m.Small(),
        "medium" => m => m.Medium(),
        "long" => m => m.Long(),
        "large" => m => m.Large(),
        _ => null,
    };

    internal static int Each<T>(Action<T> action) where T : Component
    {
        // The tool works on the whole file: a component in a stage that the game keeps switched off still acts, and
        // the stage is switched off again before the file is written.
        var switchedOn = new List<SceneObject>();
        foreach (var c in EngineObject.FindObjectsByType<T>(includeInactive: true))
        {
            for (var t = c.Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.ActiveSelf)
                {
                    t.SceneObject.SetActive(true);
                    switchedOn.Add(t.SceneObject);
                }
        }
        Physics.SyncTransforms();
        foreach (var c in EngineObject.FindObjectsByType<T>(includeInactive: true)) action(c);
        foreach (var so in switchedOn) so.SetActive(false);
        return 0;
    }

    /// <summary>The stage-award table of the scene: a header, then a row for each stage in scene order.</summary>
    public static string AwardsCsv()
    {
        var sb = new StringBuilder(LevelController.CsvHeader());
        foreach (var stage in EngineObject.FindObjectsByType<LevelController>(includeInactive: true))
            sb.Append(stage.SceneObject.Name).Append(", ").Append(stage.ToCsvString()).Append('\n');
        return sb.ToString();
    }

    /// <summary>The perk table: the header, then a row for each perk asset of the content, by resource path.</summary>
    public static string PerksCsv()
    {
        var sb = new StringBuilder(Perk.CsvHeader()).Append('\n');
        foreach (var perk in Resources.LoadAll<Perk>("Perks")) sb.Append(perk.ToCsvString()).Append('\n');
        return sb.ToString();
    }

    /// <summary>Runs the action on the scene loaded from the file; it returns the number of objects it wrote itself.</summary>
    private static int WithScene(string path, bool write, TextWriter output, Func<IReadOnlyDictionary<SceneObject, JObject>, int> action)
    {
        if (!File.Exists(path)) throw new IOException($"{path}: no such scene file");
        var doc = JsonText.Load(path);
        // A test's runtime is used as it stands; the command line makes its own.
        using var own = EngineRuntime.HasCurrent ? null : new HeadlessHost();
        var runtime = EngineRuntime.Current;
        runtime.Scenes.RegisterFile(WorkScene, path);
        SceneManager.LoadScene(WorkScene);
        runtime.RunFrame(1.0 / 60.0);
        if (SceneManager.GetSceneByName(WorkScene) is not { } scene) throw new IOException($"{path}: the scene did not load");
        var nodes = ScenePaths.Match(doc, scene);
        var before = nodes.Keys.ToDictionary(o => o, TransformState.Of);
        int changed = action(nodes);
        if (!write) return 0;
        foreach (var (obj, node) in nodes)
            if (EngineObject.IsAlive(obj) && before[obj].WriteChanges(TransformState.Of(obj), node)) changed++;
        File.WriteAllBytes(path, ContentFormatter.Encode(ContentFormatter.Format(doc), withBom: false));
        output.WriteLine($"{path}: {changed} objects changed");
        return 0;
    }
}

/// <summary>The JSON object of each loaded scene object that the file itself describes (template parts have none).</summary>
internal static class ScenePaths
{
    public static Dictionary<SceneObject, JObject> Match(JsonText doc, Scene scene)
    {
        var map = new Dictionary<SceneObject, JObject>();
        if (doc.Root is JObject root && root["objects"] is JArray objects) MatchList(objects, scene.GetRootObjects(), map);
        return map;
    }

    private static void MatchList(JArray entries, IReadOnlyList<SceneObject> live, Dictionary<SceneObject, JObject> map)
    {
        var taken = new HashSet<SceneObject>();
        foreach (var entry in entries.Items.OfType<JObject>())
        {
            var name = (entry["name"] as JValue)?.Text;
            var obj = live.FirstOrDefault(o => !taken.Contains(o) && (name is null || o.Name == name));
            if (obj is null) continue;
            taken.Add(obj);
            map[obj] = entry;
            if (entry["children"] is JArray children) MatchList(children, obj.Transform.Children.Select(t => t.SceneObject).ToList(), map);
        }
    }
}

/// <summary>What the level actions may change of an object: its local transform and its switch.</summary>
internal readonly record struct TransformState(Vector3 Position, Vector3 Scale, Quaternion Rotation, bool Active)
{
    private const float Epsilon = 1e-4f;

    public static TransformState Of(SceneObject o) => new(o.Transform.LocalPosition, o.Transform.LocalScale, o.Transform.LocalRotation, o.ActiveSelf);

    /// <summary>Writes into the object's JSON what differs in the new state; true when anything did.</summary>
    public bool WriteChanges(TransformState now, JObject node)
    {
        bool any = false;
        if (Vector3.Distance(Position, now.Position) > Epsilon) any |= Set(node, "position", Vector(now.Position, 3));
        if (Vector3.Distance(Scale, now.Scale) > Epsilon) any |= Set(node, "scale", Vector(now.Scale, 3));
        if (MathF.Abs(Quaternion.Dot(Rotation, now.Rotation)) < 1f - Epsilon) any |= Set(node, "rotation", Vector(MathEx.ToEuler(now.Rotation), 2));
        if (Active != now.Active) any |= Set(node, "active", now.Active ? "true" : "false");
        return any;
    }

    internal static string Vector(Vector3 v, int digits) =>
        "[" + string.Join(", ", new[] { v.X, v.Y, v.Z }.Select(c => Math.Round(c, digits).ToString("0.###", CultureInfo.InvariantCulture))) + "]";

    private static bool Set(JObject node, string key, string json)
    {
        var value = JsonText.Parse("value", json).Root;
        int i = node.Members.FindIndex(m => m.Key == key);
        if (i >= 0) node.Members[i] = new KeyValuePair<string, JNode>(key, value);
        else node.Members.Insert(InsertAt(node, key), new KeyValuePair<string, JNode>(key, value));
        return true;
    }

    // The keys of an object keep the layout's order: name, tag, layer, active, position, rotation, scale, then the rest.
    private static readonly string[] s_order = { "name", "tag", "layer", "active", "position", "rotation", "scale" };

    private static int InsertAt(JObject node, string key)
    {
        int rank = Array.IndexOf(s_order, key);
        int at = 0;
        for (int i = 0; i < node.Members.Count; i++)
            if (Array.IndexOf(s_order, node.Members[i].Key) is var r && r >= 0 && r < rank) at = i + 1;
        return at;
    }
}
