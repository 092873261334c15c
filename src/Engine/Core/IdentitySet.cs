using System.Runtime.InteropServices;

namespace Broadside.Engine;

/// <summary>
/// Objects in the order they were added, each at most once, found by identity (never by an overridden equality) so
/// that adding, finding and removing cost the same however many there are. A removal leaves a hole (a null in
/// <see cref="Slots"/>) until the owner compacts the set at a moment when nothing walks it.
/// </summary>
internal sealed class IdentitySet<T> where T : class
{
    private readonly List<T?> _slots = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every slot in order, with a null where an entry was removed since the last compaction.</summary>
    public List<T?> Slots => _slots;

    public int Count => _index.Count;

    public int Holes => _slots.Count - _index.Count;

    public bool Contains(T item) => _index.ContainsKey(item);

    public bool Add(T item)
    {
        if (!_index.TryAdd(item, _slots.Count)) return false;
        _slots.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int slot)) return false;
        _slots[slot] = null;
        return true;
    }

    public void Compact()
    {
        if (Holes == 0) return;
        // Entries before the first hole keep their slots; each one after it moves down and its slot is written anew.
        var slots = CollectionsMarshal.AsSpan(_slots);
        int w = 0;
        while (slots[w] is not null) w++;
        for (int r = w + 1; r < slots.Length; r++)
        {
            var item = slots[r];
            if (item is null) continue;
            slots[w] = item;
            CollectionsMarshal.GetValueRefOrNullRef(_index, item) = w;
            w++;
        }
        _slots.RemoveRange(w, _slots.Count - w);
    }

    public void Clear()
    {
        _slots.Clear();
        _index.Clear();
    }
}
