namespace Broadside.Engine;

/// <summary>
/// What an object took over from its template (its components and children as the copy left them), and which of
/// them the entries of a file have named so far: a child is named by its name, a component by its type, the n-th
/// entry of a type meaning the n-th component of that type unless "index" picks one.
/// </summary>
internal sealed class TemplateInheritance
{
    private readonly List<Component> _components;
    private readonly List<Transform> _children;
    private readonly HashSet<object> _named = new(ReferenceEqualityComparer.Instance);

    public TemplateInheritance(SceneObject so)
    {
        _components = so.Components.ToList();
        _children = so.Transform.Children.ToList();
    }

    /// <summary>How many components of exactly this type the object took over.</summary>
    public int Count(Type type) => _components.Count(c => c.GetType() == type);

    /// <summary>The inherited component of the type at the index among those of the type; none past the last.</summary>
    public Component? ComponentAt(Type type, int index) =>
        Take(_components.Where(c => c.GetType() == type).ElementAtOrDefault(index));

    /// <summary>The first inherited component of the type that no entry has named yet; none when all are taken.</summary>
    public Component? NextComponent(Type type) => Take(_components.FirstOrDefault(c => c.GetType() == type && !_named.Contains(c)));

    /// <summary>The first inherited child of the name that no entry has named yet.</summary>
    public Transform? Child(string name) => Take(_children.FirstOrDefault(c => c.SceneObject.Name == name && !_named.Contains(c)));

    private T? Take<T>(T? part) where T : class
    {
        if (part is not null) _named.Add(part);
        return part;
    }
}
