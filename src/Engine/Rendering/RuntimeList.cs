namespace Broadside.Engine;

/// <summary>
/// The enabled components of one kind in the current runtime, in the order they were enabled. Entries belong to the
/// runtime that was current when they were added; once another runtime takes over, the old entries are dropped (a
/// runtime may end without switching its objects off). Adding and removing cost the same however long the list is:
/// each component keeps its own place in the list (<see cref="Component.EnabledSlot"/>; a component is in at most one
/// such list, its own kind's), so pooled effects switched on and off by the hundred ask no table. A removal leaves a
/// hole until the list is next read or the holes outnumber the entries.
/// </summary>
internal sealed class RuntimeList<T> : IRuntimeList where T : Component
{
    private readonly List<T?> _slots = new();
    private int _live;
    private EngineRuntime? _owner;

    public RuntimeList() => RuntimeLists.Add(this);

    public void Drop(EngineRuntime runtime)
    {
        if (!ReferenceEquals(runtime, _owner)) return;
        _slots.Clear();
        _live = 0;
        _owner = null;
    }

    public IReadOnlyList<T> Items
    {
        get
        {
            Sync();
            Compact();
            return _slots!;
        }
    }

    public void Add(T item)
    {
        Sync();
        if (Holds(item)) return;
        // Headless runs never read the list, so holes are closed here too, before they outnumber the entries.
        int holes = _slots.Count - _live;
        if (holes > 16 && holes > _live) Compact();
        item.EnabledSlot = _slots.Count;
        _slots.Add(item);
        _live++;
    }

    public void Remove(T item)
    {
        if (!Holds(item)) return;
        _slots[item.EnabledSlot] = null;
        item.EnabledSlot = -1;
        _live--;
    }

    // The place a component keeps is trusted only while the list still has it there (a dropped runtime's list does not).
    private bool Holds(T item)
    {
        int slot = item.EnabledSlot;
        return (uint)slot < (uint)_slots.Count && ReferenceEquals(_slots[slot], item);
    }

    private void Compact()
    {
        if (_live == _slots.Count) return;
        int w = 0;
        for (int r = 0; r < _slots.Count; r++)
        {
            var item = _slots[r];
            if (item is null) continue;
            _slots[w] = item;
            item.EnabledSlot = w;
            w++;
        }
        _slots.RemoveRange(w, _slots.Count - w);
    }

    private void Sync()
    {
        var current = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        if (ReferenceEquals(current, _owner)) return;
        _slots.Clear();
        _live = 0;
        _owner = current;
    }
}

/// <summary>A list of one kind's enabled components that belongs to one runtime at a time.</summary>
internal interface IRuntimeList
{
    /// <summary>Forgets the entries (and the runtime) if the list belongs to the given runtime.</summary>
    void Drop(EngineRuntime runtime);
}

/// <summary>
/// Every runtime list, so that a runtime that ends lets go of its entries at once: a list that the next runtime never
/// touches (no camera in a headless run) would otherwise keep the ended runtime and its whole scene alive.
/// </summary>
internal static class RuntimeLists
{
    private static readonly List<IRuntimeList> s_all = new();

    public static void Add(IRuntimeList list)
    {
        lock (s_all) s_all.Add(list);
    }

    public static void DropAll(EngineRuntime runtime)
    {
        lock (s_all)
            foreach (var list in s_all) list.Drop(runtime);
    }
}
