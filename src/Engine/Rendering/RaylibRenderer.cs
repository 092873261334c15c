using System.Numerics;
using Raylib_cs;

namespace Broadside.Engine;

/// <summary>
/// Draws the scene through Raylib with one lit shader (ambient plus one directional light). Only the window
/// platform makes one: no Raylib call may happen in a headless run. The x mirror into Raylib's space turns every
/// triangle's winding over, so back faces are not culled as the meshes come; the meshes' normals point outward, so
/// lighting holds. A software renderer pays for every triangle on the processor: there the opaque shapes come
/// with their back faces culled (wound for it by the batcher), the round ones with as few segments as their size on
/// the screen needs, the light is worked out at the vertices, and the unlit shapes take their vertex colour without
/// reading a texture; a particle's cube shows only its faces turned to the camera, at the alpha that
/// blends as its two layers did.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec4 albedo = colDiffuse * fragColor;
            finalColor = vec4(albedo.rgb * (ambientColor + lightColor * diffuse), albedo.a);
        }
        """;

    // The software renderer's shading: the same light worked out at the vertices, the pixels only blending it (the
    // faces of a box come out the same; a round surface's light is a shade less smooth).
    private const string VertexLitShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec4 albedo = colDiffuse * vertexColor;
            fragColor = vec4(albedo.rgb * (ambientColor + lightColor * diffuse), albedo.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexLitFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // The unlit shapes' shading on a software renderer: the vertex colour as it comes. Raylib's own shader gives the
    // same, its texel (its one white pixel) and its tint (white) multiplying it by one, for a texture read and a pair
    // of interpolated coordinates at every pixel.
    private const string VertexColourShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly Vector2[] s_plainProfile = { new(-1f, 1f), new(1f, 1f) };
    private readonly Dictionary<PrimitiveShape, Mesh> _meshes = new();
    private readonly List<RenderItem> _opaque = new();
    private readonly List<RenderItem> _transparent = new();
    // The frame's shapes by pass, put together in Prepare, sent in Draw3D through the shared meshes.
    private readonly MeshChunks _meshChunks = new();
    private readonly RaylibBatcher _solid, _seeThrough, _lines, _effects;
    private bool _prepared;
    private Camera? _preparedFor;
    private bool _fills, _seaFirst;
    private readonly RaylibWater _water;
    private readonly bool _software;
    private Shader _shader;
    private Shader? _unlitShader;
    private Material _material;
    private Material _unlit;
    private int _lightDirLoc, _lightColorLoc, _ambientLoc;
    private Vector3[] _trailPoints = new Vector3[64];
    private float[] _trailAges = new float[64];
    private bool _loaded;
    private int _depthFunction;

    /// <summary>A software renderer gets the sea it can afford (see <see cref="RaylibWater"/>).</summary>
    public RaylibRenderer(bool software)
    {
        _software = software;
        _water = new RaylibWater(software);
        _solid = new RaylibBatcher(_meshChunks);
        _seeThrough = new RaylibBatcher(_meshChunks);
        _lines = new RaylibBatcher(_meshChunks);
        _effects = new RaylibBatcher(_meshChunks);
    }

    public int LastDrawnCount { get; private set; }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _shader = _software ? Raylib.LoadShaderFromMemory(VertexLitShader, VertexLitFragmentShader) : Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _unlit = Raylib.LoadMaterialDefault();
        if (_software)
        {
            _unlitShader = Raylib.LoadShaderFromMemory(VertexColourShader, VertexLitFragmentShader);
            _unlit.Shader = _unlitShader.Value;
        }
        foreach (var shape in Enum.GetValues<PrimitiveShape>()) _meshes[shape] = Upload(MeshData.Get(shape));
        if (_software && GlCommands.Available) _depthFunction = GlCommands.DepthFunction();
    }

    internal static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Vertices.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));

    /// <summary>
    /// Puts together what the camera sees for the next drawing: the shapes it sees and their vertices, the lines and
    /// the effects, all in the batchers until they are sent. It draws nothing, so it can run before the frame before
    /// is shown, while a software renderer still paints it; the next <see cref="DrawFrame"/> or
    /// <see cref="DrawScene"/> for the same camera sends it, with nothing else changed in between.
    /// </summary>
    public void Prepare(Camera? camera)
    {
        _prepared = true;
        _preparedFor = camera;
        _fills = _seaFirst = false;
        _meshChunks.BeginFrame();
        _solid.Begin();
        _seeThrough.Begin();
        _lines.Begin();
        _effects.Begin();
        if (camera is null) return;
        EnsureLoaded();
        RenderList.Collect(camera, _opaque, _transparent);
        if (_software && GlCommands.Available)
        {
            _fills = _water.FillsView(camera);
            _seaFirst = _fills && _depthFunction is (GlCommands.Less or GlCommands.LessOrEqual) && RaylibBatcher.FitOneChunk(_opaque);
        }
        var t = camera.Transform;
        _solid.OneSided = _software;
        if (_software)
        {
            float halfView = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
            _solid.View(t.Position, t.Forward, 0.5f * camera.PixelHeight / halfView);
        }
        foreach (var item in _opaque) _solid.Add(item);
        if (_seaFirst) _solid.ReverseTriangles();
        // Far to near in one mesh: its triangles are drawn in the order they were put in, so the blending is the
        // same as one call each.
        foreach (var item in _transparent) _seeThrough.Add(item);
        AddLines();
        var eye = RaylibSpace.Point(t.Position);
        AddTrails(eye);
        AddParticles(eye);
    }

    public void DrawScene(Camera? camera)
    {
        if (!_prepared || !ReferenceEquals(_preparedFor, camera)) Prepare(camera);
        _prepared = false;
        LastDrawnCount = 0;
        if (camera is not null) Draw3D(camera);
    }

    /// <summary>
    /// Clears the frame to the sky and draws the 3D pass. A software renderer pays for a clear at every pixel: where
    /// the one sea covers the whole view, nothing of the sky can show, so it clears nothing and draws the sea first,
    /// writing its depth over the whole screen without a test; the solid shapes come after it in the opposite
    /// order with the opposite tie of the depth test, so that every pixel takes the same shape or sea, and the same
    /// depth, as the shapes then the sea take in order over a cleared frame.
    /// </summary>
    public void DrawFrame(Camera? camera, Raylib_cs.Color sky)
    {
        if (!_prepared || !ReferenceEquals(_preparedFor, camera)) Prepare(camera);
        if (!_software || !GlCommands.Available) Raylib.ClearBackground(sky);
        else if (!_seaFirst)
        {
            // Depth and stencil together are one plain fill, where depth alone is a masked pass over every pixel.
            Rlgl.ClearColor(sky.R, sky.G, sky.B, sky.A);
            GlCommands.Clear(GlCommands.DepthBuffer | GlCommands.StencilBuffer | (_fills ? 0u : GlCommands.ColorBuffer));
        }
        DrawScene(camera);
    }

    private void Draw3D(Camera camera)
    {
        var t = camera.Transform;
        var pos = t.Position;
        var cam = new Camera3D(RaylibSpace.Point(pos), RaylibSpace.Point(pos + t.Forward), RaylibSpace.Point(t.Up),
            Math.Clamp(camera.fieldOfView, 1f, 179f), CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.001, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.01, camera.farClipPlane));
        Raylib.BeginMode3D(cam);
        Rlgl.DisableBackfaceCulling();

        var light = RaylibSpace.Point(MathEx.SafeNormalize(RenderSettings.LightDirection));
        var lc = RenderSettings.LightColor;
        var ac = RenderSettings.AmbientColor;
        Raylib.SetShaderValue(_shader, _lightDirLoc, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, new Vector3(ac.R, ac.G, ac.B), ShaderUniformDataType.Vec3);

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        float seaTime = (float)(EngineRuntime.Current.Time.GameTime % 3600.0);
        int water = 0;
        if (_seaFirst)
        {
            Rlgl.DrawRenderBatchActive();
            GlCommands.SetDepthFunction(GlCommands.Always);
            water = _water.Draw(camera, seaTime);
            // Handed over at once: the renderer's threads paint the sea while the shapes are sent.
            GlCommands.Flush();
            GlCommands.SetDepthFunction(_depthFunction == GlCommands.LessOrEqual ? GlCommands.Less : GlCommands.LessOrEqual);
        }
        if (_software) Rlgl.EnableBackfaceCulling();
        _solid.Flush(_material);
        if (_seaFirst) GlCommands.SetDepthFunction(_depthFunction);
        Rlgl.DisableBackfaceCulling();
        if (!_seaFirst) water = _water.Draw(camera, seaTime);
        if (_transparent.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _seeThrough.Flush(_material);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
        LastDrawnCount = _opaque.Count + _transparent.Count + water;

        _lines.Flush(_unlit);
        DrawGizmoLines();
        DrawEffects();

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    // A line's segment is a four-sided prism with closed ends, as Raylib's own cylinder of four sides draws it; all
    // segments of the frame go in one batch, and the developer lines in one immediate-mode run.
    private const int PrismSides = 4;
    private static readonly (float sin, float cos)[] s_prismAngles = PrismAngles();

    private static (float, float)[] PrismAngles()
    {
        var a = new (float, float)[PrismSides];
        for (int i = 0; i < PrismSides; i++) a[i] = (MathF.Sin(2f * MathF.PI * i / PrismSides), MathF.Cos(2f * MathF.PI * i / PrismSides));
        return a;
    }

    private void AddLines()
    {
        var lines = LineRenderer.AllEnabled;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var col = ToRaylib(line.color);
            float r = Math.Max(0.005f, line.width * 0.5f);
            var points = line.positions;
            if (points.Count < 2) continue;
            var a = RaylibSpace.Point(line.WorldPosition(0));
            for (int i = 1; i < points.Count; i++)
            {
                var b = RaylibSpace.Point(line.WorldPosition(i));
                Prism(a, b, r, col);
                a = b;
            }
        }
    }

    private static void DrawGizmoLines()
    {
        var gizmos = Gizmos.Lines;
        if (gizmos.Count == 0) return;
        Rlgl.Begin(DrawMode.Lines);
        for (int i = 0; i < gizmos.Count; i++)
        {
            var (from, to, color) = gizmos[i];
            var c = ToRaylib(color);
            var p = RaylibSpace.Point(from);
            var q = RaylibSpace.Point(to);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
            Rlgl.Vertex3f(q.X, q.Y, q.Z);
        }
        Rlgl.End();
    }

    private void Prism(Vector3 from, Vector3 to, float radius, Raylib_cs.Color color)
    {
        var axis = to - from;
        if (axis == Vector3.Zero || !_lines.Reserve(2 + 2 * PrismSides, 12 * PrismSides)) return;
        // The base's two directions: across the axis's smallest component, then across both.
        var ax = Vector3.Abs(axis);
        var least = ax.X <= ax.Y && ax.X <= ax.Z ? Vector3.UnitX : ax.Y <= ax.Z ? Vector3.UnitY : Vector3.UnitZ;
        var b1 = Vector3.Normalize(Vector3.Cross(axis, least));
        var b2 = Vector3.Normalize(Vector3.Cross(b1, axis));
        _lines.Vertex(from, Vector3.UnitY, color);
        _lines.Vertex(to, Vector3.UnitY, color);
        for (int i = 0; i < PrismSides; i++)
        {
            var (sn, cs) = s_prismAngles[i];
            var off = (b1 * sn + b2 * cs) * radius;
            _lines.Vertex(from + off, Vector3.UnitY, color);
            _lines.Vertex(to + off, Vector3.UnitY, color);
        }
        for (int i = 0; i < PrismSides; i++)
        {
            int w1 = 2 + 2 * i, w3 = w1 + 1;
            int w2 = 2 + 2 * ((i + 1) % PrismSides), w4 = w2 + 1;
            _lines.Index(0); _lines.Index(w2); _lines.Index(w1);
            _lines.Index(w1); _lines.Index(w2); _lines.Index(w3);
            _lines.Index(w2); _lines.Index(w4); _lines.Index(w3);
            _lines.Index(1); _lines.Index(w3); _lines.Index(w4);
        }
    }

    // The trails, then the particles over them: see-through, unlit and without depth, all sent in one mesh, whose
    // triangles are drawn in the order they were put in.
    private void DrawEffects()
    {
        if (TrailRenderer.AllEnabled.Count == 0 && ParticleEmitter.AllEnabled.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _effects.Flush(_unlit);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    // Ribbons: a row of vertices across the width at every point, quads between the rows.
    private void AddTrails(Vector3 camera)
    {
        var all = TrailRenderer.AllEnabled;
        double now = EngineRuntime.Current.Time.GameTime;
        for (int t = 0; t < all.Count; t++)
        {
            var trail = all[t];
            int n = trail.PositionCount;
            if (n == 0 || trail.IsDestroyed) continue;
            // The head follows the object between the points it leaves.
            var head = RaylibSpace.Point(trail.Transform.Position);
            bool withHead = trail.emitting && Vector3.DistanceSquared(head, RaylibSpace.Point(trail.PointAt(n - 1).point)) > 1e-6f;
            int count = withHead ? n + 1 : n;
            if (count < 2) continue;
            IReadOnlyList<Vector2> profile = trail.profile.Count >= 2 ? trail.profile : s_plainProfile;
            int columns = profile.Count;
            if (!_effects.Reserve(count * columns, 6 * (columns - 1) * (count - 1))) continue;
            if (_trailPoints.Length < count)
            {
                _trailPoints = new Vector3[count * 2];
                _trailAges = new float[count * 2];
            }
            for (int i = 0; i < n; i++)
            {
                var (point, born) = trail.PointAt(i);
                _trailPoints[i] = RaylibSpace.Point(point);
                _trailAges[i] = (float)(now - born);
            }
            if (withHead)
            {
                _trailPoints[n] = head;
                _trailAges[n] = 0f;
            }
            var facing = trail.alignment == LineAlignment.TransformZ ? RaylibSpace.Point(trail.Transform.Forward) : Vector3.Zero;
            for (int i = 0; i < count; i++)
            {
                var p = _trailPoints[i];
                var along = _trailPoints[Math.Min(count - 1, i + 1)] - _trailPoints[Math.Max(0, i - 1)];
                var normal = trail.alignment == LineAlignment.TransformZ ? facing : camera - p;
                var side = MathEx.SafeNormalize(Vector3.Cross(along, normal));
                var (w, c) = trail.Look(_trailAges[i]);
                var half = side * (Math.Max(0.005f, w) * 0.5f);
                var rgb = ToRaylib(c with { A = 1f });
                for (int k = 0; k < columns; k++)
                {
                    rgb.A = (byte)Math.Clamp(MathF.Round(c.A * profile[k].Y * 255f), 0f, 255f);
                    _effects.Vertex(p + half * profile[k].X, normal, rgb);
                }
                if (i == 0) continue;
                int row = i * columns, prev = row - columns;
                for (int k = 0; k + 1 < columns; k++)
                {
                    _effects.Index(prev + k); _effects.Index(prev + k + 1); _effects.Index(row + k + 1);
                    _effects.Index(prev + k); _effects.Index(row + k + 1); _effects.Index(row + k);
                }
            }
        }
    }

    // A particle's cube's corners by bits (1: +x, 2: +y, 4: +z) and its faces in the order of Raylib's own cube
    // (front, back, top, bottom, right, left), two triangles each: blended as they were one call a cube.
    private static readonly int[] s_cubeIndices = CubeIndices();

    private static int[] CubeIndices()
    {
        int[][] faces = { new[] { 4, 5, 6, 7 }, new[] { 0, 1, 2, 3 }, new[] { 2, 3, 6, 7 }, new[] { 0, 1, 4, 5 }, new[] { 1, 3, 5, 7 }, new[] { 0, 2, 4, 6 } };
        var list = new List<int>();
        foreach (var f in faces) list.AddRange(new[] { f[0], f[1], f[2], f[3], f[2], f[1] });
        return list.ToArray();
    }

    // The faces' outward axes and signs, in the order above.
    private static readonly (int axis, float sign)[] s_cubeFaces = { (2, 1f), (2, -1f), (1, 1f), (1, -1f), (0, 1f), (0, -1f) };

    /// <summary>
    /// The particle cube's faces that a software renderer draws, as bits in the order of the faces, and the alpha to
    /// draw them with. Every sight line through a cube passes one face turned to the camera and one turned away, of
    /// one colour: two layers of alpha a blend as one of a(2 - a), so the faces turned to the camera alone, with that
    /// alpha, give the same picture from half the triangles. From inside the cube, all faces at the cube's own alpha.
    /// </summary>
    internal static (int faces, float alpha) FacingFaces(Vector3 camera, Vector3 centre, float half, float alpha)
    {
        var d = camera - centre;
        int faces = 0;
        for (int f = 0; f < 6; f++)
        {
            var (axis, sign) = s_cubeFaces[f];
            float along = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (sign * along > half) faces |= 1 << f;
        }
        return faces == 0 ? (0b111111, alpha) : (faces, alpha * (2f - alpha));
    }

    private void AddParticles(Vector3 camera)
    {
        var all = ParticleEmitter.AllEnabled;
        for (int e = 0; e < all.Count; e++)
        {
            var emitter = all[e];
            var list = emitter.Particles;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                float h = emitter.SizeOf(p) * 0.5f;
                var c = RaylibSpace.Point(p.Position);
                var colour = emitter.ColorOf(p);
                int faces = 0b111111;
                if (_software)
                {
                    (faces, float alpha) = FacingFaces(camera, c, h, colour.A);
                    colour = colour with { A = alpha };
                }
                if (!_effects.Reserve(8, 6 * System.Numerics.BitOperations.PopCount((uint)faces))) continue;
                var col = ToRaylib(colour);
                for (int k = 0; k < 8; k++)
                    _effects.Vertex(c + new Vector3((k & 1) != 0 ? h : -h, (k & 2) != 0 ? h : -h, (k & 4) != 0 ? h : -h), Vector3.UnitY, col);
                for (int f = 0; f < 6; f++)
                {
                    if ((faces & (1 << f)) == 0) continue;
                    for (int k = 6 * f; k < 6 * f + 6; k++) _effects.Index(s_cubeIndices[k]);
                }
            }
        }
    }

    public void Dispose()
    {
        if (!_loaded) return;
        // The batchers send through the shared meshes and hold nothing of their own to free.
        _meshChunks.Dispose();
        _water.Dispose();
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        Raylib.UnloadShader(_shader);
        if (_unlitShader is { } unlit) Raylib.UnloadShader(unlit);
        _unlitShader = null;
        _loaded = false;
    }
}
