using Broadside.Engine;

namespace Broadside.Game.Ships;

/// <summary>
/// Loose wreckage that has gone down far below the sea. Nothing sees it there through the opaque water, so its body
/// and colliders are parked, out of the physics world, rather than falling on for the rest of the battle, where the
/// world would go on stepping every one of them.
/// </summary>
public sealed class SunkenDebris : Component
{
    /// <summary>How far below the sea's surface (height 0) a piece goes before its body rests.</summary>
    public const float RestDepth = 50f;

    private Rigidbody? _body;

    /// <summary>Watches the body's object until the body has gone down far enough, then parks it.</summary>
    public static void Watch(Rigidbody body)
    {
        var watcher = body.SceneObject.GetComponent<SunkenDebris>() ?? body.SceneObject.AddComponent<SunkenDebris>();
        if (watcher._body is { } earlier && !ReferenceEquals(earlier, body)) earlier.WatchDepth(0f, null);
        watcher._body = body;
        // The physics tells the depth as it writes the body's pose back after each step, before the next one, so no
        // frame has to look at every piece of wreckage in the sea.
        body.WatchDepth(-RestDepth, watcher.Reached);
    }

    // Only the body last handed to Watch is watched: an earlier one's watch was dropped.
    private void Reached(Rigidbody body)
    {
        if (!IsAlive(this) || !IsActiveAndEnabled) return;
        if (!IsAlive(body) || !body.Enabled || body.IsKinematic) return;
        if (body.Position.Y > -RestDepth) return;
        body.WatchDepth(0f, null);
        // The colliders go first: switched off, they keep their shapes for their own body and are not handed to a
        // body further up (a ship the piece still hangs under).
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        body.Enabled = false;
        Enabled = false;
    }
}
