/*
 * Checks Camera's mapping between world and screen, its test of boxes against the view volume and
 * the choice of Camera.Main. The constructor fixes the static screen size, since the expected
 * pixels depend on its 16:9 shape, and MakeCamera builds a camera with known angles and far plane.
 * No test steps the host: results are read straight after the camera is placed.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CameraTests()
    {
        // Field initialisers run before this body, so the host already exists and the size set
        // here is the one that stands.
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(float yaw = 0f, float fov = 90f, string tag = "MainCamera")
    {
        var so = new SceneObject("Camera") { Tag = tag };
        so.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var cam = so.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.farClipPlane = 100f;
        return cam;
    }

    [Theory]
    // Looking along +z with a 90 degree vertical view: depth 10 spans y -10..10 and x -17.8..17.8.
    [InlineData(0f, 0f, 0f, 10f, 640f, 360f)]
    [InlineData(0f, 0f, 10f, 10f, 640f, 720f)]
    [InlineData(0f, 0f, -5f, 10f, 640f, 180f)]
    [InlineData(0f, 17.777779f, 0f, 10f, 1280f, 360f)]
    [InlineData(0f, -8.888889f, 0f, 10f, 320f, 360f)]
    // Turned 90 degrees clockwise from above, the camera looks along +x and -z lies to its right.
    [InlineData(90f, 10f, 0f, 0f, 640f, 360f)]
    [InlineData(90f, 10f, 0f, -8.888889f, 960f, 360f)]
    public void World_points_land_on_the_screen_with_the_origin_at_the_bottom_left(float yaw, float x, float y, float z, float sx, float sy)
    {
        var cam = MakeCamera(yaw);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 0.05f);
        Assert.Equal(sy, s.Y, 0.05f);
        // Z is the depth along the view, not the distance: the point 17.78 to the side is about
        // 20.4 away, yet its depth is 10 like the others.
        Assert.Equal(10f, s.Z, 1e-3f);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_through_the_world_point_drawn_there()
    {
        var cam = MakeCamera(fov: 50f);
        cam.Transform.Position = new Vector3(3, 12, -20);
        cam.Transform.EulerAngles = new Vector3(25, -30, 0);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(-7, 2, 15), new Vector3(4, -1, 3) })
        {
            var screen = cam.WorldToScreenPoint(p);
            // Only x and y go in, so the ray knows nothing of the depth; the point is recovered
            // from it by projecting onto the ray, which needs a direction of unit length.
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toP = p - ray.Origin;
            var closest = ray.GetPoint(Vector3.Dot(toP, ray.Direction));
            Assert.True(Vector3.Distance(closest, p) < 1e-3f, $"{p}: missed by {Vector3.Distance(closest, p)}");
            Assert.Equal(p, cam.ScreenToWorldPoint(screen), new Vector3Comparer(1e-3f));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]    // behind
    [InlineData(0f, 0f, 150f, 1f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 0.1f, 0.05f, false)] // closer than the near plane
    [InlineData(30f, 0f, 10f, 1f, false)]    // far out to the right
    [InlineData(18.5f, 0f, 10f, 1f, true)]   // straddles the right edge (17.8 at this depth)
    [InlineData(0f, 13f, 10f, 1f, false)]    // above the top edge (10 at this depth)
    [InlineData(0f, 0f, 102f, 3f, true)]     // straddles the far plane
    public void The_frustum_test_keeps_what_meets_the_view_volume(float x, float y, float z, float halfSize, bool visible)
    {
        var cam = MakeCamera();
        // Bounds takes the full size, hence the doubling. The box at depth 0.1 then spans 0.05 to
        // 0.15, and the one at 102 spans 99 to 105, across the far plane at 100.
        var b = new Bounds(new Vector3(x, y, z), new Vector3(halfSize * 2f));
        Assert.Equal(visible, cam.IsVisible(b));
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_so_and_none_once_it_is_gone()
    {
        // The untagged camera is made first, so that being the oldest cannot pass for being the
        // main one.
        var other = MakeCamera(tag: "Untagged");
        var main = MakeCamera();
        Assert.Same(main, Camera.Main);
        // With the tagged camera inactive, the choice falls back to an active one without the tag.
        main.SceneObject.SetActive(false);
        Assert.Same(other, Camera.Main);
        // The tagged camera still exists but is inactive, so null also shows that inactive cameras
        // are not picked as a last resort.
        EngineObject.DestroyImmediate(other.SceneObject);
        Assert.Null(Camera.Main);
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Points within the tolerance count as equal and so must hash alike, which only a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
