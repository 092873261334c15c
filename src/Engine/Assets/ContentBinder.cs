/*
 * Builds engine objects from parsed JSON by reflection, with one entry point each for templates,
 * scenes and data assets. Each call makes its own binder, which holds the document, the root
 * objects and the in-file references still open. Reading takes two passes: ReadObject, Apply,
 * BindFields and ReadValue build the objects recursively and only note the references, then
 * ResolveRefs looks up their targets, which may stand further down the file. The JSON path is
 * handed down along with each node so that an error can name its place.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Broadside.Engine;

/// <summary>
/// Turns the JSON of a scene, template or data-asset file into objects. Fields are bound by name; an asset or
/// template is named as {"asset": "Ships/Brig_player"}, an object of the same file as {"ref": "Stage 1/Gate"}.
/// Anything unknown or malformed fails with the file, the line, the JSON path and the reason.
/// </summary>
public sealed class ContentBinder
{
    /// <summary>
    /// Apply refuses any other key, so a new key has to be added here as well as read there. The
    /// comparison is ordinal: "Name" is not "name".
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template",
    };

    /// <summary>
    /// A key the root of any content file may carry: what generates the file ("tools/make_battle_sandbox.py"), so
    /// that a reader edits the generator rather than its output.
    /// </summary>
    public const string GeneratedByKey = "generatedBy";

    private readonly JsonText _doc;
    /// <summary>
    /// References waiting for the second pass: the text, the type wanted, the setter that stores
    /// the result, and the node and JSON path for the error message.
    /// </summary>
    private readonly List<(string path, Type type, Action<object?> set, JNode node, string jsonPath)> _refs = new();
    private List<SceneObject> _roots = new();
    /// <summary>
    /// Decides how FindInFile reads a path: from inside the single root of a template, or starting
    /// with the name of a scene's root.
    /// </summary>
    private bool _templateFile;

    private ContentBinder(JsonText doc) => _doc = doc;

    /// <summary>Reads a template file: one object tree, inert; its root is named after the file.</summary>
    public static SceneObject ReadTemplate(JsonText doc, string name)
    {
        var b = new ContentBinder(doc) { _templateFile = true };
        if (doc.Root is not JObject o) throw doc.Error(doc.Root, "", "a template must be a JSON object");
        b.ReadGeneratedBy(o);
        var root = b.ReadObject(o, "$", fileRoot: true);
        // The given name replaces any "name" in the file. References within a template do not
        // include the root's name, so they do not depend on it.
        root.Name = name;
        b._roots = new List<SceneObject> { root };
        b.ResolveRefs();
        return root;
    }

    /// <summary>Reads a scene file: {"objects": [...]} gives inert root objects in file order.</summary>
    public static List<SceneObject> ReadScene(JsonText doc)
    {
        var b = new ContentBinder(doc);
        if (doc.Root is not JObject o) throw doc.Error(doc.Root, "", "a scene must be a JSON object");
        b.ReadGeneratedBy(o);
        foreach (var m in o.Members)
        {
            // Checked before the array is looked for, so a misspelt "objects" is reported as an
            // unknown key rather than as missing.
            if (m.Key != "objects" && m.Key != GeneratedByKey) throw doc.Error(m.Value, "$." + m.Key, "unknown key (a scene holds \"objects\")");
        }
        if (o["objects"] is not JArray arr) throw doc.Error(o, "$.objects", "missing the array \"objects\"");
        for (int i = 0; i < arr.Items.Count; i++)
        {
            if (arr.Items[i] is not JObject so) throw doc.Error(arr.Items[i], $"$.objects[{i}]", "an object entry must be a JSON object");
            b._roots.Add(b.ReadObject(so, $"$.objects[{i}]"));
        }
        // Runs after all roots are in the list, so an early object can refer to a later one.
        b.ResolveRefs();
        return b._roots;
    }

    /// <summary>Reads a data-asset file ({"type": ..., fields}) into a new asset of that type.</summary>
    public static DataAsset ReadAsset(JsonText doc, string name, string resourcePath, Action<DataAsset>? beforeFields = null)
    {
        var b = new ContentBinder(doc);
        if (doc.Root is not JObject o) throw doc.Error(doc.Root, "", "a data asset must be a JSON object");
        var asset = b.CreateTyped<DataAsset>(o, "$");
        asset.Name = name;
        asset.SourcePath = resourcePath;
        // The callback sees the asset with its name and path set but none of its fields read yet.
        beforeFields?.Invoke(asset);
        b.ReadGeneratedBy(o);
        b.BindFields(asset, o, "$", skip: "type", skip2: GeneratedByKey);
        b.ResolveRefs();
        // The check comes after the references are filled in, so it sees the finished asset. The
        // first complaint is thrown, at the field's own value or, when the file leaves that field
        // out, at the root object.
        foreach (var (field, reason) in asset.CheckLoaded()) throw doc.Error(o[field] ?? o, "$." + field, reason);
        return asset;
    }

    /// <summary>The fields of a type that content files set by name.</summary>
    public static IReadOnlyList<FieldInfo> BoundFields(Type type) => FieldCopier.EditorFields(type);

    /// <summary>
    /// The value is read only to check that it is a text or null; the result is dropped.
    /// </summary>
    private void ReadGeneratedBy(JObject root)
    {
        if (root[GeneratedByKey] is JNode g) ReadValue(g, typeof(string), "$." + GeneratedByKey);
    }

    // ---- scene objects ----

    private SceneObject ReadObject(JObject o, string path, bool fileRoot = false)
    {
        // Without a template the entry describes a new object, created as not live. With one, it
        // describes changes to a copy.
        if (o["template"] is not JNode tplNode)
        {
            var so = new SceneObject("New Object", null, live: false);
            Apply(so, o, path, inherited: false, fileRoot);
            return so;
        }
        // Both "template": "A/B" and "template": {"asset": "A/B"} are accepted; the second is
        // unwrapped here to its inner node.
        if (tplNode is JObject { Members.Count: 1 } wrapped && wrapped["asset"] is JNode inner) tplNode = inner;
        var tpl = LoadAssetRef(tplNode, typeof(SceneObject), path + ".template") as SceneObject
            ?? throw _doc.Error(tplNode, path + ".template", "not a template");
        // The entry is applied to a copy, so its changes do not reach the loaded template.
        var copy = Cloner.CopyTree(tpl, out _);
        Apply(copy, o, path, inherited: true, fileRoot);
        return copy;
    }

    /// <summary>
    /// Sets what an entry says on an object. On an object taken over from a template (the copy itself, or a child
    /// of it that an entry names), a component entry sets the fields of the inherited component it names and a
    /// child entry named like an inherited child is applied to that child; anything else is added. A new child
    /// goes right after the child the entry before it named, or after the inherited ones when it comes first.
    /// </summary>
    private void Apply(SceneObject so, JObject o, string path, bool inherited, bool fileRoot = false)
    {
        // The keys are checked before anything is set, so a misspelt key is reported instead of
        // being silently skipped. The generatedBy key passes only at the root of a file.
        foreach (var m in o.Members)
        {
            if (!s_objectKeys.Contains(m.Key) && !(fileRoot && m.Key == GeneratedByKey)) throw _doc.Error(m.Value, $"{path}.{m.Key}", $"unknown key of a scene object (known: {string.Join(", ", s_objectKeys)})");
        }
        if (o["name"] is JNode n) so.Name = (string)ReadValue(n, typeof(string), path + ".name")!;
        if (o["tag"] is JNode t) so.Tag = ReadTag(t, path + ".tag");
        if (o["layer"] is JNode l) so.Layer = ReadLayer(l, path + ".layer");
        if (o["active"] is JNode a) so.SetActiveSilently((bool)ReadValue(a, typeof(bool), path + ".active")!);
        if (o["position"] is JNode p) so.Transform.LocalPosition = (Vector3)ReadValue(p, typeof(Vector3), path + ".position")!;
        if (o["rotation"] is JNode r) so.Transform.LocalRotation = MathEx.FromEuler((Vector3)ReadValue(r, typeof(Vector3), path + ".rotation")!);
        if (o["scale"] is JNode s) so.Transform.LocalScale = ReadScale(s, path + ".scale");

        // Null for an object without a template; the code below then makes each component and
        // child new.
        var parts = inherited ? new TemplateInheritance(so) : null;
        if (o["components"] is JNode compsNode)
        {
            if (compsNode is not JArray comps) throw _doc.Error(compsNode, path + ".components", "must be an array");
            for (int i = 0; i < comps.Items.Count; i++)
            {
                string cp = $"{path}.components[{i}]";
                if (comps.Items[i] is not JObject co) throw _doc.Error(comps.Items[i], cp, "a component must be a JSON object");
                var type = ResolveType(co, cp, typeof(Component));
                // An entry with "index" must hit an inherited component or fail. Without it, the
                // component that NextComponent offers is changed, and a new one is added when
                // there is none.
                var c = co["index"] is JNode ix ? PickInherited(parts, type, ix, cp + ".index") : parts?.NextComponent(type) ?? AddInert(so, type);
                if (co["enabled"] is JNode en) c.SetEnabledSilently((bool)ReadValue(en, typeof(bool), cp + ".enabled")!);
                // The three skipped keys are handled in this loop already; passed on, they would
                // be looked up as fields of the component.
                BindFields(c, co, cp, skip: "type", skip2: "enabled", skip3: "index");
            }
        }
        if (o["children"] is JNode childrenNode)
        {
            if (childrenNode is not JArray children) throw _doc.Error(childrenNode, path + ".children", "must be an array");
            Transform? previous = null;
            for (int i = 0; i < children.Items.Count; i++)
            {
                string cp = $"{path}.children[{i}]";
                if (children.Items[i] is not JObject co) throw _doc.Error(children.Items[i], cp, "a child must be a JSON object");
                if (co["name"] is JValue { Kind: JKind.String } name && parts?.Child(name.Text) is { } inheritedChild)
                {
                    // An inherited child already has its content, so a second template for it is
                    // refused instead of being merged.
                    if (co["template"] is JNode own)
                        throw _doc.Error(own, cp + ".template", $"\"{name.Text}\" is inherited; a child with a template of its own is a new child and needs a name of its own");
                    Apply(inheritedChild.SceneObject, co, cp, inherited: true);
                    // An inherited child keeps its place but becomes the point after which the
                    // next new child is put.
                    previous = inheritedChild;
                    continue;
                }
                var child = ReadObject(co, cp);
                so.Transform.AttachChildUnchecked(child.Transform);
                // Inherited children A, B, C with entries A, X, Y end as A, X, Y, B, C: X is
                // attached last and moved behind A, then Y is moved behind X. With no previous
                // entry, the child stays at the end where it was attached.
                if (previous is not null) child.Transform.SetSiblingIndex(previous.GetSiblingIndex() + 1);
                previous = child.Transform;
            }
        }
    }

    /// <summary>The inherited component of the type that "index" names (0 is the first of that type).</summary>
    private Component PickInherited(TemplateInheritance? parts, Type type, JNode index, string path)
    {
        int at = (int)ReadValue(index, typeof(int), path)!;
        if (parts is null) throw _doc.Error(index, path, "\"index\" picks an inherited component, and this object inherits none (it has no template)");
        return parts.ComponentAt(type, at)
            ?? throw _doc.Error(index, path, $"names no inherited component: the template gives this object {parts.Count(type)} {type.Name} (index 0 is the first)");
    }

    private static Component AddInert(SceneObject so, Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        so.AttachComponent(c);
        return c;
    }

    private string ReadTag(JNode node, string path)
    {
        var tag = (string)ReadValue(node, typeof(string), path)!;
        if (!Layers.IsDeclaredTag(tag)) throw _doc.Error(node, path, $"unknown tag \"{tag}\" (Layers.json lists the tags)");
        return tag;
    }

    /// <summary>
    /// Takes a name or a number. Both ways are checked, so the result is never negative, and a
    /// number above 31 is refused.
    /// </summary>
    private int ReadLayer(JNode node, string path)
    {
        if (node is JValue { Kind: JKind.String } v)
        {
            int layer = Layers.NameToLayer(v.Text);
            if (layer < 0) throw _doc.Error(node, path, $"unknown layer \"{v.Text}\"");
            return layer;
        }
        int n = (int)ReadValue(node, typeof(int), path)!;
        if (n < 0 || n > 31) throw _doc.Error(node, path, "a layer is 0 to 31");
        return n;
    }

    private Vector3 ReadScale(JNode node, string path)
    {
        // A single number scales the three axes alike: 2 means (2, 2, 2).
        if (node is JValue { Kind: JKind.Number } v && v.TryDouble(out var d)) return new Vector3((float)d);
        return (Vector3)ReadValue(node, typeof(Vector3), path)!;
    }

    // ---- fields ----

    private T CreateTyped<T>(JObject o, string path) where T : class
    {
        var type = ResolveType(o, path, typeof(T));
        // ResolveType accepts abstract types, so they are refused here, before an instance is
        // made.
        if (type.IsAbstract) throw _doc.Error(o, path + ".type", $"{type.Name} is abstract");
        return (T)Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// Tells three failures apart: no "type" text, a name the registry does not know, and a type
    /// that does not fit the place where it stands.
    /// </summary>
    private Type ResolveType(JObject o, string path, Type baseType)
    {
        if (o["type"] is not JValue { Kind: JKind.String } tn) throw _doc.Error(o, path, "missing \"type\"");
        var type = TypeRegistry.Resolve(tn.Text) ?? throw _doc.Error(tn, path + ".type", $"unknown type \"{tn.Text}\"");
        if (!baseType.IsAssignableFrom(type)) throw _doc.Error(tn, path + ".type", $"{type.Name} is not a {baseType.Name}");
        return type;
    }

    /// <summary>
    /// Sets the field named by each key, with names compared exactly. Fields without a key keep the
    /// value they have, which is how a component taken from a template keeps its settings. A key
    /// without a matching field is an error unless it is one of the skipped keys.
    /// </summary>
    private void BindFields(object target, JObject o, string path, string? skip = null, string? skip2 = null, string? skip3 = null)
    {
        var fields = FieldCopier.EditorFields(target.GetType());
        foreach (var m in o.Members)
        {
            if (m.Key == skip || m.Key == skip2 || m.Key == skip3) continue;
            FieldInfo? field = null;
            foreach (var f in fields) if (f.Name == m.Key) { field = f; break; }
            string fp = $"{path}.{m.Key}";
            if (field is null) throw _doc.Error(m.Value, fp, $"{target.GetType().Name} has no field \"{m.Key}\"");
            var f2 = field;
            // The reference is recognised before the field's type is looked at; whether the target
            // fits that type is checked in ResolveRefs.
            if (m.Value is JObject { Members.Count: 1 } refObj && refObj["ref"] is JValue rv)
            {
                _refs.Add((rv.Text, f2.FieldType, v => f2.SetValue(target, v), m.Value, fp));
                continue;
            }
            f2.SetValue(target, ReadValue(m.Value, field.FieldType, fp));
        }
    }

    /// <summary>
    /// Picks the reader by the type of the destination, not by the look of the JSON. The order of
    /// the tests matters: special types such as bool, the vectors and engine objects come before
    /// the general cases that would also catch them. The last case treats the type as a record and
    /// binds its fields, calling back here for each.
    /// </summary>
    public object? ReadValue(JNode node, Type type, string path)
    {
        // For an int? null gives null, while 5 goes on as a plain int.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (node is JValue { IsNull: true }) return null;
            type = nullable;
        }
        if (node is JValue { IsNull: true })
        {
            if (type.IsValueType) throw _doc.Error(node, path, $"null is not a {type.Name}");
            return null;
        }
        if (type == typeof(string))
        {
            if (node is JValue { Kind: JKind.String } s) return s.Text;
            throw _doc.Error(node, path, "expected a text");
        }
        // Must stand before the test for primitive types: bool is one, and would otherwise be sent
        // to the number reader.
        if (type == typeof(bool))
        {
            if (node is JValue { Kind: JKind.True }) return true;
            if (node is JValue { Kind: JKind.False }) return false;
            throw _doc.Error(node, path, "expected true or false");
        }
        if (type.IsEnum) return ReadEnum(node, type, path);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(node, type, path);
        if (type == typeof(Vector2)) { var f = ReadFloats(node, path, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = ReadFloats(node, path, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = ReadFloats(node, path, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three angles, not as the four components of the quaternion.
            var f = ReadFloats(node, path, 3);
            return MathEx.FromEuler(f[0], f[1], f[2]);
        }
        if (type == typeof(Color)) return ReadColor(node, path);

        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            if (node is JObject ro && ro["asset"] is JNode an && ro.Members.Count == 1) return LoadAssetRef(an, type, path);
            if (node is JObject ro2 && ro2["ref"] is not null)
                throw _doc.Error(node, path, "an in-file reference is only allowed as a whole field or list entry value");
            // A data asset can also be written out in place, with its own "type". It is named
            // after that type unless it has a "name".
            if (typeof(DataAsset).IsAssignableFrom(type) && node is JObject inline)
            {
                var asset = CreateTyped<DataAsset>(inline, path);
                // CreateTyped checked only that this is a data asset, so the narrower type of the
                // field is checked here.
                if (!type.IsInstanceOfType(asset)) throw _doc.Error(inline, path + ".type", $"{asset.GetType().Name} is not a {type.Name}");
                asset.Name = inline["name"] is JValue nm ? nm.Text : asset.GetType().Name;
                BindFields(asset, inline, path, skip: "type", skip2: "name");
                return asset;
            }
            throw _doc.Error(node, path, $"expected {{\"asset\": \"path\"}} or {{\"ref\": \"path\"}} for a {type.Name}");
        }

        if (type.IsArray)
        {
            var items = new List<object?>();
            // The items are gathered in a temporary list because the array needs its length first.
            // References are refused since they are filled in later, when the array has already
            // been copied from that list.
            ReadList(node, type.GetElementType()!, path, items, allowRefs: false);
            var arr = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            // The list that is filled is the one returned, so a reference resolved later still
            // lands in it.
            ReadList(node, elem, path, list, allowRefs: true);
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (node is not JObject d) throw _doc.Error(node, path, "expected a JSON object");
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            var vt = type.GetGenericArguments()[1];
            foreach (var m in d.Members) dict[m.Key] = ReadValue(m.Value, vt, $"{path}.{m.Key}");
            return dict;
        }
        if (type == typeof(object)) throw _doc.Error(node, path, "a field of no fixed type cannot be read from content");

        // A plain record (class or struct) with fields.
        if (node is not JObject po) throw _doc.Error(node, path, $"expected a JSON object for a {type.Name}");
        object record;
        // A "type" text picks the class to create, which must fit the declared type. If the record
        // has a field called "type" itself, the key is ordinary data and the declared type is
        // used.
        if (po["type"] is JValue { Kind: JKind.String } && !HasField(type, "type"))
        {
            var rt = ResolveType(po, path, type);
            record = Activator.CreateInstance(rt)!;
            BindFields(record, po, path, skip: "type");
        }
        else
        {
            if (type.IsAbstract || type.IsInterface) throw _doc.Error(node, path, $"{type.Name} needs a \"type\"");
            record = Activator.CreateInstance(type) ?? throw _doc.Error(node, path, $"cannot make a {type.Name}");
            BindFields(record, po, path);
        }
        return record;
    }

    private static bool HasField(Type t, string name) => FieldCopier.EditorFields(t).Any(f => f.Name == name);

    /// <summary>Reads an array into the given list; in-file references are filled in once the whole file is read.</summary>
    private void ReadList(JNode node, Type elem, string path, IList sink, bool allowRefs)
    {
        if (node is not JArray a) throw _doc.Error(node, path, "expected an array");
        for (int i = 0; i < a.Items.Count; i++)
        {
            string ip = $"{path}[{i}]";
            var item = a.Items[i];
            if (item is JObject { Members.Count: 1 } ro && ro["ref"] is JValue rv && typeof(EngineObject).IsAssignableFrom(elem))
            {
                if (!allowRefs) throw _doc.Error(item, ip, "in-file references are allowed in lists, not arrays");
                // The null keeps the place: [a, ref, b] is [a, null, b] until ResolveRefs writes
                // to index 1. The index is copied into a local because the setter runs after the
                // loop.
                int index = sink.Count;
                sink.Add(null);
                _refs.Add((rv.Text, elem, v => sink[index] = v, item, ip));
                continue;
            }
            sink.Add(ReadValue(item, elem, ip));
        }
    }

    /// <summary>
    /// An enum is written by name; a [Flags] enum as a list of names (["FreezePositionY", "FreezeRotationX"]).
    /// Numbers are still read from older files.
    /// </summary>
    private object ReadEnum(JNode node, Type type, string path)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (node is JValue { Kind: JKind.String } s)
        {
            // IsDefined compares whole names exactly. It refuses "A, B" and digits in quotes, both
            // of which Enum.Parse alone would accept.
            if (!Enum.IsDefined(type, s.Text)) throw _doc.Error(node, path, $"\"{s.Text}\" is not a {type.Name} ({OneOf(type)})");
            var named = Enum.Parse(type, s.Text);
            if (flags) NoteEnum(node, type, named);
            return named;
        }
        if (flags && node is JArray a)
        {
            // The flags are joined bit by bit: names worth 2 and 16 give 18. An empty list gives
            // 0, and a repeated name changes nothing.
            long bits = 0;
            for (int i = 0; i < a.Items.Count; i++)
            {
                if (a.Items[i] is not JValue { Kind: JKind.String } item || !Enum.IsDefined(type, item.Text))
                {
                    string shown = a.Items[i] is JValue { Kind: JKind.String } t ? $"\"{t.Text}\"" : "this";
                    throw _doc.Error(a.Items[i], $"{path}[{i}]", $"{shown} is not a {type.Name} flag ({OneOf(type)})");
                }
                bits |= Convert.ToInt64(Enum.Parse(type, item.Text), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, bits);
        }
        if (node is JValue { Kind: JKind.Number } n && long.TryParse(n.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            // With flags 1, 2 and 4 the mask is 7, so 5 passes while 8 leaves a bit outside it and
            // is refused.
            if (flags && (v & ~AllFlags(type)) != 0) throw _doc.Error(node, path, $"{v} holds bits that no {type.Name} flag names");
            var e = Enum.ToObject(type, v);
            // A number without a name in a plain enum is passed on as it is. It is not noted,
            // since there is no name to put in its place.
            if (flags || Enum.IsDefined(type, e)) NoteEnum(node, type, e);
            return e;
        }
        throw _doc.Error(node, path, flags ? $"expected a list of {type.Name} names" : $"expected a {type.Name} name");
    }

    private static string OneOf(Type type) => "one of " + string.Join(", ", Enum.GetNames(type));

    /// <summary>
    /// The union of the declared values, used as the mask for flags read from a number.
    /// </summary>
    private static long AllFlags(Type type)
    {
        long all = 0;
        foreach (var value in Enum.GetValues(type)) all |= Convert.ToInt64(value, CultureInfo.InvariantCulture);
        return all;
    }

    /// <summary>Records the named form of an enum value read from a number (or a lone flag name).</summary>
    private void NoteEnum(JNode node, Type type, object value)
    {
        // Noting does not affect the value that was read; outside a collecting run nothing is
        // recorded.
        if (!ContentUpgrades.Collecting) return;
        if (!type.IsDefined(typeof(FlagsAttribute), false))
        {
            ContentUpgrades.Note(_doc, node, JValue.OfString(Enum.GetName(type, value)!));
            return;
        }
        var list = new JArray();
        // A combined value prints as "A, B", which is split back into names. Zero is written as an
        // empty list, which ReadEnum reads back as 0.
        if (Convert.ToInt64(value, CultureInfo.InvariantCulture) != 0)
            foreach (var name in value.ToString()!.Split(", ")) list.Items.Add(JValue.OfString(name));
        ContentUpgrades.Note(_doc, node, list);
    }

    private object ReadNumber(JNode node, Type type, string path)
    {
        if (node is not JValue { Kind: JKind.Number } v) throw _doc.Error(node, path, $"expected a number ({type.Name})");
        try
        {
            // The whole-number types take only a sign and digits, so 1.5 or 1e3 for an int, like
            // 300 for a byte, ends in the error below with its line and path.
            if (type == typeof(int)) return int.Parse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (type == typeof(long)) return long.Parse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            // A number beyond the type's range would read as an infinity, which no game value survives.
            if (type == typeof(float)) return float.Parse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture) is var f && float.IsFinite(f) ? f : throw new OverflowException();
            if (type == typeof(double)) return double.Parse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture) is var d && double.IsFinite(d) ? d : throw new OverflowException();
            if (type == typeof(short)) return short.Parse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (type == typeof(byte)) return byte.Parse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (type == typeof(uint)) return uint.Parse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (type == typeof(decimal)) return decimal.Parse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw _doc.Error(node, path, $"{v.Text} is not a valid {type.Name}");
        }
        // Reached by the remaining primitive types, such as sbyte, char and ulong.
        throw _doc.Error(node, path, $"numbers of type {type.Name} are not supported");
    }

    private float[] ReadFloats(JNode node, string path, int count)
    {
        // The length must match exactly; missing numbers are not filled in with zeros.
        if (node is not JArray a || a.Items.Count != count) throw _doc.Error(node, path, $"expected an array of {count} numbers");
        var f = new float[count];
        for (int i = 0; i < count; i++) f[i] = (float)ReadNumber(a.Items[i], typeof(float), $"{path}[{i}]");
        return f;
    }

    /// <summary>A colour is written "#RRGGBB" or "#RRGGBBAA"; numbers [r, g, b(, a)] and names are still read.</summary>
    private Color ReadColor(JNode node, string path)
    {
        if (node is JValue { Kind: JKind.String } s)
        {
            if (Color.TryParseHtml(s.Text, out var c))
            {
                NoteColor(node, s.Text, c);
                return c;
            }
            throw _doc.Error(node, path, $"\"{s.Text}\" is not a colour (#RRGGBB, #RRGGBBAA or a name)");
        }
        if (node is JArray a && (a.Items.Count == 3 || a.Items.Count == 4))
        {
            var f = ReadFloats(node, path, a.Items.Count);
            // Three numbers leave alpha at 1.
            var c = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            NoteColor(node, null, c);
            return c;
        }
        throw _doc.Error(node, path, "expected a colour");
    }

    private void NoteColor(JNode node, string? written, Color c)
    {
        if (!ContentUpgrades.Collecting) return;
        // A colour beyond [0, 1] has no text form; it stays as numbers.
        if (c.R is < 0f or > 1f || c.G is < 0f or > 1f || c.B is < 0f or > 1f || c.A is < 0f or > 1f) return;
        var hex = c.ToHex();
        // A colour already in the form that ToHex writes is left alone. One given as numbers has
        // no written text, so it is noted here whatever its value.
        if (written != hex) ContentUpgrades.Note(_doc, node, JValue.OfString(hex));
    }

    /// <summary>
    /// Loads the named resource and fits it to the wanted type. It throws rather than return null,
    /// and the errors carry the place of the reference in this file.
    /// </summary>
    private EngineObject? LoadAssetRef(JNode node, Type type, string path)
    {
        if (node is not JValue { Kind: JKind.String } s) throw _doc.Error(node, path, "an asset path must be a text");
        // Asked before loading, so that assets which refer to each other end in an error naming
        // the cycle instead of loading one another again.
        if (Resources.CycleTo(s.Text) is { } cycle) throw _doc.Error(node, path, "reference cycle: " + cycle);
        EngineObject? loaded;
        try
        {
            loaded = Resources.Load(s.Text, AssetKindFor(type));
        }
        catch (ContentException ex)
        {
            // An error inside the other file is wrapped with the place that refers to it, so a
            // chain of assets reads from the outermost reference to the actual cause.
            throw new ContentException(_doc.File, _doc.LineOf(node), path, $"the asset \"{s.Text}\" could not be read: {ex.Message}", ex);
        }
        if (loaded is null) throw _doc.Error(node, path, $"no resource \"{s.Text}\"");
        var value = Adapt(loaded, type);
        if (value is null) throw _doc.Error(node, path, $"the resource \"{s.Text}\" is a {loaded.GetType().Name}, not a {type.Name}");
        return value;
    }

    /// <summary>
    /// A field for a component or transform names a template in content, so the whole object is
    /// loaded and Adapt then takes the part wanted from it.
    /// </summary>
    private static Type AssetKindFor(Type fieldType) =>
        typeof(Component).IsAssignableFrom(fieldType) || fieldType == typeof(Transform) ? typeof(SceneObject) : fieldType;

    /// <summary>
    /// Returns the object itself if it fits, otherwise the matching part of the scene object it
    /// belongs to. Null means there is no such part, and both callers turn that into an error.
    /// </summary>
    private static EngineObject? Adapt(EngineObject obj, Type type)
    {
        if (type.IsInstanceOfType(obj)) return obj;
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject ?? (obj as Transform)?.SceneObject;
        if (so is null) return null;
        if (type == typeof(SceneObject)) return so;
        if (type == typeof(Transform)) return so.Transform;
        if (typeof(Component).IsAssignableFrom(type)) return so.GetComponent(type);
        return null;
    }

    private void ResolveRefs()
    {
        foreach (var (p, type, set, node, jsonPath) in _refs)
        {
            var target = FindInFile(p) ?? throw _doc.Error(node, jsonPath, $"no object \"{p}\" in this file");
            // A field of a component type may name an object; the component is taken from it here,
            // and its absence is an error.
            var value = Adapt(target, type) ?? throw _doc.Error(node, jsonPath, $"the object \"{p}\" has no {type.Name}");
            set(value);
        }
        _refs.Clear();
    }

    /// <summary>
    /// In a template "Gate/Door" starts at the children of the root, and an empty path means the
    /// root itself. In a scene the first part names a root object, and an empty path finds nothing.
    /// </summary>
    private SceneObject? FindInFile(string path)
    {
        // Empty parts are dropped, so "/Gate//Door/" reads the same as "Gate/Door".
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (_templateFile)
        {
            var root = _roots[0];
            if (parts.Length == 0) return root;
            return root.Transform.Find(string.Join('/', parts))?.SceneObject;
        }
        if (parts.Length == 0) return null;
        // Roots may share a name. For a longer path the search goes on to the next such root when
        // the rest is not found; for the bare name the first one wins.
        foreach (var r in _roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(string.Join('/', parts.Skip(1)));
            if (t is not null) return t.SceneObject;
        }
        return null;
    }
}
