using System.Numerics;

namespace Broadside.Engine.Tests.Rendering;

public sealed class DrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_raylib_conversion_mirrors_x_and_transposes()
    {
        Assert.Equal(new Vector3(-1, 2, 3), RaylibSpace.Point(new Vector3(1, 2, 3)));
        var world = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var m = RaylibSpace.Model(world);
        // Column-major: the translation sits in the fourth column, x mirrored.
        Assert.Equal(-1f, m.M14, 1e-5f);
        Assert.Equal(2f, m.M24, 1e-5f);
        Assert.Equal(3f, m.M34, 1e-5f);
        // A local point goes where the engine puts it, then mirrored.
        var local = new Vector3(0.5f, -1f, 2f);
        var viaRaylib = Vector3.Transform(local, Matrix4x4.Transpose(m));
        Assert.True(Vector3.Distance(RaylibSpace.Point(Vector3.Transform(local, world)), viaRaylib) < 1e-5f);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Hull)]
    public void Every_shape_fits_the_unit_box_with_outward_normals(PrimitiveShape shape)
    {
        var mesh = MeshData.Get(shape);
        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, v.ToString()));
        var pivot = shape == PrimitiveShape.Plane ? new Vector3(0, -1, 0) : Vector3.Zero;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            var centroid = (a + b + c) / 3f;
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(n, centroid - pivot) >= -1e-4f, $"triangle {t / 3} faces inward");
        }
    }

    public static TheoryData<PrimitiveShape, int> OneSidedCases()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
            for (int pose = 0; pose < 3; pose++) data.Add(shape, pose);
        return data;
    }

    // Culled back faces must leave the outside of every closed shape: each triangle the batcher puts in one-sided
    // turns counter-clockwise seen from outside in Raylib's right-handed space, under a plain, a turned and stretched,
    // and a mirroring transform; the open plane comes both ways round.
    [Theory]
    [MemberData(nameof(OneSidedCases))]
    public void One_sided_batching_winds_each_closed_shape_counter_clockwise_from_outside(PrimitiveShape shape, int pose)
    {
        var world = pose switch
        {
            0 => Matrix4x4.CreateTranslation(3, 1, -2),
            1 => Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.9f, -0.4f, 0.3f) * Matrix4x4.CreateTranslation(-5, 2, 7),
            _ => Matrix4x4.CreateScale(-1.5f, 1f, 1f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(1, 0, 4),
        };
        var renderer = new SceneObject("shape").AddComponent<MeshRenderer>();
        renderer.shape = shape;
        using var batcher = new RaylibBatcher { OneSided = true };
        batcher.Add(new RenderItem(renderer, world, 0f));
        var pos = batcher.PendingPositions;
        var idx = batcher.PendingIndices;
        var mesh = MeshData.Plain(shape);
        Assert.Equal(pos.Length, mesh.Vertices.Length);
        var centre = RaylibSpace.Point(Vector3.Transform(shape == PrimitiveShape.Plane ? new Vector3(0, -1, 0) : Vector3.Zero, world));
        int outward = 0, inward = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            float facing = Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre);
            if (facing > 0f) outward++;
            else inward++;
        }
        Assert.Equal(mesh.TriangleCount, outward);
        Assert.Equal(MeshData.IsClosed(shape) ? 0 : mesh.TriangleCount, inward);
    }

    // Seen from an eye, a closed shape keeps just the triangles that face it or are seen edge-on, in the order and
    // turn they had without one, and every triangle left out is turned away; the open plane keeps both windings.
    // From inside a closed shape nothing of it faces the eye.
    [Theory]
    [InlineData(PrimitiveShape.Box, 0f, 0f, -9f, 2)]
    [InlineData(PrimitiveShape.Box, 7f, 6f, -9f, 6)]
    [InlineData(PrimitiveShape.Box, 0.5f, 0f, -9f, 4)]
    [InlineData(PrimitiveShape.Box, 0f, 0.1f, 0f, 0)]
    [InlineData(PrimitiveShape.Cylinder, 3f, 8f, -6f, -1)]
    [InlineData(PrimitiveShape.Sphere, -4f, 1f, 5f, -1)]
    [InlineData(PrimitiveShape.Plane, 2f, 3f, -4f, -1)]
    public void Seen_from_an_eye_a_closed_shape_leaves_out_only_its_triangles_turned_away(PrimitiveShape shape, float x, float y, float z, int kept)
    {
        var eye = new Vector3(x, y, z);
        var renderer = new SceneObject("shape").AddComponent<MeshRenderer>();
        renderer.shape = shape;
        var item = new RenderItem(renderer, Matrix4x4.Identity, 0f);
        using var all = new RaylibBatcher { OneSided = true };
        all.Add(item);
        using var seen = new RaylibBatcher { OneSided = true };
        seen.View(eye, -Vector3.Normalize(eye), 0f);
        seen.Add(item);
        var pos = all.PendingPositions.ToArray();
        var every = Triangles(all.PendingIndices);
        var shown = Triangles(seen.PendingIndices);
        var rlEye = RaylibSpace.Point(eye);
        float Facing((int a, int b, int c) t) => Vector3.Dot(Vector3.Cross(pos[t.b] - pos[t.a], pos[t.c] - pos[t.a]), rlEye - pos[t.a]);
        Assert.Equal(pos, seen.PendingPositions.ToArray());
        Assert.Equal(every.Where(t => shown.Contains(t)), shown);
        Assert.All(shown, t => Assert.True(!MeshData.IsClosed(shape) || Facing(t) >= -1e-3f));
        Assert.All(every.Except(shown), t => Assert.True(Facing(t) < 0f));
        if (kept >= 0) Assert.Equal(kept, shown.Count);
        else if (MeshData.IsClosed(shape)) Assert.InRange(shown.Count, 1, every.Count - 1);
        else Assert.Equal(every, shown);
    }

    private static List<(int, int, int)> Triangles(ReadOnlySpan<ushort> idx)
    {
        var list = new List<(int, int, int)>();
        for (int t = 0; t + 2 < idx.Length; t += 3) list.Add((idx[t], idx[t + 1], idx[t + 2]));
        return list;
    }

    // Drawn after the sea, the solid shapes come in the opposite order: the same triangles, each with its corners in
    // the same turn, last first; shapes that cannot go in one call together keep the usual order.
    [Fact]
    public void The_shapes_after_the_sea_come_last_first_with_their_windings()
    {
        var items = new List<RenderItem>();
        foreach (var (shape, x) in new[] { (PrimitiveShape.Box, 0f), (PrimitiveShape.Sphere, 4f), (PrimitiveShape.Plane, -3f) })
        {
            var renderer = new SceneObject("shape").AddComponent<MeshRenderer>();
            renderer.shape = shape;
            items.Add(new RenderItem(renderer, Matrix4x4.CreateTranslation(x, 1f, 2f), 0f));
        }
        using var batcher = new RaylibBatcher { OneSided = true };
        foreach (var item in items) batcher.Add(item);
        var before = batcher.PendingIndices.ToArray();
        batcher.ReverseTriangles();
        var after = batcher.PendingIndices.ToArray();
        Assert.Equal(before.Length, after.Length);
        for (int t = 0; t < before.Length; t += 3)
            Assert.Equal(before.AsSpan(t, 3).ToArray(), after.AsSpan(after.Length - 3 - t, 3).ToArray());
        Assert.True(RaylibBatcher.FitOneChunk(items));
        var many = Enumerable.Repeat(items[1], 65535 / MeshData.Plain(PrimitiveShape.Sphere).Vertices.Length + 1).ToList();
        Assert.False(RaylibBatcher.FitOneChunk(many));
    }

    // A frame's shapes are kept until they are sent: what does not fit one mesh goes on in the next part, each
    // part within a mesh's vertices, its indices counted from its own first vertex, nothing lost; Begin empties it.
    [Fact]
    public void Shapes_beyond_one_mesh_go_on_in_the_next_part_whole()
    {
        var renderer = new SceneObject("shape").AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Sphere;
        var sphere = MeshData.Plain(PrimitiveShape.Sphere);
        int count = 2 * 65535 / sphere.Vertices.Length + 3;
        using var batcher = new RaylibBatcher { OneSided = true };
        for (int i = 0; i < count; i++) batcher.Add(new RenderItem(renderer, Matrix4x4.CreateTranslation(i, 0f, 5f), 0f));
        var parts = batcher.Parts().ToList();
        Assert.Equal(3, parts.Count);
        foreach (var (positions, indices) in parts)
        {
            Assert.InRange(positions.Length, 1, 65535);
            Assert.Equal(0, positions.Length % sphere.Vertices.Length);
            Assert.All(indices, i => Assert.True(i < positions.Length));
        }
        Assert.Equal(count * sphere.Vertices.Length, parts.Sum(p => p.positions.Length));
        Assert.Equal(count * sphere.Indices.Length, parts.Sum(p => p.indices.Length));
        // The last sphere put in is the last of the last part, where it was put.
        Assert.Equal(RaylibSpace.Point(new Vector3(count - 1, 0f, 5f)).X, parts[^1].positions[^sphere.Vertices.Length..].Average(p => p.X), 0.1);
        batcher.Begin();
        Assert.Empty(Assert.Single(batcher.Parts()).positions);
    }

    // A software renderer draws a particle's cube by its faces turned to the camera: the faces (bits in Raylib's cube
    // order: +z, -z, +y, -y, +x, -x) are those whose outside the camera is on, and one layer at a(2 - a) blends as the
    // two layers at a did over any background; from inside, every face at the cube's own alpha.
    [Theory]
    [InlineData(0f, 0f, 10f, 0b000001)]
    [InlineData(0f, -10f, 0f, 0b001000)]
    [InlineData(10f, 10f, -10f, 0b010110)]
    [InlineData(-3f, 0.2f, 0.4f, 0b100000)]
    [InlineData(0.2f, -0.3f, 0.1f, 0b111111)]
    public void A_particle_cube_shows_the_faces_turned_to_the_camera_blending_as_both_layers(float x, float y, float z, int expected)
    {
        const float a = 0.35f;
        var (faces, alpha) = RaylibRenderer.FacingFaces(new Vector3(x, y, z), Vector3.Zero, 0.5f, a);
        Assert.Equal(expected, faces);
        if (faces == 0b111111)
        {
            Assert.Equal(a, alpha);
            return;
        }
        foreach (float background in new[] { 0f, 0.3f, 1f })
        {
            const float colour = 0.8f;
            float twice = (background * (1 - a) + colour * a) * (1 - a) + colour * a;
            Assert.Equal(twice, background * (1 - alpha) + colour * alpha, 5);
        }
    }

    public static TheoryData<float, float, float, float, bool> SeaViews() => new()
    {
        { 10f, 40f, -20f, 60f, true },
        { -300f, 12f, 500f, 15f, false },
        { 550f, 25f, 0f, 35f, true },
        { 0f, 30f, 0f, -50f, false },
    };

    // The software sea sends only the grid cells the view volume meets: every point of the sea that a sight line
    // through the screen reaches within the far plane lies in a sent cell, and a view from above sends few.
    [Theory]
    [MemberData(nameof(SeaViews))]
    public void The_software_sea_sends_every_cell_in_view(float x, float y, float z, float pitch, bool fewCells)
    {
        const int cells = 64;
        var sea = Matrix4x4.CreateScale(1200f, 1f, 2100f);
        var cam = new SceneObject("eye").AddComponent<Camera>();
        cam.farClipPlane = 800f;
        cam.Transform.Position = new Vector3(x, y, z);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, pitch * MathF.PI / 180f, 0f);
        using var water = new RaylibWater(cheap: true);
        int triangles = water.VisibleIndices(cam, sea);
        var sent = new HashSet<int>();
        var indices = water.CellIndices;
        for (int t = 0; t < triangles * 3; t += 6) sent.Add(indices[t]);
        int hits = 0;
        for (float vx = 0f; vx <= 1.0001f; vx += 0.05f)
            for (float vy = 0f; vy <= 1.0001f; vy += 0.05f)
            {
                var ray = cam.ViewportPointToRay(new Vector3(vx, vy, 0f));
                if (ray.Direction.Y >= 0f) continue;
                var p = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
                if (Vector3.Dot(p - cam.Transform.Position, cam.Transform.Forward) > cam.farClipPlane) continue;
                float u = p.X / 1200f + 0.5f, w = p.Z / 2100f + 0.5f;
                if (u < 0f || u >= 1f || w < 0f || w >= 1f) continue;
                int cell = (int)(w * cells) * (cells + 1) + (int)(u * cells);
                Assert.Contains(cell, sent);
                hits++;
            }
        Assert.Equal(fewCells, hits > 0 && sent.Count < cells * cells / 8);
        if (pitch < 0f) Assert.Equal(0, triangles);
    }

    public static TheoryData<float, float, float, float, float, bool> CoverViews() => new()
    {
        { 10f, 40f, -20f, 90f, 800f, true },
        { -300f, 25f, 500f, 60f, 800f, true },
        { 0f, 30f, 0f, 15f, 800f, false },
        { 590f, 40f, 0f, 90f, 800f, false },
        { 0f, 900f, 0f, 90f, 800f, false },
        { 0f, -10f, 0f, 90f, 800f, false },
    };

    // The software renderer leaves the sky's colour out of its clear only where the sea covers the whole view: the
    // answer is that of sight lines across the screen, its edges and corners included, all meeting the sea.
    [Theory]
    [MemberData(nameof(CoverViews))]
    public void The_sea_covers_the_view_exactly_when_every_sight_line_meets_it(float x, float y, float z, float pitch, float far, bool covers)
    {
        var sea = Matrix4x4.CreateScale(1200f, 1f, 2100f);
        var cam = new SceneObject("eye").AddComponent<Camera>();
        cam.farClipPlane = far;
        cam.Transform.Position = new Vector3(x, y, z);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, pitch * MathF.PI / 180f, 0f);
        bool every = true;
        for (float vx = 0f; vx <= 1.0001f; vx += 0.05f)
            for (float vy = 0f; vy <= 1.0001f; vy += 0.05f)
            {
                var ray = cam.ViewportPointToRay(new Vector3(vx, vy, 0f));
                bool meets = ray.Direction.Y < 0f && ray.Origin.Y > 0f;
                if (meets)
                {
                    var p = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
                    float depth = Vector3.Dot(p - cam.Transform.Position, cam.Transform.Forward);
                    meets = depth > cam.nearClipPlane && depth < far && MathF.Abs(p.X) < 600f && MathF.Abs(p.Z) < 1050f;
                }
                every &= meets;
            }
        Assert.Equal(covers, every);
        Assert.Equal(covers, RaylibWater.Covers(cam, sea));
    }

    [Fact]
    public void The_software_sphere_is_the_same_ball_in_fewer_triangles()
    {
        var full = MeshData.Get(PrimitiveShape.Sphere);
        var plain = MeshData.Plain(PrimitiveShape.Sphere);
        Assert.True(plain.TriangleCount * 2 < full.TriangleCount);
        Assert.Equal(full.Bounds, plain.Bounds);
        Assert.All(plain.Vertices, v => Assert.Equal(0.5f, v.Length(), 1e-4f));
        Assert.Same(MeshData.Get(PrimitiveShape.Hull), MeshData.Plain(PrimitiveShape.Hull));
    }

    // A round shape far off, a few pixels across, comes with fewer segments: as many as keep its outline within half a
    // pixel of the true circle it makes on the screen (a ball, cut both ways round, within a quarter each way), so the
    // count falls with distance, never below four, and is all the plain shape has near by. Each level is the same
    // shape in its bounds with its faces turned out.
    [Theory]
    [InlineData(PrimitiveShape.Sphere, 0.25f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0.5f)]
    public void A_round_shape_far_off_comes_with_the_segments_its_outline_needs_on_screen(PrimitiveShape shape, float allowedSag)
    {
        // A 1280x720 view with a vertical field of 60 degrees, looking down +z from the origin.
        float pixelsPerUnit = 360f / MathF.Tan(MathF.PI / 6f);
        using var batcher = new RaylibBatcher { OneSided = true };
        batcher.View(Vector3.Zero, Vector3.UnitZ, pixelsPerUnit);
        int most = MeshData.PlainSegments(shape), last = int.MaxValue;
        foreach (float distance in new[] { 1f, 3f, 8f, 20f, 45f, 120f, 400f, 5000f })
        {
            var world = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0f, 0f, distance);
            int segments = Math.Min(batcher.SegmentsFor(shape, world), most);
            float radiusPixels = pixelsPerUnit * 0.3f / distance;
            Assert.InRange(segments, 4, most);
            Assert.True(segments <= last, $"{segments} segments at {distance}, {last} nearer");
            if (segments < most) Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / segments)) <= allowedSag, $"{segments} segments for {radiusPixels} px");
            last = segments;
        }
        Assert.Equal(most, Math.Min(batcher.SegmentsFor(shape, Matrix4x4.CreateTranslation(0f, 0f, 0.4f)), most));
        Assert.Equal(4, Math.Min(batcher.SegmentsFor(shape, Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0f, 0f, 5000f)), most));
        // Towards the corner of the view the same shape at the same depth stretches: never fewer segments there.
        var ahead = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 0f, 60f);
        var aside = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(55f, 30f, 60f);
        Assert.True(batcher.SegmentsFor(shape, aside) >= batcher.SegmentsFor(shape, ahead));

        var plain = MeshData.Plain(shape);
        foreach (int asked in new[] { 4, 6, 8, 12 })
        {
            var level = MeshData.Plain(shape, asked);
            Assert.Equal(plain.Bounds, level.Bounds);
            Assert.True(level.TriangleCount <= plain.TriangleCount);
            for (int t = 0; t < level.Indices.Length; t += 3)
            {
                var a = level.Vertices[level.Indices[t]];
                var b = level.Vertices[level.Indices[t + 1]];
                var c = level.Vertices[level.Indices[t + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f, $"{asked}: triangle {t / 3} faces inward");
            }
        }
        Assert.True(MeshData.Plain(shape, 4).TriangleCount * 2 < plain.TriangleCount);
        Assert.Same(MeshData.Plain(shape, 8), MeshData.Plain(shape, 6));
    }

    [Fact]
    public void The_hull_is_pointed_at_the_bow_and_broad_at_the_stern()
    {
        var v = MeshData.Get(PrimitiveShape.Hull).Vertices;
        float WidthNear(float z) => v.Where(p => MathF.Abs(p.Z - z) < 0.02f).Max(p => MathF.Abs(p.X));
        Assert.True(WidthNear(0.5f) < 0.02f);
        Assert.True(WidthNear(-0.5f) > 0.35f);
        Assert.True(WidthNear(0f) > 2f * WidthNear(0.43f));
    }

    [Fact]
    public void The_null_renderer_draws_only_shown_renderers_inside_the_view()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        MeshRenderer Make(Vector3 at)
        {
            var so = new SceneObject("Thing");
            so.Transform.Position = at;
            return so.AddComponent<MeshRenderer>();
        }
        Make(new Vector3(0, 0, 10));
        var hidden = Make(new Vector3(1, 0, 10));
        hidden.visible = false;
        Make(new Vector3(0, 0, -10));
        var off = Make(new Vector3(0, 0, 12));
        off.SceneObject.SetActive(false);
        var renderer = new NullRenderer();
        renderer.DrawScene(cam);
        Assert.Equal(1, renderer.LastDrawnCount);
        Assert.Equal(1, renderer.LastCulledCount);
    }

    [Fact]
    public void A_trail_drops_points_older_than_its_time_and_clears()
    {
        var so = new SceneObject("Ball");
        var trail = so.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 60; i++)
        {
            so.Transform.Position = new Vector3(0, 0, i);
            _host.Step();
        }
        // 60 frames a second: half a second holds about 30 points, the newest last (more than the first room holds,
        // and the oldest dropped from the front all the while).
        int n = trail.PositionCount;
        Assert.InRange(n, 29, 32);
        Assert.Equal(Enumerable.Range(60 - n, n).Select(z => (float)z), trail.Points.Select(p => p.point.Z));
        Assert.All(trail.Points, p => Assert.InRange(p.age, 0f, 0.5f));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_slow_trail_adds_a_point_only_a_whole_step_on_and_a_still_one_keeps_just_where_it_stands()
    {
        var so = new SceneObject("Wake");
        var trail = so.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 1f;
        float[] Zs() => trail.Points.Select(p => p.point.Z).ToArray();
        // A quarter a frame: a point every fourth frame, those older than half a second gone.
        for (int i = 0; i < 40; i++)
        {
            so.Transform.Position = new Vector3(0, 0, i * 0.25f);
            _host.Step();
        }
        Assert.Equal(new[] { 3f, 4f, 5f, 6f, 7f, 8f, 9f }, Zs());
        // Standing still: the old points run out and the trail starts again where it stands.
        _host.Step(40);
        Assert.Equal(new[] { 9.75f }, Zs());
        trail.Clear();
        _host.Step();
        Assert.Equal(new[] { 9.75f }, Zs());
        so.Transform.Position = new Vector3(0, 0, 10.5f);
        _host.Step();
        so.Transform.Position = new Vector3(0, 0, 10.75f);
        _host.Step();
        Assert.Equal(new[] { 9.75f, 10.75f }, Zs());
    }

    [Fact]
    public void A_trail_switched_off_and_on_elsewhere_starts_clean()
    {
        // A pooled ship or ball reappears far from where it vanished: no streak may join the two places.
        var so = new SceneObject("Ship");
        var trail = so.AddComponent<TrailRenderer>();
        trail.time = 5f;
        for (int i = 0; i < 20; i++)
        {
            so.Transform.Position = new Vector3(0, 0, i);
            _host.Step();
        }
        Assert.True(trail.PositionCount > 10);
        so.SetActive(false);
        so.Transform.Position = new Vector3(300, 0, 300);
        so.SetActive(true);
        _host.Step();
        Assert.All(trail.Points, p => Assert.Equal(new Vector3(300, 0, 300), p.point));
    }

    [Fact]
    public void A_trail_runs_from_its_head_width_to_its_end_width_while_it_fades()
    {
        var trail = new SceneObject("Wake").AddComponent<TrailRenderer>();
        trail.time = 2f;
        trail.width = 2f;
        trail.endWidth = 6f;
        trail.color = new Color(1f, 1f, 1f, 0.8f);
        Assert.Equal((2f, 0.8f), (trail.Look(0f).width, trail.Look(0f).color.A));
        Assert.Equal(4f, trail.Look(1f).width, 1e-5f);
        Assert.Equal(0.4f, trail.Look(1f).color.A, 1e-5f);
        Assert.Equal((6f, 0f), (trail.Look(5f).width, trail.Look(5f).color.A));
    }

    [Fact]
    public void The_water_takes_its_two_colours_by_their_names_and_is_counted_as_drawn()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var water = new SceneObject("Sea").AddComponent<WaterRenderer>();
        var night = new Color(0.02f, 0.05f, 0.1f);
        Assert.True(water.SetColor("_DepthGradientShallow", night));
        Assert.True(water.SetColor("_DepthGradientDeep", Color.Black));
        Assert.False(water.SetColor("_Color", Color.Red));
        Assert.Equal((night, Color.Black), (water.shallowColor, water.deepColor));
        var renderer = new NullRenderer();
        renderer.DrawScene(cam);
        Assert.Equal(1, renderer.LastDrawnCount);
        water.visible = false;
        renderer.DrawScene(cam);
        Assert.Equal(0, renderer.LastDrawnCount);
    }
}

