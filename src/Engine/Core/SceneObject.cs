using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform with ordered children, and components.
/// Objects made in code join the active scene at once; objects of a template stay inert until copied.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name) : this(name, EngineRuntime.Current.Scenes.CreationScene, live: true) { }

    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal SceneObject(string name, Scene? scene, bool live)
    {
        Name = name;
        Transform = new Transform(this);
        IsLive = live;
        if (scene is not null)
        {
            Scene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>Makes an inert template object in code: it belongs to no scene and only wakes in its copies.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, live: false);

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // A collider's layer decides what it touches, so the physics looks again as after a move.
            Transform.NoteMoved();
        }
    }

    /// <summary>The scene this object lives in; none for template objects.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>False for the inert objects of templates: they never wake, update or draw.</summary>
    public bool IsLive { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !IsLive) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (IsDestroyed)
        {
            Lifecycle.Misuse(this, $"switching {(value ? "on" : "off")} the destroyed object");
            return;
        }
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    /// <summary>Sets the active flag of an inert (template or not yet live) object without callbacks.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Lifecycle.Activate(this);
        else Lifecycle.Deactivate(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        if (IsLive && ActiveInHierarchy) Lifecycle.WakeComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        c.JoinedObject();
    }

    internal void DetachComponent(Component c)
    {
        if (!_components.Remove(c)) return;
        ComponentsVersion++;
        c.LeftObject();
    }

    /// <summary>Moves on whenever a component is added or removed: a component looked up at one value still answers.</summary>
    public int ComponentsVersion { get; private set; }

    /// <summary>What the interface's layout keeps of this object's components between its walks (its own business).</summary>
    internal UI.UiParts? LayoutParts;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Own components first, then the descendants' depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed) return null;
        if (!includeInactive && IsLive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (IsDestroyed) return;
        if (!includeInactive && IsLive && !ActiveInHierarchy) return;
        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            if (child.IsDestroyed || (!includeInactive && !child.SceneObject._activeSelf)) continue;
            child.SceneObject.CollectInChildren(includeInactive, results);
        }
    }

    /// <summary>Own components first, then each ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && so.IsLive && !so.ActiveInHierarchy) continue;
            var found = so.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && so.IsLive && !so.ActiveInHierarchy) continue;
            so.GetComponents(list);
        }
        return list;
    }

    // ---- scene membership ----

    /// <summary>Counts moves of live objects to another scene (or out of every scene), so that watchers look only after one.</summary>
    internal static int SceneMoves;

    internal void SetSceneRecursive(Scene? scene)
    {
        SceneMoves++;
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Makes an inert tree live in the given scene (as a root or under a parent) and wakes what is active.</summary>
    internal void MakeLive(Scene scene, Transform? parent, bool activate = true)
    {
        SetLiveRecursive(scene);
        if (parent is not null) parent.AttachChildUnchecked(Transform);
        else scene.AddRoot(this);
        if (activate) WakeIfActive();
    }

    internal void WakeIfActive()
    {
        if (ActiveInHierarchy) Lifecycle.Activate(this);
    }

    private void SetLiveRecursive(Scene scene)
    {
        Scene = scene;
        IsLive = true;
        foreach (var c in Transform.Children) c.SceneObject.SetLiveRecursive(scene);
    }

    internal void MarkTemplate()
    {
        SceneMoves++;
        IsLive = false;
        Scene = null;
        foreach (var c in Transform.Children) c.SceneObject.MarkTemplate();
    }

    /// <summary>The first object with the tag among this object and its descendants, depth first.</summary>
    public SceneObject? FindWithTagInChildren(string tag)
    {
        if (Tag == tag) return this;
        foreach (var c in Transform.Children)
        {
            if (c.IsDestroyed) continue;
            var found = c.SceneObject.FindWithTagInChildren(tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every active live object with the tag in the loaded scenes.</summary>
    public static List<SceneObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootObjects)
                CollectTagged(root, tag, list);
        return list;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        var all = FindGameObjectsWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The first active live object with this name in the loaded scenes (a "/" path is matched from a root).</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenesWithPersistent())
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveInHierarchy) continue;
                if (nameOrPath.Contains('/'))
                {
                    int slash = nameOrPath.IndexOf('/');
                    if (root.Name != nameOrPath[..slash]) continue;
                    var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
                else
                {
                    var found = FindActiveByName(root, nameOrPath);
                    if (found is not null) return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject so, string name)
    {
        if (!so._activeSelf || so.IsDestroyed) return null;
        if (so.Name == name) return so;
        foreach (var c in so.Transform.Children)
        {
            var f = FindActiveByName(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectTagged(SceneObject so, string tag, List<SceneObject> list)
    {
        if (!so._activeSelf || so.IsDestroyed) return;
        if (so.Tag == tag) list.Add(so);
        foreach (var c in so.Transform.Children) CollectTagged(c.SceneObject, tag, list);
    }

    public Vector3 Position => Transform.Position;
}
