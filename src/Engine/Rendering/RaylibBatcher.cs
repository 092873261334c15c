using System.Numerics;
using Raylib_cs;

namespace Broadside.Engine;

/// <summary>
/// Draws many opaque shapes in a few calls: their vertices are put into world space (already mirrored into Raylib's
/// space) with the colour in each vertex, and sent in large dynamic meshes of up to 65535 vertices. A ship is eight
/// shapes; drawn one call each, a fleet spends its frame in per-call overhead. Trails come the same way: sent a
/// vertex at a time through Raylib's immediate mode, a fleet's wakes cost more than its ships.
/// </summary>
internal sealed unsafe class RaylibBatcher : IDisposable
{
    private const int ChunkVertices = 65535;
    private const int ChunkIndices = 3 * 65535;
    // Raylib's buffer slots of a mesh: positions 0, normals 2, colours 3, indices 6.
    private const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;
    private readonly List<Mesh> _chunks = new();
    private readonly Vector3[] _pos = new Vector3[ChunkVertices];
    private readonly Vector3[] _nrm = new Vector3[ChunkVertices];
    private readonly Raylib_cs.Color[] _col = new Raylib_cs.Color[ChunkVertices];
    private readonly ushort[] _idx = new ushort[ChunkIndices];
    private int _count;
    private int _indexCount;
    private int _chunkInFrame;
    private int _shapeBase;
    private Vector3 _eye, _forward;
    private float _pixelsPerUnit;

    public int DrawCalls { get; private set; }

    /// <summary>The positions put in since the last flush (Raylib's space).</summary>
    internal ReadOnlySpan<Vector3> PendingPositions => _pos.AsSpan(0, _count);

    /// <summary>The indices put in since the last flush, three a triangle.</summary>
    internal ReadOnlySpan<ushort> PendingIndices => _idx.AsSpan(0, _indexCount);

    public void Begin()
    {
        _count = 0;
        _chunkInFrame = 0;
        DrawCalls = 0;
    }

    /// <summary>
    /// One-sided: shapes come with the software renderer's fewer triangles (<see cref="MeshData.Plain"/>), and their
    /// triangles wound counter-clockwise seen from outside in Raylib's space, so that back faces can be culled; an
    /// open shape (the plane) comes with both windings, seen from either side as before.
    /// </summary>
    public bool OneSided { get; set; }

    /// <summary>
    /// Where the one-sided round shapes are seen from, for their detail: the eye and the view's forward in the engine's
    /// world, and the pixels that a unit at a depth of one spans (half the view's height in pixels over the tangent of
    /// half its field of view). At 0 every round shape comes with all its plain segments.
    /// </summary>
    public void View(Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        _eye = eye;
        _forward = forward;
        _pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>
    /// The segments around that a round shape under the transform needs for its outline to keep within half a pixel
    /// of the true curve, where it comes nearest the eye (<see cref="MeshData.Plain(PrimitiveShape, int)"/> caps them).
    /// Off the view's axis a round outline stretches by its distance over its depth, which is reckoned in; a ball is
    /// cut both ways round, so each way is held to a quarter of a pixel.
    /// </summary>
    internal int SegmentsFor(PrimitiveShape shape, in Matrix4x4 m)
    {
        if (_pixelsPerUnit <= 0f || MeshData.PlainSegments(shape) == 0) return int.MaxValue;
        float ax = new Vector3(m.M11, m.M12, m.M13).Length(), ay = new Vector3(m.M21, m.M22, m.M23).Length(), az = new Vector3(m.M31, m.M32, m.M33).Length();
        bool ball = shape == PrimitiveShape.Sphere;
        float radius = 0.5f * (ball ? MathF.Max(ax, MathF.Max(ay, az)) : MathF.Max(ax, az));
        var toCentre = m.Translation - _eye;
        float depth = Vector3.Dot(toCentre, _forward) - 0.5f * (ax + ay + az);
        if (!(depth > 0f)) return int.MaxValue;
        float pixels = _pixelsPerUnit * radius * toCentre.Length() / (depth * depth);
        return 4 * Curves.QuarterSegments(ball ? 2f * pixels : pixels);
    }

    /// <summary>Whether the one-sided shapes of the items fit one chunk together (they are then sent in one call).</summary>
    public static bool FitOneChunk(List<RenderItem> items)
    {
        long vertices = 0, indices = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var shape = items[i].Renderer.shape;
            var data = MeshData.Plain(shape);
            vertices += data.Vertices.Length;
            indices += MeshData.IsClosed(shape) ? data.Indices.Length : 2 * data.Indices.Length;
        }
        return vertices <= ChunkVertices && indices <= ChunkIndices;
    }