public sealed class RenderTestSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_render_test_scene_loads_headless_with_its_camera_sky_and_ships_in_view()
    {
        var renderer = _host.Platform.Renderer = new NullRenderer();
        _host.Runtime.Scenes.LoadScene("RenderTest");
        _host.Step();
        var cam = Camera.Main;
        Assert.NotNull(cam);
        Assert.Equal(new Color(0x8c / 255f, 0xbd / 255f, 0xe6 / 255f), RenderSettings.SkyColor);
        // The sea and four ships of eight shapes each, all in view.
        Assert.Equal(33, renderer.LastDrawnCount);
        Assert.Equal(0, renderer.LastCulledCount);
        RenderSettings.Reset();
    }
}

public sealed class RuntimeSwitchTests
{
    [Fact]
    public void Renderers_switched_off_and_on_are_listed_in_the_order_they_were_switched_on_again()
    {
        using var host = new HeadlessHost();
        var renderers = Enumerable.Range(0, 5).Select(i => new SceneObject("R" + i).AddComponent<MeshRenderer>()).ToArray();
        string Listed() => string.Join(",", MeshRenderer.AllEnabled.Select(r => r.Name));
        renderers[1].Enabled = false;
        renderers[3].SceneObject.SetActive(false);
        Assert.Equal("R0,R2,R4", Listed());
        renderers[3].SceneObject.SetActive(true);
        renderers[1].Enabled = true;
        renderers[1].Enabled = false;
        renderers[1].Enabled = true;
        Assert.Equal("R0,R2,R4,R3,R1", Listed());
        // Many more on and off than there are renderers: the holes close up without losing one.
        for (int round = 0; round < 40; round++) renderers[round % 5].Enabled = round % 2 == 1;
        Assert.Equal(renderers.Where(r => r.Enabled).Select(r => r.Name).Order(), MeshRenderer.AllEnabled.Select(r => r.Name).Order());
        Assert.Equal(MeshRenderer.AllEnabled.Count, MeshRenderer.AllEnabled.Distinct().Count());
    }

    [Fact]
    public void A_renderer_of_an_ended_runtime_is_not_taken_for_one_of_the_new()
    {
        var first = new EngineRuntime(new HeadlessPlatform());
        var old = new SceneObject("Old").AddComponent<MeshRenderer>();
        using var host = new HeadlessHost();
        var fresh = new SceneObject("New").AddComponent<MeshRenderer>();
        // The old renderer's place in the list it had is the new one's place now: switching it off leaves the new one.
        old.Enabled = false;
        Assert.Equal(new[] { fresh }, MeshRenderer.AllEnabled);
        first.Dispose();
    }

    [Fact]
    public void A_new_runtime_does_not_see_the_cameras_of_one_that_ended_without_quitting()
    {
        var first = new EngineRuntime(new HeadlessPlatform());
        new SceneObject("Camera").AddComponent<Camera>();
        Assert.NotNull(Camera.Main);
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        first.Dispose();
    }
}
