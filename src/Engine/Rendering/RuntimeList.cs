namespace Broadside.Engine;

/// <summary>
/// The enabled components of one kind in the current runtime, in the order they were enabled. Entries belong to the
/// runtime that was current when they were added; once another runtime takes over, the old entries are dropped (a
/// runtime may end without switching its objects off). Adding and removing cost the same however long the list is:
/// an entry's place is looked up by identity, and a removal leaves a hole that is closed later.
/// </summary>
internal sealed class RuntimeList<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);
    private int _holes;
    private EngineRuntime? _owner;

    public IReadOnlyList<T> Items
    {
        get
        {
            Sync();
            if (_holes > 0) Compact();
            return _items;
        }
    }

    public void Add(T item)
    {
        Sync();
        if (_slots.ContainsKey(item)) return;
        // Headless runs never read the list, so holes are closed here too, before they outnumber the entries.
        if (_holes > 16 && _holes * 2 > _items.Count) Compact();
        _slots[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_slots.Remove(item, out int slot)) return;
        _items[slot] = null!;
        _holes++;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            _items[w] = item;
            _slots[item] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    private void Sync()
    {
        var current = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        if (ReferenceEquals(current, _owner)) return;
        _items.Clear();
        _slots.Clear();
        _holes = 0;
        _owner = current;
    }
}
