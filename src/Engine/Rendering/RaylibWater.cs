using System.Numerics;
using Raylib_cs;

namespace Broadside.Engine;

/// <summary>
/// The water's shader: unlit, so the two colours show as they are set. Everything is worked out per pixel from the
/// world position, which lets one large quad carry the whole sea; the patterns use a few sines only, as the software
/// renderer of a machine without a graphics card pays for every instruction across the full screen. There (the
/// software renderer) the sea is a fine grid whose colour is worked out at its corners, the pixels only blending it:
/// the broad patches and the deepening with distance stay, the short crests go; of the grid only the cells that the
/// view volume meets are sent, so that the processor does not shade and clip the far-off rest every frame.
/// </summary>
internal sealed unsafe class RaylibWater : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Broad patches drift slowly between the two colours and water further off turns deeper; a warped wave
    // train makes short light crests that fade with distance before they would flicker.
    private const string FragmentShader = """
        #version 330
        in vec3 worldPos;
        uniform vec3 shallowColor;
        uniform vec3 deepColor;
        uniform vec3 viewPos;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            vec2 p = worldPos.xz;
            float broad = sin(p.x * 0.047 + 1.4 * sin(p.y * 0.036 + time * 0.07)) * sin(p.y * 0.041 + p.x * 0.012);
            float dist = length(worldPos - viewPos);
            float g = clamp(0.45 + 0.3 * broad + (dist - 45.0) * 0.004, 0.0, 1.0);
            vec3 col = mix(shallowColor, deepColor, g);
            vec2 q = vec2(dot(p, vec2(0.8, 0.6)), dot(p, vec2(-0.6, 0.8)));
            float line = sin(q.x * 0.9 + time * 1.2 + 1.8 * sin(q.y * 0.13 + q.x * 0.07));
            float dash = sin(q.y * 0.47 + 2.0 * sin(q.x * 0.23) + time * 0.4);
            float crest = smoothstep(0.88, 0.99, line) * smoothstep(0.45, 0.95, dash) * clamp(1.8 - dist * 0.008, 0.0, 1.0)
                * (0.3 + 0.7 * smoothstep(-0.5, 0.7, broad));
            col = mix(col, min(shallowColor * 1.5 + 0.05, vec3(1.0)), crest * 0.3);
            finalColor = vec4(col, 1.0);
        }
        """;

    // The same broad patches and deepening, per vertex of the grid; a pixel only takes the blended colour.
    private const string CheapVertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 shallowColor;
        uniform vec3 deepColor;
        uniform vec3 viewPos;
        uniform float time;
        out vec3 seaColor;
        void main()
        {
            vec3 worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec2 p = worldPos.xz;
            float broad = sin(p.x * 0.047 + 1.4 * sin(p.y * 0.036 + time * 0.07)) * sin(p.y * 0.041 + p.x * 0.012);
            float dist = length(worldPos - viewPos);
            seaColor = mix(shallowColor, deepColor, clamp(0.45 + 0.3 * broad + (dist - 45.0) * 0.004, 0.0, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CheapFragmentShader = """
        #version 330
        in vec3 seaColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(seaColor, 1.0); }
        """;

    /// <summary>Cells along each side of the cheap sea's grid.</summary>
    private const int GridCells = 64;

    private readonly bool _cheap;

    public RaylibWater(bool cheap) => _cheap = cheap;

    private Shader _shader;
    private Material _material;
    private Mesh _quad;
    private int _shallowLoc, _deepLoc, _viewLoc, _timeLoc;
    private bool _loaded;
    private readonly ushort[] _cellIndices = new ushort[GridCells * GridCells * 6];
    private readonly Vector3[] _corners = new Vector3[8];

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _shader = _cheap ? Raylib.LoadShaderFromMemory(CheapVertexShader, CheapFragmentShader) : Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shallowLoc = Raylib.GetShaderLocation(_shader, "shallowColor");
        _deepLoc = Raylib.GetShaderLocation(_shader, "deepColor");
        _viewLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _timeLoc = Raylib.GetShaderLocation(_shader, "time");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _quad = _cheap ? Grid() : RaylibRenderer.Upload(MeshData.Get(PrimitiveShape.Plane));
    }

    /// <summary>Draws every shown water surface; call inside the 3D pass, before see-through things.</summary>
    public int Draw(Camera camera, float time)
    {
        var cameraWorldPosition = camera.Transform.Position;
        var all = WaterRenderer.AllEnabled;
        if (all.Count == 0) return 0;
        EnsureLoaded();
        Raylib.SetShaderValue(_shader, _viewLoc, RaylibSpace.Point(cameraWorldPosition), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _timeLoc, time, ShaderUniformDataType.Float);
        int drawn = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var water = all[i];
            if (!water.visible || water.IsDestroyed) continue;
            var s = water.shallowColor;
            var d = water.deepColor;
            Raylib.SetShaderValue(_shader, _shallowLoc, new Vector3(s.R, s.G, s.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _deepLoc, new Vector3(d.R, d.G, d.B), ShaderUniformDataType.Vec3);
            var model = water.Transform.LocalToWorld;
            drawn++;
            if (_cheap)
            {
                int triangles = VisibleIndices(camera, model);
                if (triangles == 0) continue;
                Raylib.UpdateMeshBuffer(_quad, 6, new ReadOnlySpan<ushort>(_cellIndices, 0, triangles * 3), 0);
                _quad.TriangleCount = triangles;
            }
            Raylib.DrawMesh(_quad, _material, RaylibSpace.Model(model));
        }
        return drawn;
    }

    /// <summary>The cells' triangles, three indices each, that the last <see cref="VisibleIndices"/> put in.</summary>
    internal ReadOnlySpan<ushort> CellIndices => _cellIndices;

    // The grid's triangles in the cells that the camera's view volume meets, as the full grid orders them.
    internal int VisibleIndices(Camera camera, Matrix4x4 model)
    {
        if (!Matrix4x4.Invert(model, out var toLocal)) return 0;
        var (near, far) = ClipPlanes(camera);
        for (int i = 0; i < 4; i++)
        {
            float vx = i is 1 or 2 ? camera.PixelWidth : 0f, vy = i >= 2 ? camera.PixelHeight : 0f;
            _corners[i] = Vector3.Transform(camera.ScreenToWorldPoint(new Vector3(vx, vy, near)), toLocal);
            _corners[i + 4] = Vector3.Transform(camera.ScreenToWorldPoint(new Vector3(vx, vy, far)), toLocal);
        }
        var (x0, z0, x1, z1) = VisibleCells(_corners, GridCells);
        const int n = GridCells + 1;
        int k = 0;
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                _cellIndices[k++] = (ushort)a; _cellIndices[k++] = (ushort)c; _cellIndices[k++] = (ushort)b;
                _cellIndices[k++] = (ushort)b; _cellIndices[k++] = (ushort)c; _cellIndices[k++] = (ushort)d;
            }
        return k / 3;
    }

    /// <summary>
    /// The cells of a grid over the unit plane (y = 0, -0.5 to 0.5 across x and z) that a view volume meets, from its
    /// corners in the plane's space (near then far, each in the same turn): the box of the points where its twelve
    /// edges cross the plane, a cell of margin around; x and z from inclusive, to exclusive, empty when none cross.
    /// </summary>
    internal static (int x0, int z0, int x1, int z1) VisibleCells(ReadOnlySpan<Vector3> corners, int cells)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Cut(corners[i], corners[(i + 1) % 4]);
            Cut(corners[i + 4], corners[(i + 1) % 4 + 4]);
            Cut(corners[i], corners[i + 4]);
        }
        if (minX > maxX) return (0, 0, 0, 0);
        int Cell(float v, int shift) => Math.Clamp((int)MathF.Floor((v + 0.5f) * cells) + shift, 0, cells);
        return (Cell(minX, -1), Cell(minZ, -1), Cell(maxX, 2), Cell(maxZ, 2));

        void Cut(Vector3 a, Vector3 b)
        {
            if ((a.Y > 0f) == (b.Y > 0f) && a.Y != 0f && b.Y != 0f) return;
            float t = a.Y == b.Y ? 0f : a.Y / (a.Y - b.Y);
            Take(a + (b - a) * t);
            if (a.Y == b.Y) Take(b);
        }

        void Take(Vector3 p)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
    }

    // The clip planes as the 3D pass sets them.
    private static (float near, float far) ClipPlanes(Camera camera) =>
        (Math.Max(0.001f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane));

    /// <summary>
    /// Whether the one shown sea covers every pixel of the camera's view, so that nothing of the cleared sky shows:
    /// the software renderer then draws it first and clears nothing (see <see cref="RaylibRenderer"/>). The sea is
    /// opaque and drawn on every pixel it covers.
    /// </summary>
    public bool FillsView(Camera camera)
    {
        if (!_cheap) return false;
        var all = WaterRenderer.AllEnabled;
        WaterRenderer? shown = null;
        for (int i = 0; i < all.Count; i++)
        {
            var water = all[i];
            if (!water.visible || water.IsDestroyed) continue;
            if (shown is not null) return false;
            shown = water;
        }
        return shown is not null && Covers(camera, shown.Transform.LocalToWorld);
    }

    /// <summary>
    /// Whether the unit plane under the model covers the whole view: the sight lines through the screen's corners,
    /// a little beyond them, meet it from above inside its edges and between the clip planes. The part of the plane
    /// between the clip planes is convex and so is its picture, so a picture holding the four corners holds the
    /// screen.
    /// </summary>
    internal static bool Covers(Camera camera, Matrix4x4 model)
    {
        if (camera.fieldOfView is < 1f or > 179f || !Matrix4x4.Invert(model, out var toLocal)) return false;
        var (near, far) = ClipPlanes(camera);
        var eye = Vector3.Transform(camera.Transform.Position, toLocal);
        if (!(eye.Y > 0f)) return false;
        const float marginPixels = 2f, edge = 0.5f - 1e-4f;
        float w = camera.PixelWidth, h = camera.PixelHeight;
        for (int i = 0; i < 4; i++)
        {
            float sx = i is 1 or 2 ? w + marginPixels : -marginPixels, sy = i >= 2 ? h + marginPixels : -marginPixels;
            // A point at depth 1 along the forward: the sight line's points are the eye plus depth times this step.
            var step = Vector3.Transform(camera.ScreenToWorldPoint(new Vector3(sx, sy, 1f)), toLocal) - eye;
            if (!(step.Y < 0f)) return false;
            float depth = -eye.Y / step.Y;
            if (!(depth > near * 1.001f && depth < far * 0.999f)) return false;
            var hit = eye + step * depth;
            if (!(MathF.Abs(hit.X) < edge && MathF.Abs(hit.Z) < edge)) return false;
        }
        return true;
    }

    // The unit plane (as the plane primitive: -0.5 to 0.5 across x and z, facing up) cut into a grid.
    private static Mesh Grid()
    {
        const int n = GridCells + 1;
        var mesh = new Mesh(n * n, GridCells * GridCells * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nr = mesh.NormalsAs<Vector3>();
        var ind = mesh.IndicesAs<ushort>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                v[z * n + x] = new Vector3(x / (float)GridCells - 0.5f, 0f, z / (float)GridCells - 0.5f);
                nr[z * n + x] = Vector3.UnitY;
            }
        int k = 0;
        for (int z = 0; z < GridCells; z++)
            for (int x = 0; x < GridCells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                ind[k++] = (ushort)a; ind[k++] = (ushort)c; ind[k++] = (ushort)b;
                ind[k++] = (ushort)b; ind[k++] = (ushort)c; ind[k++] = (ushort)d;
            }
        // The index buffer is rewritten every frame with the cells in view.
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}
