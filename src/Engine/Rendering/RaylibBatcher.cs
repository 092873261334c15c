using System.Numerics;
using Raylib_cs;

namespace Broadside.Engine;

/// <summary>
/// Draws many opaque shapes in a few calls: their vertices are put into world space (already mirrored into Raylib's
/// space) with the colour in each vertex, and sent in large dynamic meshes of up to 65535 vertices. A ship is eight
/// shapes; drawn one call each, a fleet spends its frame in per-call overhead. Trails come the same way: sent a
/// vertex at a time through Raylib's immediate mode, a fleet's wakes cost more than its ships. What is put in is
/// kept, a mesh's worth a part, until <see cref="Flush"/> sends it: a frame's shapes can be put together before the
/// frame before is shown, and drawn after.
/// </summary>
internal sealed unsafe class RaylibBatcher : IDisposable
{
    internal const int ChunkVertices = 65535;
    internal const int ChunkIndices = 3 * 65535;
    // Raylib's buffer slots of a mesh: positions 0, normals 2, colours 3, indices 6.
    private const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    // One mesh's worth of what was put in; its arrays grow as far as a mesh holds.
    private sealed class Part
    {
        public Vector3[] Pos = new Vector3[1024];
        public Vector3[] Nrm = new Vector3[1024];
        public Raylib_cs.Color[] Col = new Raylib_cs.Color[1024];
        public ushort[] Idx = new ushort[3072];
        public int Count;
        public int IndexCount;

        public bool Fits(int vertices, int indices) => Count + vertices <= ChunkVertices && IndexCount + indices <= ChunkIndices;

        public void Room(int vertices, int indices)
        {
            if (Count + vertices > Pos.Length)
            {
                int size = Math.Min(ChunkVertices, Math.Max(Count + vertices, 2 * Pos.Length));
                Array.Resize(ref Pos, size);
                Array.Resize(ref Nrm, size);
                Array.Resize(ref Col, size);
            }
            if (IndexCount + indices > Idx.Length) Array.Resize(ref Idx, Math.Min(ChunkIndices, Math.Max(IndexCount + indices, 2 * Idx.Length)));
        }
    }

    private readonly List<Part> _parts = new() { new Part() };
    private readonly MeshChunks _meshes;
    private readonly bool _ownsMeshes;
    private int _part;
    private int _shapeBase;
    private Vector3 _eye, _forward;
    private float _pixelsPerUnit;
    private bool _sees;

    /// <summary>A batcher sending through meshes of its own, or through the given ones, shared with other batchers.</summary>
    public RaylibBatcher(MeshChunks? meshes = null)
    {
        _ownsMeshes = meshes is null;
        _meshes = meshes ?? new MeshChunks();
    }

    private Part Current => _parts[_part];

    /// <summary>The positions put in the part being filled (Raylib's space).</summary>
    internal ReadOnlySpan<Vector3> PendingPositions => Current.Pos.AsSpan(0, Current.Count);

    /// <summary>The indices put in the part being filled, three a triangle.</summary>
    internal ReadOnlySpan<ushort> PendingIndices => Current.Idx.AsSpan(0, Current.IndexCount);

    /// <summary>Each part's vertices and indices (three a triangle, counted from the part's first vertex), in order.</summary>
    internal IEnumerable<(Vector3[] positions, ushort[] indices)> Parts()
    {
        for (int i = 0; i <= _part; i++) yield return (_parts[i].Pos[.._parts[i].Count], _parts[i].Idx[.._parts[i].IndexCount]);
    }

    /// <summary>Drops whatever was put in and not sent.</summary>
    public void Begin()
    {
        Empty();
        if (_ownsMeshes) _meshes.BeginFrame();
    }

    /// <summary>
    /// One-sided: shapes come with the software renderer's fewer triangles (<see cref="MeshData.Plain"/>), and their
    /// triangles wound counter-clockwise seen from outside in Raylib's space, so that back faces can be culled; an
    /// open shape (the plane) comes with both windings, seen from either side as before.
    /// </summary>
    public bool OneSided { get; set; }

