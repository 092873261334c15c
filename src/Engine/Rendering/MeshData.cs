using System.Numerics;

namespace Broadside.Engine;

/// <summary>The shapes a mesh renderer draws. Each fits a unit box around its origin (the plane lies at y = 0).</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Hull,
}

/// <summary>A triangle mesh in local coordinates, with outward normals; built once per shape and shared.</summary>
public sealed class MeshData
{
    private static readonly Dictionary<PrimitiveShape, MeshData> s_cache = new();

    public MeshData(Vector3[] vertices, Vector3[] normals, ushort[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = vertices.Length == 0 ? default : Bounds.FromMinMax(min, max);
    }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public Bounds Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    public static MeshData Get(PrimitiveShape shape)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(shape, out var mesh)) s_cache[shape] = mesh = Build(shape);
            return mesh;
        }
    }

    private static readonly Dictionary<(PrimitiveShape, int), MeshData> s_plain = new();

    /// <summary>
    /// The shape as a software renderer draws it, where every triangle costs: the sphere in steps of 22.5 degrees
    /// (8 rings of 16, against 16 of 24), the other shapes as they are.
    /// </summary>
    public static MeshData Plain(PrimitiveShape shape) => Plain(shape, int.MaxValue);

    /// <summary>The most segments around that a round shape (sphere, cylinder, cone) has on a software renderer; 0 for the others.</summary>
    public static int PlainSegments(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => 16,
        PrimitiveShape.Cylinder => 12,
        PrimitiveShape.Cone => 16,
        _ => 0,
    };

    /// <summary>
    /// The plain shape with as many segments around as asked (a multiple of four, at least four, at most
    /// <see cref="PlainSegments"/>; a sphere has half as many rings): a round shape far off, a few pixels across,
    /// needs no more to keep its outline. Four segments keep the points on the axes, so every level has the same
    /// bounds. Shapes that are not round come as they are.
    /// </summary>
    public static MeshData Plain(PrimitiveShape shape, int segments)
    {
        int most = PlainSegments(shape);
        if (most == 0) return Get(shape);
        segments = segments >= most ? most : Math.Max(4, (segments + 3) / 4 * 4);
        if (segments == most && shape != PrimitiveShape.Sphere) return Get(shape);
        lock (s_cache)
        {
            if (s_plain.TryGetValue((shape, segments), out var mesh)) return mesh;
            var b = new Builder();
            if (shape == PrimitiveShape.Sphere) BuildSphere(b, segments / 2, segments);
            else BuildCylinder(b, 0.5f, shape == PrimitiveShape.Cone ? 0f : 0.5f, segments);
            return s_plain[(shape, segments)] = b.Finish();
        }
    }

    /// <summary>Whether the shape is closed, so that its back faces are never seen from outside (all but the plane).</summary>
    public static bool IsClosed(PrimitiveShape shape) => shape != PrimitiveShape.Plane;

    private static MeshData Build(PrimitiveShape shape)
    {
        var b = new Builder();
        switch (shape)
        {
            case PrimitiveShape.Box: BuildBox(b); break;
            case PrimitiveShape.Sphere: BuildSphere(b, 16, 24); break;
            case PrimitiveShape.Cylinder: BuildCylinder(b, 0.5f, 0.5f, 12); break;
            case PrimitiveShape.Cone: BuildCylinder(b, 0.5f, 0f, 16); break;
            case PrimitiveShape.Plane: b.Pivot = new Vector3(0, -1, 0); b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)); break;
            case PrimitiveShape.Hull: BuildHull(b); break;
        }
        return b.Finish();
    }

    private static void BuildBox(Builder b)
    {
        const float h = 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 P(float u, float v)
                {
                    return axis switch
                    {
                        0 => new Vector3(sign * h, u, v),
                        1 => new Vector3(u, sign * h, v),
                        _ => new Vector3(u, v, sign * h),
                    };
                }
                b.Quad(P(-h, -h), P(h, -h), P(h, h), P(-h, h));
            }
    }

    private static void BuildSphere(Builder b, int rings, int segments)
    {
        var grid = new int[rings + 1, segments + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float th = 2f * MathF.PI * j / segments;
                grid[i, j] = b.Vertex(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * 0.5f);
            }
        }
        b.Grid(grid);
    }

    private static void BuildCylinder(Builder b, float bottomRadius, float topRadius, int segments)
    {
        var side = new int[2, segments + 1];
        for (int j = 0; j <= segments; j++)
        {
            float th = 2f * MathF.PI * j / segments;
            float c = MathF.Cos(th), s = MathF.Sin(th);
            side[0, j] = b.Vertex(new Vector3(c * topRadius, 0.5f, s * topRadius));
            side[1, j] = b.Vertex(new Vector3(c * bottomRadius, -0.5f, s * bottomRadius));
        }
        b.Grid(side);
        b.Surface();
        foreach (var (y, r) in new[] { (-0.5f, bottomRadius), (0.5f, topRadius) })
        {
            if (r <= 0f) continue;
            var ring = new List<Vector3>();
            for (int j = 0; j < segments; j++)
            {
                float th = 2f * MathF.PI * j / segments;
                ring.Add(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r));
            }
            b.Fan(new Vector3(0, y, 0), ring);
            b.Surface();
        }
    }

    // A boat hull: a pointed bow at +z, a flat transom at -z, round bilges, the deck at the top.
    private static void BuildHull(Builder b)
    {
        const int stations = 14, around = 9;
        var grid = new int[stations + 1, around];
        var deckStarboard = new List<Vector3>();
        var deckPort = new List<Vector3>();
        var transom = new List<Vector3>();
        for (int i = 0; i <= stations; i++)
        {
            float t = i / (float)stations; // 0 stern, 1 bow
            float z = t - 0.5f;
            float half = t < 0.55f ? 0.40f + 0.10f * MathF.Sin(t / 0.55f * MathF.PI * 0.5f) : 0.5f * MathF.Cos((t - 0.55f) / 0.45f * MathF.PI * 0.5f);
            half = MathF.Max(half, 0.004f);
            float deck = 0.40f + 0.10f * t * t;
            float keel = -0.5f + 0.12f * MathF.Max(0f, t - 0.8f) / 0.2f;
            for (int k = 0; k < around; k++)
            {
                float a = MathF.PI * k / (around - 1); // 0 starboard deck edge, pi port deck edge
                float s = MathF.Max(0f, MathF.Sin(a));
                float x = half * MathF.Sign(MathF.Cos(a)) * MathF.Pow(MathF.Abs(MathF.Cos(a)), 0.6f);
                float y = deck - (deck - keel) * MathF.Pow(s, 1.4f);
                var p = new Vector3(x, y, z);
                grid[i, k] = b.Vertex(p);
                if (i == 0) transom.Add(p);
            }
            deckStarboard.Add(new Vector3(half, deck, z));
            deckPort.Add(new Vector3(-half, deck, z));
        }
        b.Grid(grid);
        b.Surface();
        for (int i = 0; i < stations; i++)
            b.Quad(deckStarboard[i], deckStarboard[i + 1], deckPort[i + 1], deckPort[i]);
        b.Surface();
        b.Fan(transom.Aggregate(Vector3.Zero, (acc, p) => acc + p) / transom.Count, transom);
        b.Surface();
    }

    /// <summary>Collects triangles; vertices are shared only within one smooth surface, whose normals are averaged.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<ushort> _i = new();
        private int _surfaceStart;
        private int _surfaceIndexStart;

        /// <summary>The point inside the shape that outward faces turn away from (below a plane).</summary>
        public Vector3 Pivot { get; set; }

        public int Vertex(Vector3 p)
        {
            _v.Add(p);
            _n.Add(Vector3.Zero);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (n.LengthSquared() < 1e-12f) return;
            var centroid = (_v[a] + _v[b] + _v[c]) / 3f;
            // Every shape is star-shaped about its pivot, so "away from the pivot" is outward.
            if (Vector3.Dot(n, centroid - Pivot) < 0f) (b, c) = (c, b);
            _i.Add((ushort)a);
            _i.Add((ushort)b);
            _i.Add((ushort)c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int ia = Vertex(a), ib = Vertex(b), ic = Vertex(c), id = Vertex(d);
            Triangle(ia, ib, ic);
            Triangle(ia, ic, id);
            Surface();
        }

        public void Grid(int[,] g)
        {
            for (int i = 0; i < g.GetLength(0) - 1; i++)
                for (int j = 0; j < g.GetLength(1) - 1; j++)
                {
                    Triangle(g[i, j], g[i + 1, j], g[i + 1, j + 1]);
                    Triangle(g[i, j], g[i + 1, j + 1], g[i, j + 1]);
                }
        }

        public void Fan(Vector3 centre, List<Vector3> ring)
        {
            int c = Vertex(centre);
            var idx = ring.Select(Vertex).ToList();
            for (int j = 0; j < idx.Count; j++) Triangle(c, idx[j], idx[(j + 1) % idx.Count]);
        }

        /// <summary>Ends a smooth surface: averages the face normals of its triangles into its vertices.</summary>
        public void Surface()
        {
            for (int t = _surfaceIndexStart; t + 2 < _i.Count; t += 3)
            {
                int a = _i[t], b = _i[t + 1], c = _i[t + 2];
                var n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
                _n[a] += n;
                _n[b] += n;
                _n[c] += n;
            }
            for (int k = _surfaceStart; k < _v.Count; k++) _n[k] = MathEx.SafeNormalize(_n[k]);
            _surfaceStart = _v.Count;
            _surfaceIndexStart = _i.Count;
        }

        public MeshData Finish()
        {
            Surface();
            return new MeshData(_v.ToArray(), _n.ToArray(), _i.ToArray());
        }
    }
}
