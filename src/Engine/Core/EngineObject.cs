namespace Broadside.Engine;

/// <summary>
/// Base of everything the engine hands out by reference: scene objects, components and data assets.
/// A destroyed object compares equal to null, so a stale reference reads as "none" in every test.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Identity number, unique among all objects made by this process.</summary>
    public int InstanceId { get; private set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object was really destroyed (not merely marked for destruction).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object was marked for destruction during this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>A misuse of this object was logged: the next ones pass quietly (see <see cref="Lifecycle.Misuse"/>).</summary>
    internal bool MisuseReported;

    internal void RenewIdentity() => InstanceId = Interlocked.Increment(ref s_nextId);

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.IsDestroyed;
        bool bNone = b is null || b.IsDestroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Marks the object for destruction at the end of the frame (a scene object takes its children and components with it).</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Marks the object for destruction after the given seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.Destroyer.Schedule(obj!, delay);
    }

    /// <summary>Destroys the object at once; for scene unloads, quit and tests.</summary>
    /// <summary>Switches the object off after the given seconds of scaled time, at the point of the frame where a delayed destruction would take it.</summary>
    public static void SwitchOffAfter(SceneObject? obj, float delay)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.Destroyer.ScheduleSwitchOff(obj!, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        Destroyer.DestroyNow(obj!);
    }

    /// <summary>Copies a template object (with its children) or a data asset.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, true);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, null, null, false);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation, true);

    /// <summary>Marks a root scene object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var so = obj switch { SceneObject s => s, Component c => c.SceneObject, _ => null };
        if (!IsAlive(so)) return;
        EngineRuntime.Current.Scenes.MoveToPersistent(so!.Transform.Root.SceneObject);
    }

    /// <summary>The first live component of the given type in every loaded scene (active objects only unless told otherwise).</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenesWithPersistent())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Every live component of the given type in every loaded scene, in scene and hierarchy order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(includeInactive, list);
        return list;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference names a live engine object (or any other non-null value).</summary>
    public static bool IsAlive(this object? obj) => obj switch
    {
        null => false,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };
}
