using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;

namespace Broadside.Game.DevTools;

/// <summary>
/// The water extender's rebuild run on a scene file: each extender lays its squares again, and the file gets what
/// changed: the earlier squares' objects go, the new ones are written as copies of the square's template, listed
/// in the extender's <c>extraSquares</c>, and every box collider it stretched gets its centre and size.
/// </summary>
internal static class WaterExtenderAction
{
    /// <summary>Rebuilds every extender of the loaded scene into the file's objects; the number of objects written.</summary>
    public static int Run(IReadOnlyDictionary<SceneObject, JObject> nodes, string file)
    {
        int changed = 0;
        LevelTool.Each<WaterExtender>(extender => changed += Rebuild(extender, nodes, file));
        return changed;
    }

    private static int Rebuild(WaterExtender extender, IReadOnlyDictionary<SceneObject, JObject> nodes, string file)
    {
        var water = extender.SceneObject;
        if (!nodes.TryGetValue(water, out var node) || Entry(node, extender) is not { } entry)
            throw new IOException($"{file}: the water extender on \"{water.Name}\" comes from a template; rebuild it in the template's own file");
        if (entry["square"] is not JObject { Members.Count: 1 } square || square["asset"] is not JValue { Kind: JKind.String })
            throw new IOException($"{file}: the water extender on \"{water.Name}\" needs its square as a template ({{\"asset\": \"...\"}})");

        var children = Children(node);
        foreach (var old in extender.extraSquares ?? [])
            if (EngineObject.IsAlive(old) && nodes.TryGetValue(old, out var oldNode)) children.Items.Remove(oldNode);
        extender.RecreateSquares();

        var refs = new JArray();
        var template = extender.square!;
        int i = 0;
        foreach (var made in extender.extraSquares!)
        {
            made.Name = $"{template.Name} {++i}";
            children.Items.Add(SquareNode(made, template, square));
            refs.Items.Add(Parse($"{{\"ref\": {System.Text.Json.JsonSerializer.Serialize(PathOf(made))}}}"));
        }
        if (children.Items.Count == 0) node.Members.RemoveAll(m => m.Key == "children");
        Put(entry, "extraSquares", refs);
        return 1 + i + Colliders(water, nodes);
    }

    /// <summary>The object of a new square: its name, where it lies under the water, and the template it copies.</summary>
    private static JObject SquareNode(SceneObject made, SceneObject template, JObject asset)
    {
        var o = new JObject();
        o.Members.Add(new("name", JValue.OfString(made.Name)));
        var t = made.Transform;
        o.Members.Add(new("position", Parse(TransformState.Vector(t.LocalPosition, 3))));
        if (MathF.Abs(Quaternion.Dot(t.LocalRotation, template.Transform.LocalRotation)) < 1f - 1e-4f)
            o.Members.Add(new("rotation", Parse(TransformState.Vector(MathEx.ToEuler(t.LocalRotation), 2))));
        if (Vector3.Distance(t.LocalScale, template.Transform.LocalScale) > 1e-4f)
            o.Members.Add(new("scale", Parse(TransformState.Vector(t.LocalScale, 3))));
        o.Members.Add(new("template", asset));
        return o;
    }

    /// <summary>Writes the centre and size of each active box collider of the water and its children that the file describes.</summary>
    private static int Colliders(SceneObject water, IReadOnlyDictionary<SceneObject, JObject> nodes)
    {
        int written = 0;
        foreach (var box in water.GetComponentsInChildren<BoxCollider>())
        {
            if (!box.Enabled || !nodes.TryGetValue(box.SceneObject, out var owner)) continue;
            var boxes = box.SceneObject.GetComponents<BoxCollider>().ToList();
            var entries = Components(owner).Items.OfType<JObject>().Where(c => (c["type"] as JValue)?.Text == nameof(BoxCollider)).ToList();
            int at = boxes.IndexOf(box);
            JObject entry;
            if (at < entries.Count) entry = entries[at];
            else
            {
                entry = new JObject();
                entry.Members.Add(new("type", JValue.OfString(nameof(BoxCollider))));
                Components(owner).Items.Add(entry);
            }
            Put(entry, "center", Parse(TransformState.Vector(box.Center, 3)));
            Put(entry, "size", Parse(TransformState.Vector(box.Size, 3)));
            if (!ReferenceEquals(box.SceneObject, water)) written++;
        }
        return written;
    }

    private static JObject? Entry(JObject node, WaterExtender extender)
    {
        var entries = Components(node).Items.OfType<JObject>().Where(c => (c["type"] as JValue)?.Text == nameof(WaterExtender)).ToList();
        int at = extender.SceneObject.GetComponents<WaterExtender>().ToList().IndexOf(extender);
        return at >= 0 && at < entries.Count ? entries[at] : null;
    }

    private static JArray Components(JObject node) => Member(node, "components");

    private static JArray Children(JObject node) => Member(node, "children");

    private static JArray Member(JObject node, string key)
    {
        if (node[key] is JArray list) return list;
        list = new JArray();
        Put(node, key, list);
        return list;
    }

    private static void Put(JObject node, string key, JNode value)
    {
        int i = node.Members.FindIndex(m => m.Key == key);
        if (i >= 0) node.Members[i] = new(key, value);
        else node.Members.Add(new(key, value));
    }

    private static JNode Parse(string json) => JsonText.Parse("value", json).Root;

    private static string PathOf(SceneObject so)
    {
        var names = new List<string>();
        for (var t = so.Transform; t is not null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join('/', names);
    }
}
