using System.Numerics;
using System.Runtime.CompilerServices;
using Broadside.Engine;

namespace Broadside.Engine.Tests.Core;

/// <summary>A runtime that has ended leaves nothing of its scenes behind in what outlives it.</summary>
public sealed class RuntimeEndTests
{
    /// <summary>Threaded, the physics library's worker pool keeps the last step's tasks, which name its world.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ended_runtime_keeps_none_of_its_objects_alive(bool threadedPhysics)
    {
        var objects = PlayAndEnd(threadedPhysics);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = objects.Select(o => o.Target switch { SceneObject so => so.Name, null => null, var other => other.GetType().Name });
        Assert.Equal("", string.Join(", ", alive.OfType<string>()));
    }

    // The runtime, a camera (kept in the runtime's list of cameras), a falling body and a body moved after the last
    // step (a move the physics has not looked at yet), in a runtime that then ends; made in a frame of its own so that
    // no local keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> PlayAndEnd(bool threadedPhysics)
    {
        using var host = new HeadlessHost(0.02);
        if (threadedPhysics) PhysicsSystem.Current.ThreadedBodies = 1;
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        var falling = new SceneObject("Falling");
        falling.AddComponent<SphereCollider>();
        falling.AddComponent<Rigidbody>();
        var moved = new SceneObject("Moved");
        moved.AddComponent<BoxCollider>();
        host.RunFor(0.5);
        moved.Transform.Position = new Vector3(3f, 0f, 0f);
        return new List<WeakReference> { new(host.Runtime), new(camera), new(falling), new(moved) };
    }
}
