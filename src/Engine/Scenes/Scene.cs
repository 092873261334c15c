namespace Broadside.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    // The same objects as the list, by reference: a live object is found without a walk of thousands of roots (a long
    // battle's wreckage). A destroyed object equals every destroyed one, so those go the list's own way.
    private readonly HashSet<SceneObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public List<SceneObject> GetRootObjects() => new(_roots);

    internal void AddRoot(SceneObject so)
    {
        if (so.IsDestroyed ? _roots.Contains(so) : _rootSet.Contains(so)) return;
        _roots.Add(so);
        _rootSet.Add(so);
    }

    internal void RemoveRoot(SceneObject so)
    {
        int i;
        if (so.IsDestroyed) i = _roots.IndexOf(so);
        else if (!_rootSet.Contains(so)) return;
        else
        {
            // Newest first: what leaves soon after it came (a piece of wreckage, a pooled effect) lies near the end.
            for (i = _roots.Count - 1; i >= 0 && !ReferenceEquals(_roots[i], so); i--) { }
        }
        if (i < 0) return;
        _rootSet.Remove(_roots[i]);
        _roots.RemoveAt(i);
    }

    internal int IndexOfRoot(SceneObject so) => _roots.IndexOf(so);

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
