namespace Broadside.Engine.UI;

/// <summary>
/// Places rectangles in a fixed area on shelves: rows as tall as the first rectangle that opened them, filled from the
/// left. A rectangle goes on the lowest shelf that holds it with the least height to spare, or opens a shelf under
/// the last; placed rectangles never overlap and never leave the area.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly int _width, _height;
    private readonly List<Shelf> _shelves = new();
    private int _top;

    public ShelfPacker(int width, int height)
    {
        _width = width;
        _height = height;
    }

    /// <summary>The top left corner for a rectangle of the size; false when the area has no room left for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > _width || height > _height) return false;
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < height || s.Used + width > _width) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            if (_top + height > _height) return false;
            _shelves.Add(new Shelf(_top, height));
            _top += height;
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        x = shelf.Used;
        y = shelf.Y;
        shelf.Used += width;
        return true;
    }

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int Used { get; set; }
    }
}
