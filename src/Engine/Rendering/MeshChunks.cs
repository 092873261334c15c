using Raylib_cs;

namespace Broadside.Engine;

/// <summary>
/// The dynamic meshes the batchers send their vertices through, each used once a frame: a mesh written again while
/// the renderer still holds a draw of it from the same frame would make it wait for that draw.
/// </summary>
internal sealed class MeshChunks : IDisposable
{
    private readonly List<Mesh> _meshes = new();
    private int _used;

    /// <summary>Makes every mesh free again; called once a frame, before the first is taken.</summary>
    public void BeginFrame() => _used = 0;

    /// <summary>A mesh not yet used this frame, made when there is none.</summary>
    public Mesh Next()
    {
        if (_used == _meshes.Count) _meshes.Add(NewChunk());
        return _meshes[_used++];
    }

    private static unsafe Mesh NewChunk()
    {
        var mesh = new Mesh(RaylibBatcher.ChunkVertices, RaylibBatcher.ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
        _used = 0;
    }
}
