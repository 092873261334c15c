namespace Broadside.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    // The same objects as the list, by reference: an object is found without a walk of thousands of roots (a long
    // battle's wreckage).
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
        if (!_rootSet.Add(so)) return;
        _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so)
    {
        // By reference, destroyed or not (a destroyed object equals every destroyed one); newest first: what leaves
        // soon after it came (a piece of wreckage, a pooled effect) lies near the end.
        if (!_rootSet.Remove(so)) return;
        int i = _roots.Count - 1;
        while (!ReferenceEquals(_roots[i], so)) i--;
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
