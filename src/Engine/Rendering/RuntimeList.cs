namespace Broadside.Engine;

/// <summary>
/// The enabled components of one kind in the current runtime, in the order they were enabled. Entries belong to the
/// runtime that was current when they were added; once another runtime takes over, the old entries are dropped (a
/// runtime may end without switching its objects off). Adding and removing cost the same however long the list is.
/// </summary>
internal sealed class RuntimeList<T> where T : Component
{
    private readonly IdentitySet<T> _set = new();
    private EngineRuntime? _owner;

    public IReadOnlyList<T> Items
    {
        get
        {
            Sync();
            _set.Compact();
            return _set.Slots!;
        }
    }

    public void Add(T item)
    {
        Sync();
        // Headless runs never read the list, so holes are closed here too, before they outnumber the entries.
        if (_set.Holes > 16 && _set.Holes > _set.Count) _set.Compact();
        _set.Add(item);
    }

    public void Remove(T item) => _set.Remove(item);

    private void Sync()
    {
        var current = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        if (ReferenceEquals(current, _owner)) return;
        _set.Clear();
        _owner = current;
    }
}
