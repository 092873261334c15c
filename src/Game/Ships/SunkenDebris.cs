using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>
/// Loose wreckage that has gone down far below the sea. Nothing sees it there through the opaque water, so its body
/// is put to rest rather than falling on for the rest of the battle, where the physics world would go on stepping it.
/// </summary>
public sealed class SunkenDebris : Component
{
    /// <summary>How far below the sea's surface (height 0) a piece goes before its body rests.</summary>
    public const float RestDepth = 50f;

    private Rigidbody? _body;

    /// <summary>Watches the body's object until the body has gone down far enough, then puts it to rest.</summary>
    public static void Watch(Rigidbody body)
    {
        var watcher = body.SceneObject.GetComponent<SunkenDebris>() ?? body.SceneObject.AddComponent<SunkenDebris>();
        watcher._body = body;
    }

    protected override void FixedUpdate()
    {
        var body = _body;
        if (body is null || !IsAlive(body) || body.IsKinematic || body.IsSleeping) return;
        if (body.Position.Y > -RestDepth) return;
        // Still, or the physics world would wake it again at once: a falling body is never at rest.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Sleep();
    }
}