    /// <summary>Turns the order of the triangles put in since the last flush round (each keeps its winding).</summary>
    public void ReverseTriangles()
    {
        for (int a = 0, b = _indexCount - 3; a < b; a += 3, b -= 3)
            for (int k = 0; k < 3; k++) (_idx[a + k], _idx[b + k]) = (_idx[b + k], _idx[a + k]);
    }

    public void Add(in RenderItem item, Material material)
    {
        var shape = item.Renderer.shape;
        var m = item.LocalToWorld;
        var data = OneSided ? MeshData.Plain(shape, SegmentsFor(shape, m)) : MeshData.Get(shape);
        var v = data.Vertices;
        var n = data.Normals;
        var ind = data.Indices;
        bool bothWays = OneSided && !MeshData.IsClosed(shape);
        int indices = bothWays ? 2 * ind.Length : ind.Length;
        if (v.Length > ChunkVertices || indices > ChunkIndices) return;
        if (_count + v.Length > ChunkVertices || _indexCount + indices > ChunkIndices) Flush(material);
        int baseVertex = _count;
        if (!OneSided)
        {
            for (int i = 0; i < ind.Length; i++) _idx[_indexCount++] = (ushort)(baseVertex + ind[i]);
        }
        else
        {
            // The mesh's triangles turn outward in the engine's left-handed world; the mirror into Raylib's space
            // turns them over, and a mirroring transform turns them back.
            bool turn = m.GetDeterminant() > 0f;
            for (int i = 0; i + 2 < ind.Length; i += 3)
            {
                ushort a = (ushort)(baseVertex + ind[i]), b = (ushort)(baseVertex + ind[i + 1]), c = (ushort)(baseVertex + ind[i + 2]);
                if (turn || bothWays)
                {
                    _idx[_indexCount++] = a; _idx[_indexCount++] = c; _idx[_indexCount++] = b;
                }
                if (!turn || bothWays)
                {
                    _idx[_indexCount++] = a; _idx[_indexCount++] = b; _idx[_indexCount++] = c;
                }
            }
        }
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var colour = RaylibRenderer.ToRaylib(item.Renderer.color);
        for (int i = 0; i < v.Length; i++)
        {
            var p = Vector3.Transform(v[i], m);
            var q = Vector3.TransformNormal(n[i], nm);
            _pos[_count] = new Vector3(-p.X, p.Y, p.Z);
            _nrm[_count] = new Vector3(-q.X, q.Y, q.Z);
            _col[_count] = colour;
            _count++;
        }
    }

    /// <summary>
    /// Makes room for a shape of its own making (in Raylib's space), flushing with the material first when the
    /// chunk would overflow; false when the shape could never fit one chunk. Then <see cref="Vertex"/> and
    /// <see cref="Index"/> fill it, indices counted from the first vertex of the shape.
    /// </summary>
    public bool Reserve(int vertices, int indices, Material material)
    {
        if (vertices > ChunkVertices || indices > ChunkIndices) return false;
        if (_count + vertices > ChunkVertices || _indexCount + indices > ChunkIndices) Flush(material);
        _shapeBase = _count;
        return true;
    }

    public void Vertex(Vector3 position, Vector3 normal, Raylib_cs.Color color)
    {
        _pos[_count] = position;
        _nrm[_count] = normal;
        _col[_count] = color;
        _count++;
    }

    public void Index(int vertexOfShape) => _idx[_indexCount++] = (ushort)(_shapeBase + vertexOfShape);

    public void Flush(Material material)
    {
        if (_count == 0) return;
        if (_chunkInFrame == _chunks.Count) _chunks.Add(NewChunk());
        var mesh = _chunks[_chunkInFrame++];
        Raylib.UpdateMeshBuffer(mesh, PositionBuffer, new ReadOnlySpan<Vector3>(_pos, 0, _count), 0);
        Raylib.UpdateMeshBuffer(mesh, NormalBuffer, new ReadOnlySpan<Vector3>(_nrm, 0, _count), 0);
        Raylib.UpdateMeshBuffer(mesh, ColorBuffer, new ReadOnlySpan<Raylib_cs.Color>(_col, 0, _count), 0);
        Raylib.UpdateMeshBuffer(mesh, IndexBuffer, new ReadOnlySpan<ushort>(_idx, 0, _indexCount), 0);
        mesh.VertexCount = _count;
        mesh.TriangleCount = _indexCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        DrawCalls++;
        _count = 0;
        _indexCount = 0;
    }

    private static Mesh NewChunk()
    {
        var mesh = new Mesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _chunks) Raylib.UnloadMesh(m);
        _chunks.Clear();
    }
}
