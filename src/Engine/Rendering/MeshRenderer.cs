using System.Numerics;

namespace Broadside.Engine;

/// <summary>Draws one primitive shape in a colour; an alpha below 1 draws it see-through.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly RuntimeList<MeshRenderer> s_enabled = new();

    public PrimitiveShape shape = PrimitiveShape.Box;
    public Color color = Color.White;
    public bool visible = true;

    internal static IReadOnlyList<MeshRenderer> AllEnabled => s_enabled.Items;

    public MeshData Mesh => MeshData.Get(shape);

    public bool IsTransparent => color.A < 0.999f;

    /// <summary>The world box around the shape.</summary>
    public Bounds WorldBounds => Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnable()
    {
        s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void OnDestroy() => s_enabled.Remove(this);
}

/// <summary>A polyline through points, in world space or in the object's space.</summary>
public sealed class LineRenderer : Component
{
    private static readonly RuntimeList<LineRenderer> s_enabled = new();

    public List<Vector3> positions = new();
    public bool useWorldSpace = true;
    public Color color = Color.White;
    public float width = 0.1f;

    internal static IReadOnlyList<LineRenderer> AllEnabled => s_enabled.Items;

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            value = Math.Max(0, value);
            while (positions.Count > value) positions.RemoveAt(positions.Count - 1);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(IEnumerable<Vector3> points)
    {
        positions.Clear();
        positions.AddRange(points);
    }

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPositions()
    {
        for (int i = 0; i < positions.Count; i++) yield return WorldPosition(i);
    }

    /// <summary>The point at <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) =>
        useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    protected override void OnEnable()
    {
        s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void OnDestroy() => s_enabled.Remove(this);
}

/// <summary>Which way a line's or trail's flat ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>Towards the camera, so that it looks the same from every side.</summary>
    View,

    /// <summary>Along the object's forward axis: a trail with its forward pointing up lies flat, like a wake on the water.</summary>
    TransformZ,
}

/// <summary>
/// Leaves a fading ribbon behind the moving object; points older than <see cref="time"/> seconds drop off. The width
/// runs from <see cref="width"/> at the head to <see cref="endWidth"/> at the tail while the colour fades out. A
/// trail that is switched off forgets its points, so an object reused from a pool starts clean where it reappears.
/// A <see cref="profile"/> shades the ribbon across its width: a wake, say, bright along its spreading edges and
/// clear between them.
/// </summary>
public sealed class TrailRenderer : Component, IFetchAhead
{
    private static readonly RuntimeList<TrailRenderer> s_enabled = new();

    // The points oldest first in a ring (a size of a power of two): the oldest leave by moving the first, so a trail
    // that drops a point a frame shifts none.
    private (Vector3 point, double born)[] _points = new (Vector3, double)[16];
    private int _first;
    private int _count;

    // The ring's mask, the oldest point's birth and the newest point, kept here as well: a frame that neither drops
    // nor adds a point (a slow wake, most frames) reads no more than the trail and its transform.
    private int _mask = 15;
    private double _oldestBorn;
    private Vector3 _newest;

    public float time = 1f;
    public float minVertexDistance = 0.2f;
    public Color color = Color.White;
    public float width = 0.2f;
    public float endWidth;
    public LineAlignment alignment = LineAlignment.View;

    /// <summary>
    /// Across the ribbon, from one edge (x = -1) through the middle (0) to the other (1), the opacity (y) at that
    /// place, the places in rising order; with fewer than two entries the ribbon is evenly opaque.
    /// </summary>
    public List<Vector2> profile = new();

    public bool emitting = true;

    internal static IReadOnlyList<TrailRenderer> AllEnabled => s_enabled.Items;

    public int PositionCount => _count;

    public IEnumerable<(Vector3 point, float age)> Points
    {
        get
        {
            double now = EngineRuntime.Current.Time.GameTime;
            for (int i = 0; i < _count; i++)
            {
                var (p, born) = PointAt(i);
                yield return (p, (float)(now - born));
            }
        }
    }

    internal (Vector3 point, double born) PointAt(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) & (_points.Length - 1)];
    }

    /// <summary>The width and colour of the ribbon at a point of the given age.</summary>
    internal (float width, Color color) Look(float age)
    {
        float f = time <= 0f ? 0f : Math.Clamp(age / time, 0f, 1f);
        return (width + (endWidth - width) * f, color with { A = color.A * (1f - f) });
    }

    public void Clear() => _first = _count = 0;

    protected override void OnEnable()
    {
        s_enabled.Add(this);
    }

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        Clear();
    }

    protected override void OnDestroy() => s_enabled.Remove(this);

    // The oldest point, which may be leaving, and the slot the next one goes to.
    void IFetchAhead.FetchAhead()
    {
        MemoryHint.FetchRange(_points, _first, _first + 1);
        int next = (_first + _count) & _mask;
        MemoryHint.FetchRange(_points, next, next + 1);
    }

    protected override void LateUpdate()
    {
        double now = EngineRuntime.Current.Time.GameTime;
        if (_count > 0 && now - _oldestBorn > time)
        {
            var points = _points;
            int mask = _mask;
            do
            {
                _first = (_first + 1) & mask;
                _count--;
            }
            while (_count > 0 && now - (_oldestBorn = points[_first].born) > time);
        }
        if (!emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.Distance(_newest, p) < minVertexDistance) return;
        if (_count == _points.Length) Grow();
        _points[(_first + _count) & _mask] = (p, now);
        if (_count == 0) _oldestBorn = now;
        _newest = p;
        _count++;
    }

    private void Grow()
    {
        var bigger = new (Vector3, double)[_points.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = PointAt(i);
        _points = bigger;
        _mask = bigger.Length - 1;
        _first = 0;
    }
}
