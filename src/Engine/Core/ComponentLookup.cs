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
