/*
 * Maps type names to types by reflecting over assemblies whose names start with "Broadside" and
 * those passed to Register. Resolve scans on first use and again on a miss, while the set of
 * scanned assemblies keeps a repeat from reading the same one twice. One lock guards both
 * collections.
 */
using System.Reflection;

namespace Broadside.Engine;

/// <summary>Finds the component, data-asset and record types that content files name.</summary>
public static class TypeRegistry
{
    private static readonly object s_lock = new();
    private static Dictionary<string, Type>? s_byName;
    private static readonly HashSet<Assembly> s_scanned = new();

    /// <summary>Adds the types of an assembly (the game's own assemblies are found by themselves).</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_lock)
        {
            s_byName ??= new Dictionary<string, Type>(StringComparer.Ordinal);
            Scan(assembly);
        }
    }

    public static Type? Resolve(string name)
    {
        lock (s_lock)
        {
            if (s_byName is null)
            {
                s_byName = new Dictionary<string, Type>(StringComparer.Ordinal);
                ScanAll();
            }
            if (s_byName.TryGetValue(name, out var t)) return t;
            // Picks up assemblies loaded since the last scan, or all of them when Register created
            // the map first.
            ScanAll();
            return s_byName.TryGetValue(name, out t) ? t : null;
        }
    }

    private static void ScanAll()
    {
        // An assembly nothing has used yet is absent from the AppDomain's list, so it is loaded by
        // name first.
        TryLoad("Broadside.Game");
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var n = a.GetName().Name ?? "";
            if (n.StartsWith("Broadside", StringComparison.Ordinal)) Scan(a);
        }
    }

    private static void TryLoad(string name)
    {
        try
        {
            Assembly.Load(name);
        }
        catch (Exception)
        {
            // Not every host ships the game assembly (engine tests).
        }
    }

    private static void Scan(Assembly a)
    {
        // Callers hold s_lock and have created s_byName.
        if (!s_scanned.Add(a)) return;
        Type[] types;
        try
        {
            types = a.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Keeps the types that did load; the failed ones are null entries.
            types = ex.Types.Where(t => t is not null).ToArray()!;
        }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.IsNested && !t.IsNestedPublic) continue;
            // A full name goes to the last type scanned, a short name to the first: with A.Ship
            // scanned before B.Ship, "Ship" means A.Ship.
            s_byName![t.FullName ?? t.Name] = t;
            s_byName.TryAdd(t.Name, t);
        }
    }
}
