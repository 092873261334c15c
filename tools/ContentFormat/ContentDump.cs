/*
 * Loads a content folder and writes the result as indented text, so that two loads can be compared
 * as strings. The folder-level Of goes through the resources and then the scene files, and gives
 * object trees to Tree, which writes an object's own state, its components and then its children.
 * Fields writes the bound fields of one target and hands their values to Value, which writes
 * simple ones in place and calls Fields again for nested objects. A set of the objects already
 * entered travels with these calls and ends reference loops. Some numbers use the current culture,
 * so dumps to be compared need the same one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Broadside.Engine;

namespace Broadside.Tools.ContentFormat;

/// <summary>
/// A text of everything the content loads (resources by path, then every scene's objects), field by field, so that
/// a rewrite of the files can be shown to load the same objects. Colours are given as their 8-bit text, the
/// precision they are drawn with.
/// </summary>
internal static class ContentDump
{
    public static string Of(string root)
    {
        // The root must be set before the first load below, because the loads take no folder of
        // their own.
        ContentRoot.Override(root);
        Layers.Load(); // the layer file is checked even where no object names a layer or tag
        var sb = new StringBuilder();
        foreach (var obj in Resources.LoadAll(""))
        {
            sb.Append("resource ").Append(obj.GetType().Name).Append(' ').Append(obj.Name).Append('\n');
            // A resource of another kind gets just the line above, with its type and name.
            switch (obj)
            {
                case SceneObject so: Tree(so, 1, sb); break;
                // A new set for this asset keeps its text independent of what was written before
                // it.
                case DataAsset asset: Fields(asset, 1, sb, new HashSet<object>(ReferenceEqualityComparer.Instance)); break;
                case TextAsset text: sb.Append("  text ").Append(JsonSerializer.Serialize(text.Text)).Append('\n'); break;
            }
        }
        var scenes = Path.Combine(root, "Scenes");
        if (Directory.Exists(scenes))
        {
            // build.json sits among the scenes but is not read as one. The ordinal sort makes the
            // order independent of the file system and the culture.
            var files = Directory.GetFiles(scenes, "*.json").Where(f => Path.GetFileName(f) != "build.json").ToList();
            files.Sort(StringComparer.Ordinal);
            foreach (var file in files)
            {
                sb.Append("scene ").Append(Path.GetFileNameWithoutExtension(file)).Append('\n');
                foreach (var so in ContentBinder.ReadScene(JsonText.Load(file))) Tree(so, 1, sb);
            }
        }
        ContentRoot.Override(root);
        return sb.ToString();
    }

    /// <summary>One object tree, as <see cref="Of(string)"/> writes each: for comparing two loads of a template.</summary>
    public static string Of(SceneObject so)
    {
        var sb = new StringBuilder();
        Tree(so, 0, sb);
        return sb.ToString();
    }

    private static void Tree(SceneObject so, int depth, StringBuilder sb)
    {
        string pad = new(' ', depth * 2);
        sb.Append(pad).Append("object ").Append(JsonSerializer.Serialize(so.Name)).Append(" tag ").Append(so.Tag).Append(" layer ").Append(so.Layer)
            .Append(" active ").Append(so.ActiveSelf).Append(" at ").Append(so.Transform.LocalPosition).Append(' ');
        Value(so.Transform.LocalRotation, depth, sb, new HashSet<object>());
        sb.Append(' ').Append(so.Transform.LocalScale).Append('\n');
        foreach (var c in so.Components)
        {
            sb.Append(pad).Append("  component ").Append(c.GetType().FullName).Append(" enabled ").Append(c.Enabled).Append('\n');
            // The set is new for this component, so an object shared by two components is written
            // in full under both.
            Fields(c, depth + 2, sb, new HashSet<object>(ReferenceEqualityComparer.Instance));
        }
        foreach (var child in so.Transform.Children) Tree(child.SceneObject, depth + 1, sb);
    }

    private static void Fields(object target, int depth, StringBuilder sb, HashSet<object> seen)
    {
        // Entries are not taken out again, so a second meeting gives "(seen)" even without a loop:
        // a list holding one inline asset twice shows its fields once. Value types are left out
        // because they are boxed afresh and have no identity to track.
        if (!target.GetType().IsValueType && !seen.Add(target))
        {
            sb.Append(new string(' ', depth * 2)).Append("(seen)\n");
            return;
        }
        foreach (var f in ContentBinder.BoundFields(target.GetType()))
        {
            sb.Append(new string(' ', depth * 2)).Append(f.Name).Append(" = ");
            Value(f.GetValue(target), depth, sb, seen);
            sb.Append('\n');
        }
    }

    private static void Value(object? v, int depth, StringBuilder sb, HashSet<object> seen)
    {
        // The order of the cases matters: string and IDictionary must come before IEnumerable, and
        // SceneObject, Component and DataAsset before EngineObject, or the general case would take
        // them.
        switch (v)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append(JsonSerializer.Serialize(s)); return;
            // Hex text covers channels from 0 to 1. A colour with a channel of 1.5, say, goes
            // through ToString instead, so that the excess is not hidden.
            case Color c: sb.Append(c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f ? c.ToHex() : c.ToString()); return;
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case Enum e: sb.Append(e.GetType().Name).Append('.').Append(e); return;
            // Takes integers and the like. decimal is named because IsPrimitive is false for it,
            // and bool falls through to the next case because it is not IFormattable.
            case IFormattable fm when v.GetType().IsPrimitive || v is decimal: sb.Append(fm.ToString(null, CultureInfo.InvariantCulture)); return;
            case bool b: sb.Append(b); return;
            case Vector2 or Vector3 or Vector4: sb.Append(((IFormattable)v).ToString(null, CultureInfo.InvariantCulture)); return;
            case Quaternion q: sb.Append(new Vector4(q.X, q.Y, q.Z, q.W).ToString(null, CultureInfo.InvariantCulture)); return;
            // Scene objects and components are named by path and not entered, so a reference to a
            // parent or sibling cannot pull in its whole tree.
            case SceneObject so: sb.Append("object ").Append(PathOf(so)); return;
            case Component c: sb.Append("component ").Append(c.GetType().Name).Append(" of ").Append(PathOf(c.SceneObject)); return;
            case DataAsset { SourcePath: { } path } a: sb.Append("asset ").Append(a.GetType().Name).Append(' ').Append(path); return;
            case DataAsset inline:
                // An asset without a source path has no path to be named by, so its fields are
                // written here, one level deeper.
                sb.Append("inline ").Append(inline.GetType().Name).Append(' ').Append(inline.Name).Append('\n');
                Fields(inline, depth + 1, sb, seen);
                return;
            case EngineObject eo: sb.Append(eo.GetType().Name).Append(' ').Append(eo.Name); return;
            case Delegate: sb.Append("delegate"); return;
            case IDictionary dict:
                sb.Append('{');
                foreach (DictionaryEntry entry in dict)
                {
                    sb.Append(entry.Key).Append(": ");
                    Value(entry.Value, depth + 1, sb, seen);
                    sb.Append("; ");
                }
                sb.Append('}');
                return;
            case IEnumerable list:
                sb.Append('[');
                foreach (var item in list)
                {
                    Value(item, depth + 1, sb, seen);
                    sb.Append("; ");
                }
                sb.Append(']');
                return;
        }
        // What is left is a plain class or struct: its type name, then its bound fields on the
        // lines below.
        sb.Append(v.GetType().Name).Append('\n');
        Fields(v, depth + 1, sb, seen);
    }

    private static string PathOf(SceneObject so)
    {
        var names = new List<string>();
        // Names are gathered from the object up to its root and then reversed, giving for example
        // "Ship/Mast/Sail".
        for (var t = so.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