    /// <summary>
    /// Where the one-sided shapes are seen from: the eye and the view's forward in the engine's world, and the pixels
    /// that a unit at a depth of one spans (half the view's height in pixels over the tangent of half its field of
    /// view), for the round shapes' detail; at 0 every round shape comes with all its plain segments. From then on a
    /// closed shape's triangles turned away from the eye are left out (see <see cref="TurnedAway"/>).
    /// </summary>
    public void View(Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        _eye = eye;
        _forward = forward;
        _pixelsPerUnit = pixelsPerUnit;
        _sees = true;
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

    /// <summary>Turns the order of the triangles of the part being filled (each keeps its winding).</summary>
    public void ReverseTriangles()
    {
        var idx = Current.Idx;
        for (int a = 0, b = Current.IndexCount - 3; a < b; a += 3, b -= 3)
            for (int k = 0; k < 3; k++) (idx[a + k], idx[b + k]) = (idx[b + k], idx[a + k]);
    }

    public void Add(in RenderItem item)
    {
        var shape = item.Renderer.shape;
        var m = item.LocalToWorld;
        var data = OneSided ? MeshData.Plain(shape, SegmentsFor(shape, m)) : MeshData.Get(shape);
        var v = data.Vertices;
        var n = data.Normals;
        var ind = data.Indices;
        bool bothWays = OneSided && !MeshData.IsClosed(shape);
        int indices = bothWays ? 2 * ind.Length : ind.Length;
        if (!Reserve(v.Length, indices)) return;
        var part = Current;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var colour = RaylibRenderer.ToRaylib(item.Renderer.color);
        int baseVertex = part.Count, count = baseVertex;
        var pos = part.Pos;
        for (int i = 0; i < v.Length; i++)
        {
            var p = Vector3.Transform(v[i], m);
            var q = Vector3.TransformNormal(n[i], nm);
            pos[count] = new Vector3(-p.X, p.Y, p.Z);
            part.Nrm[count] = new Vector3(-q.X, q.Y, q.Z);
            part.Col[count] = colour;
            count++;
        }
        part.Count = count;
        var idx = part.Idx;
        int at = part.IndexCount;
        if (!OneSided)
        {
            for (int i = 0; i < ind.Length; i++) idx[at++] = (ushort)(baseVertex + ind[i]);
        }
        else
        {
            // The mesh's triangles turn outward in the engine's left-handed world; the mirror into Raylib's space
            // turns them over, and a mirroring transform turns them back.
            bool turn = m.GetDeterminant() > 0f;
            var eye = RaylibSpace.Point(_eye);
            for (int i = 0; i + 2 < ind.Length; i += 3)
            {
                ushort a = (ushort)(baseVertex + ind[i]), b = (ushort)(baseVertex + ind[i + 1]), c = (ushort)(baseVertex + ind[i + 2]);
                if (bothWays)
                {
                    idx[at++] = a; idx[at++] = c; idx[at++] = b;
                    idx[at++] = a; idx[at++] = b; idx[at++] = c;
                    continue;
                }
                if (turn) (b, c) = (c, b);
                if (_sees && TurnedAway(pos[a], pos[b], pos[c], eye)) continue;
                idx[at++] = a; idx[at++] = b; idx[at++] = c;
            }
        }
        part.IndexCount = at;
    }

    // Back faces culled by the renderer are still shaded at their corners and set up before they are found turned
    // away, which a software renderer pays for on the drawing thread; a closed shape seen from the eye loses them
    // here. The triangle's corners turn counter-clockwise seen from its front in Raylib's space, and a plane not
    // through the eye shows the same side to it wherever it is seen on the screen, so its turn there is the sign
    // of its normal towards the eye. Only a triangle turned away by more than a hair is left out: one seen edge-on
    // (no pixels either way) goes to the renderer as before, so rounding can never drop one it would draw.
    internal static bool TurnedAway(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        const float Hair = 1e-4f;
        var normal = Vector3.Cross(b - a, c - a);
        var toEye = eye - a;
        float facing = Vector3.Dot(normal, toEye);
        return facing < 0f && facing * facing > Hair * Hair * normal.LengthSquared() * toEye.LengthSquared();
    }

    /// <summary>
    /// Makes room for a shape of its own making (in Raylib's space), in a new part when the one being filled would
    /// overflow; false when the shape could never fit one mesh. Then <see cref="Vertex"/> and <see cref="Index"/>
    /// fill it, indices counted from the first vertex of the shape.
    /// </summary>
    public bool Reserve(int vertices, int indices)
    {
        if (vertices > ChunkVertices || indices > ChunkIndices) return false;
        if (!Current.Fits(vertices, indices))
        {
            if (++_part == _parts.Count) _parts.Add(new Part());
        }
        Current.Room(vertices, indices);
        _shapeBase = Current.Count;
        return true;
    }

    public void Vertex(Vector3 position, Vector3 normal, Raylib_cs.Color color)
    {
        var part = Current;
        part.Pos[part.Count] = position;
        part.Nrm[part.Count] = normal;
        part.Col[part.Count] = color;
        part.Count++;
    }

    public void Index(int vertexOfShape)
    {
        var part = Current;
        part.Idx[part.IndexCount++] = (ushort)(_shapeBase + vertexOfShape);
    }

    /// <summary>Draws all that was put in, in the order it came, a call a part, and empties the batcher.</summary>
    public void Flush(Material material)
    {
        for (int i = 0; i <= _part; i++)
        {
            var part = _parts[i];
            if (part.Count == 0) continue;
            var mesh = _meshes.Next();
            Raylib.UpdateMeshBuffer(mesh, PositionBuffer, new ReadOnlySpan<Vector3>(part.Pos, 0, part.Count), 0);
            Raylib.UpdateMeshBuffer(mesh, NormalBuffer, new ReadOnlySpan<Vector3>(part.Nrm, 0, part.Count), 0);
            Raylib.UpdateMeshBuffer(mesh, ColorBuffer, new ReadOnlySpan<Raylib_cs.Color>(part.Col, 0, part.Count), 0);
            Raylib.UpdateMeshBuffer(mesh, IndexBuffer, new ReadOnlySpan<ushort>(part.Idx, 0, part.IndexCount), 0);
            mesh.VertexCount = part.Count;
            mesh.TriangleCount = part.IndexCount / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
        Empty();
    }

    private void Empty()
    {
        for (int i = 0; i <= _part; i++) _parts[i].Count = _parts[i].IndexCount = 0;
        _part = 0;
    }

    public void Dispose()
    {
        if (_ownsMeshes) _meshes.Dispose();
    }
}
