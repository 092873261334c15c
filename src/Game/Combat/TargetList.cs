using System.Collections;

namespace Broadside.Game.Combat;

/// <summary>
/// One team's targets in registration order, as the registry keeps them. Reading it always shows the current
/// targets; a walk over it sees the targets as they stood when the walk began, so that a caller may register or
/// remove targets (even every one of them) while walking without a crash and without skipping any.
/// </summary>
public sealed class TargetList : IReadOnlyList<TargetController>
{
    private TargetController[] _items = Array.Empty<TargetController>();
    private int _count;

    // True while some walk may still be reading the current array: the next change then works on a copy.
    private bool _walked;

    public int Count => _count;

    /// <summary>Counts the changes of the list (targets added or removed).</summary>
    public int Version { get; private set; }

    public TargetController this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool Contains(TargetController target) => IndexOf(target) >= 0;

    public int IndexOf(TargetController target)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i], target)) return i;
        return -1;
    }

    internal void Add(TargetController target)
    {
        if (_walked || _count == _items.Length)
        {
            var grown = new TargetController[Math.Max(4, _count == _items.Length ? _count * 2 : _items.Length)];
            Array.Copy(_items, grown, _count);
            _items = grown;
            _walked = false;
        }
        _items[_count++] = target;
        Version++;
    }

    internal bool Remove(TargetController target)
    {
        int i = IndexOf(target);
        if (i < 0) return false;
        if (_walked)
        {
            var copy = new TargetController[_items.Length];
            Array.Copy(_items, copy, i);
            Array.Copy(_items, i + 1, copy, i, _count - i - 1);
            _items = copy;
            _walked = false;
        }
        else
        {
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[_count - 1] = null!;
        }
        _count--;
        Version++;
        return true;
    }

    public Enumerator GetEnumerator()
    {
        _walked = true;
        return new Enumerator(_items, _count);
    }

    IEnumerator<TargetController> IEnumerable<TargetController>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A walk over the targets present when it began.</summary>
    public struct Enumerator : IEnumerator<TargetController>
    {
        private readonly TargetController[] _items;
        private readonly int _count;
        private int _index;

        internal Enumerator(TargetController[] items, int count)
        {
            _items = items;
            _count = count;
            _index = -1;
        }

        public readonly TargetController Current => _items[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _count;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
