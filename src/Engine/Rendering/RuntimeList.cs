namespace Broadside.Engine;

/// <summary>
/// The enabled components of one kind in the current runtime. Entries belong to the runtime that was current when
/// they were added; once another runtime takes over, the old entries are dropped (a runtime may end without
/// switching its objects off).
/// </summary>
internal sealed class RuntimeList<T> where T : Component
{
    private readonly List<T> _items = new();
    private EngineRuntime? _owner;

    public IReadOnlyList<T> Items
    {
        get
        {
            Sync();
            return _items;
        }
    }

    public void Add(T item)
    {
        Sync();
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);

    private void Sync()
    {
        var current = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        if (ReferenceEquals(current, _owner)) return;
        _items.Clear();
        _owner = current;
    }
}
