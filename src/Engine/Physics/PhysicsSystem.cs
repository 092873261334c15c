using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// The physics of one runtime: a world per scene (made when the first body or collider of that scene appears,
/// disposed when the scene unloads), the layer collision matrix, and the stepping from the runtime's fixed step.
/// </summary>
internal sealed class PhysicsSystem
{
    private static PhysicsSystem? s_current;
    private readonly List<PhysicsWorld> _worlds = new();
    private PhysicsWorld[] _stepping = Array.Empty<PhysicsWorld>();
    private readonly int[] _collisionMask = new int[32];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _sceneMovesSeen = -1;

    private PhysicsSystem(EngineRuntime runtime)
    {
        Runtime = runtime;
        for (int i = 0; i < 32; i++) _collisionMask[i] = ~0;
        foreach (var (a, b) in Layers.IgnoredCollisions) SetIgnore(a, b, true);
        runtime.PhysicsStep += Step;
        runtime.Scenes.SceneUnloaded += OnSceneUnloaded;
        Jitter2.Logger.Listener = static (level, message) =>
        {
            if (level != Jitter2.Logger.LogLevel.Information) Log.Warning("Physics engine: " + message);
        };
    }

    public static PhysicsSystem Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (s_current is null || !ReferenceEquals(s_current.Runtime, rt))
            {
                s_current?.Shutdown();
                s_current = new PhysicsSystem(rt);
            }
            return s_current;
        }
    }

    /// <summary>
    /// An ended runtime's physics goes with it: its worlds are disposed, the moves it had not looked at yet are dropped,
    /// and nothing keeps the runtime alive.
    /// </summary>
    public static void Release(EngineRuntime runtime)
    {
        if (s_current is null || !ReferenceEquals(s_current.Runtime, runtime)) return;
        s_current.Shutdown();
        s_current = null;
        foreach (var t in Transform.Moved) t.MovedQueued = false;
        Transform.Moved.Clear();
    }

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// Awake bodies from which a world's step runs on the physics library's worker threads. Below this the hand-over
    /// to the threads costs about what they give back; the deterministic solve mode gives the same result either way.
    /// </summary>
    public int ThreadedBodies { get; set; } = 1024;

    public IReadOnlyList<PhysicsWorld> Worlds => _worlds;

    /// <summary>Enabled springs, in the order they were switched on.</summary>
    public List<SpringJoint> Joints { get; } = new();

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = MathEx.Sanitize(value);
            foreach (var w in _worlds) w.World.Gravity = _gravity;
        }
    }

    public bool Collides(int layerA, int layerB) =>
        (uint)layerA >= 32 || (uint)layerB >= 32 || (_collisionMask[layerA] & (1 << layerB)) != 0;

    /// <summary>The layers the given one collides with, one bit each (every one for a layer outside the matrix).</summary>
    public int LayersMetBy(int layer) => (uint)layer >= 32 ? ~0 : _collisionMask[layer];

    public void SetIgnore(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore)
        {
            _collisionMask[a] &= ~(1 << b);
            _collisionMask[b] &= ~(1 << a);
        }
        else
        {
            _collisionMask[a] |= 1 << b;
            _collisionMask[b] |= 1 << a;
        }
        // Shapes are rebuilt so that pairs already in contact are judged by the new rule.
        foreach (var w in _worlds) w.MarkLayerDirty(a, b);
    }

    public PhysicsWorld? WorldFor(SceneObject so, bool create)
    {
        var scene = so.Scene;
        if (scene is null) return null;
        foreach (var w in _worlds) if (ReferenceEquals(w.Scene, scene)) return w;
        if (!create) return null;
        var world = new PhysicsWorld(this, scene);
        _worlds.Add(world);
        return world;
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.World is not null) return;
        WorldFor(rb.SceneObject, true)?.AddBody(rb);
    }

    public void AddCollider(Collider c)
    {
        if (c.World is not null) return;
        WorldFor(c.SceneObject, true)?.AddCollider(c);
    }

    /// <summary>Brings every world up to date with the scene (before a query).</summary>
    public void SyncAll()
    {
        foreach (var w in _worlds) w.Sync();
    }

    /// <summary>
    /// Brings the bodies and colliders of the transforms that moved since the last look up to date with them, in
    /// whatever world each belongs to. A query costs what moved, not what the world holds.
    /// </summary>
    internal static void SyncMoved()
    {
        var moved = Transform.Moved;
        if (moved.Count == 0) return;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.MovedQueued = false;
            if (!t.IsDestroyed) SyncSubtree(t);
        }
        moved.Clear();
    }

    private static void SyncSubtree(Transform t)
    {
        if (t.PhysicsMembers <= 0) return;
        t.WorldPose(out var p, out var r, out var s);
        SyncSubtree(t, p, r, s);
    }

    /// <summary>
    /// The walk down a moved subtree, each level's world pose worked out from its parent's (the same sums as a
    /// transform's own, so the same poses): syncing touches no transform, so the poses stay good throughout.
    /// </summary>
    private static void SyncSubtree(Transform t, Vector3 p, Quaternion r, Vector3 s)
    {
        if (t.OwnPhysicsMembers > 0)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb)
                {
                    if (rb.World is { IsDisposed: false }) rb.SyncFromPose(p, r);
                }
                else if (comps[i] is Collider c && c.World is { IsDisposed: false } w)
                {
                    w.SyncPose(c);
                }
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.PhysicsMembers <= 0) continue;
            child.PoseUnder(p, r, s, out var cp, out var cr, out var cs);
            SyncSubtree(child, cp, cr, cs);
        }
    }

    private void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        MoveStrays();
        // A step may unload a scene and so drop its world, so the walk is over a copy (kept for the next step).
        int count = _worlds.Count;
        if (_stepping.Length < count) _stepping = new PhysicsWorld[count * 2];
        _worlds.CopyTo(_stepping);
        for (int i = 0; i < count; i++)
        {
            var w = _stepping[i];
            _stepping[i] = null!;
            if (w.IsDisposed) continue;
            try
            {
                w.Step(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"physics step of scene \"{w.Scene.Name}\"");
            }
        }
    }

    /// <summary>Objects moved to another scene (kept across loads, re-parented) take their bodies to that scene's world.</summary>
    private void MoveStrays()
    {
        // Members join the world of their own scene, so strays appear only when objects change scene.
        if (_sceneMovesSeen == SceneObject.SceneMoves) return;
        _sceneMovesSeen = SceneObject.SceneMoves;
        List<Component>? strays = null;
        foreach (var w in _worlds) w.CollectStrays(ref strays);
        if (strays is null) return;
        foreach (var c in strays)
        {
            if (c is Rigidbody rb)
            {
                var v = rb.Velocity;
                var av = rb.AngularVelocity;
                rb.World?.RemoveBody(rb);
                AddBody(rb);
                rb.Velocity = v;
                rb.AngularVelocity = av;
            }
            else if (c is Collider col)
            {
                col.World?.RemoveCollider(col);
                AddCollider(col);
            }
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        DropDestroyedMoves();
        for (int i = 0; i < _worlds.Count; i++)
        {
            if (!ReferenceEquals(_worlds[i].Scene, scene)) continue;
            var w = _worlds[i];
            _worlds.RemoveAt(i);
            var moving = new Dictionary<Rigidbody, (Vector3, Vector3)>();
            foreach (var c in w.Members())
                if (c is Rigidbody body && body.Body is not null) moving[body] = (body.Velocity, body.AngularVelocity);
            var survivors = w.TakeAll();
            w.Dispose();
            foreach (var c in survivors)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is Rigidbody rb)
                {
                    AddBody(rb);
                    if (moving.TryGetValue(rb, out var v))
                    {
                        rb.Velocity = v.Item1;
                        rb.AngularVelocity = v.Item2;
                    }
                }
                else if (c is Collider col) AddCollider(col);
            }
            return;
        }
    }

    // The moves of objects that have gone are not looked at again: a scene without physics (the next one) would keep
    // the destroyed transforms, and all they hold, in the queue until its first step.
    private static void DropDestroyedMoves()
    {
        var moved = Transform.Moved;
        int kept = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            if (t.IsDestroyed) t.MovedQueued = false;
            else moved[kept++] = t;
        }
        moved.RemoveRange(kept, moved.Count - kept);
    }

    private void Shutdown()
    {
        Runtime.PhysicsStep -= Step;
        Runtime.Scenes.SceneUnloaded -= OnSceneUnloaded;
        foreach (var w in _worlds) w.Dispose();
        _worlds.Clear();
    }
}
