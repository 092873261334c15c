using System.Numerics;

namespace Broadside.Engine;

/// <summary>Draws the 3D pass of a frame. The window uses the Raylib backend; headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>Draws what the camera sees (with no camera, nothing: the sky alone).</summary>
    void DrawScene(Camera? camera);
}

/// <summary>One mesh to draw this frame.</summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Matrix4x4 LocalToWorld, float Depth);

/// <summary>What a camera sees this frame: the shown renderers whose bounds meet the view volume.</summary>
public static class RenderList
{
    /// <summary>Fills the opaque list (in no order) and the see-through list (far to near); gives how many were culled.</summary>
    public static int Collect(Camera camera, List<RenderItem> opaque, List<RenderItem> transparent)
    {
        opaque.Clear();
        transparent.Clear();
        var planes = camera.CalculateFrustumPlanes();
        var camPos = camera.Transform.Position;
        var camFwd = camera.Transform.Forward;
        int culled = 0;
        var all = MeshRenderer.AllEnabled;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.visible || r.IsDestroyed || r.color.A <= 0f) continue;
            var m = r.Transform.LocalToWorld;
            var b = r.Mesh.Bounds.Transformed(m);
            if (!GeometryUtility.TestPlanesAABB(planes, b))
            {
                culled++;
                continue;
            }
            var item = new RenderItem(r, m, Vector3.Dot(b.Center - camPos, camFwd));
            if (r.IsTransparent) transparent.Add(item);
            else opaque.Add(item);
        }
        transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        return culled;
    }
}

/// <summary>Draws nothing; counts what it would have drawn, so headless tests can check visibility and culling.</summary>
public sealed class NullRenderer : IRenderer
{
    private readonly List<RenderItem> _opaque = new();
    private readonly List<RenderItem> _transparent = new();

    public int FramesDrawn { get; private set; }

    public int LastDrawnCount { get; private set; }

    public int LastCulledCount { get; private set; }

    public void DrawScene(Camera? camera)
    {
        FramesDrawn++;
        LastDrawnCount = 0;
        LastCulledCount = 0;
        if (camera is null) return;
        LastCulledCount = RenderList.Collect(camera, _opaque, _transparent);
        LastDrawnCount = _opaque.Count + _transparent.Count + WaterRenderer.ShownCount;
    }

    public void Dispose() { }
}
