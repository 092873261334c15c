namespace Broadside.Engine;

/// <summary>
/// The answer of <see cref="SceneObject.GetComponent{T}"/> for one object, kept until that object's components change
/// or the component found is destroyed (a component once destroyed stays so, so none before it can count again).
/// For lookups made for every shot or every scan.
/// </summary>
public struct ComponentLookup<T> where T : class
{
    private SceneObject? _of;
    private T? _found;
    private int _version;

    public T? Get(SceneObject so)
    {
        if (!ReferenceEquals(so, _of) || so.ComponentsVersion != _version || _found is Component { IsDestroyed: true })
        {
            _found = so.GetComponent<T>();
            _of = so;
            _version = so.ComponentsVersion;
        }
        return _found;
    }
}

/// <summary>
/// The answer of <see cref="SceneObject.GetComponents{T}(List{T})"/> for one object, kept until that object's
/// components change or one found is destroyed. The array is never changed: a new answer is a new array, so a walk
/// over an earlier answer goes on undisturbed. For lookups made on every hit.
/// </summary>
public struct ComponentsLookup<T> where T : class
{
    private SceneObject? _of;
    private T[]? _found;
    private int _version;

    public T[] Get(SceneObject so)
    {
        if (_found is null || !ReferenceEquals(so, _of) || so.ComponentsVersion != _version || AnyDestroyed(_found))
        {
            var list = so.GetComponents<T>();
            _found = list.Count == 0 ? Array.Empty<T>() : list.ToArray();
            _of = so;
            _version = so.ComponentsVersion;
        }
        return _found;
    }

    private static bool AnyDestroyed(T[] found)
    {
        foreach (var t in found)
            if (t is Component { IsDestroyed: true }) return true;
        return false;
    }
}
