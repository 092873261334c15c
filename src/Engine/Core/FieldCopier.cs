/*
 * Copies field values by reflection, with CopyEditorFields as the entry point. It picks fields
 * through EditorFields and hands each value to CopyValue, which calls itself for elements and
 * nested fields. One visited map per CopyEditorFields call ties each source object to its copy, so
 * shared references stay shared and cycles end. Field lists are cached per type for the life of
 * the process, and callers get the cached array itself, so they must not change it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Broadside.Engine;

/// <summary>
/// Copies editor-set field values between two objects of one type. Lists and plain records are copied deeply;
/// references to engine objects inside the tree being copied are redirected to their copies; references to
/// anything else (data assets, other objects) are kept.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_editorFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_allFields = new();
    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>The public instance fields and the [Serialized] ones, base class first, in declaration order.</summary>
    public static FieldInfo[] EditorFields(Type type) => s_editorFields.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        // The walk stops at the first engine base class, so fields declared there are not listed
        // and the target keeps its own values for them.
        for (var x = t; x is not null && x != typeof(object) && x != typeof(EngineObject) && x != typeof(Component) && x != typeof(DataAsset); x = x.BaseType)
            chain.Push(x);
        var list = new List<FieldInfo>();
        while (chain.Count > 0)
        {
            var x = chain.Pop();
            // DeclaredOnly at each level also finds private fields of base classes, which
            // reflection on the derived type leaves out.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // Tested before the line below, so NotSerialized wins even on a public field.
                if (f.GetCustomAttribute<NotSerializedAttribute>() is not null) continue;
                if (f.IsPublic || f.GetCustomAttribute<SerializedAttribute>() is not null) list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Fields come from the source's runtime type, so the target must be of that type or derived
    /// from it.
    /// </summary>
    public static void CopyEditorFields(object source, object target, IReadOnlyDictionary<EngineObject, EngineObject>? remap)
    {
        var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var f in EditorFields(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), remap, visited));
    }

    public static object? CopyValue(object? value, IReadOnlyDictionary<EngineObject, EngineObject>? remap, Dictionary<object, object> visited)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // An engine object is never cloned here: it becomes its mapped copy, or stays the
                // same reference.
                return remap is not null && remap.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (visited.TryGetValue(value, out var done)) return done;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before the elements are copied, so an element that leads back to this array
            // finds the copy instead of recursing forever.
            visited[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap, visited), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            visited[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, remap, visited));
            return copy;
        }
        if (value is IDictionary dict && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            visited[value] = copy;
            // Keys are kept as they are; only values are copied or redirected.
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, remap, visited);
            return copy;
        }
        if (type.IsValueType)
        {
            // A struct of three floats returns as is, while one holding a List<int> goes on to be
            // cloned so that the list is not shared.
            if (!HasReferenceFields(type)) return value;
        }
        // A plain record: copy every field deeply.
        var clone = s_memberwiseClone.Invoke(value, null)!;
        visited[value] = clone;
        foreach (var f in AllFields(type))
        {
            if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
            // The clone is held as an object, so for a struct this writes into the boxed copy that
            // is returned.
            f.SetValue(clone, CopyValue(f.GetValue(value), remap, visited));
        }
        return clone;
    }

    private static bool HasReferenceFields(Type t)
    {
        // Primitives must be ruled out before recursing, since int itself declares a field of type
        // int. A string field counts as a reference.
        foreach (var f in AllFields(t))
            if (!f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && HasReferenceFields(f.FieldType))) return true;
        return false;
    }

    /// <summary>
    /// Unlike EditorFields, this keeps read-only and unmarked fields, because a clone must not
    /// share any nested object by oversight.
    /// </summary>
    private static FieldInfo[] AllFields(Type type) => s_allFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
