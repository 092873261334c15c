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
