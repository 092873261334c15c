using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>The copies of one template: every copy in creation order (destroyed ones may linger), the capacity and the holder.</summary>
public sealed class Pool
{
    public List<SceneObject> Objects = new();
    public int Capacity;
    public Transform? Parent;

    // What the pool knows of its entries without asking each one: their pooled item, and one bit an entry that may
    // be free. An item frees itself by switching its object off, which sets its bit (see PoolMember), so every free
    // live entry has its bit set and a spawn looks only at those, in list order.
    private readonly List<IPoolingObject?> _items = new();
    private ulong[] _maybeFree = new ulong[1];

    /// <summary>The first entry at or after the index that may be free; -1 when none.</summary>
    internal int NextMaybeFree(int from)
    {
        for (int w = from >> 6; w < _maybeFree.Length; w++)
        {
            ulong bits = _maybeFree[w];
            if (w == from >> 6) bits &= ~0UL << (from & 63);
            if (bits != 0) return (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
        }
        return -1;
    }

    internal void MarkMaybeFree(int index, bool maybe)
    {
        if ((uint)index >= (uint)_items.Count) return;
        if (maybe) _maybeFree[index >> 6] |= 1UL << (index & 63);
        else _maybeFree[index >> 6] &= ~(1UL << (index & 63));
    }

    internal IPoolingObject? ItemAt(int index) => _items[index];

    /// <summary>Appends a copy the pool made, with its pooled item; busy unless said otherwise.</summary>
    internal void Track(SceneObject copy, bool free)
    {
        Objects.Add(copy);
        Follow(copy, _items.Count);
        MarkMaybeFree(_items.Count - 1, free);
    }

    /// <summary>Catches up when the list was changed from outside (entries swept or removed): every entry is looked at again.</summary>
    internal void Resync()
    {
        if (_items.Count == Objects.Count) return;
        _items.Clear();
        Array.Clear(_maybeFree);
        for (int i = 0; i < Objects.Count; i++)
        {
            Follow(Objects[i], i);
            MarkMaybeFree(i, true);
        }
    }

    private void Follow(SceneObject copy, int index)
    {
        IPoolingObject? item = null;
        if (EngineObject.IsAlive(copy))
        {
            item = copy.GetComponent<IPoolingObject>();
            var member = copy.GetComponent<PoolMember>() ?? copy.AddComponent<PoolMember>();
            member.Pool = this;
            member.Index = index;
        }
        _items.Add(item);
        int words = (_items.Count + 63) >> 6;
        if (words > _maybeFree.Length) Array.Resize(ref _maybeFree, Math.Max(words, _maybeFree.Length * 2));
    }
}

/// <summary>Tells a copy's pool when the copy is switched off: that is when a pooled item frees itself.</summary>
internal sealed class PoolMember : Component
{
    internal Pool? Pool;
    internal int Index;

    protected override void OnDisable()
    {
        if (Pool is not null && Index < Pool.Objects.Count && ReferenceEquals(Pool.Objects[Index], SceneObject)) Pool.MarkMaybeFree(Index, true);
    }
}

/// <summary>A template and how many copies to make of it in advance.</summary>
public sealed class PoolInitializerNode
{
    public SceneObject? template;
    public int count;
}
