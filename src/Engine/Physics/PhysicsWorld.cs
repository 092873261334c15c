using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Broadside.Engine;

/// <summary>
/// The Jitter world of one scene. Each physics step: bring the bodies up to date with what code changed (new or
/// changed colliders, moved transforms), apply springs, forces and drag, step once in the deterministic solve mode
/// (on the library's worker threads once the world is large: <see cref="PhysicsSystem.ThreadedBodies"/>), copy the
/// poses back to the transforms, then report contacts and trigger overlaps, and last tell the bodies watched for a
/// depth that the step left below it. Triggers never reach the solver (the broad phase drops every pair with a trigger
/// in it); their overlaps are found by a query after the step, which also sees sleeping and kinematic bodies.
/// </summary>
internal sealed class PhysicsWorld : IBroadPhaseFilter, IDisposable
{
    public const float MinExtent = 1e-3f;

    private readonly PhysicsSystem _system;
    private readonly IdentitySet<Rigidbody> _bodies = new();
    private readonly IdentitySet<Collider> _colliders = new();
    // The triggers among the colliders, in the same order; rebuilt from them when a collider became one.
    private readonly IdentitySet<Collider> _triggers = new();
    private bool _triggersStale;
    private readonly List<Rigidbody> _massDirty = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly List<ColliderShape> _candidates = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly Stack<Pair> _freePairs = new();
    private readonly List<KeyValuePair<(int, int), Pair>> _sorted = new();
    private readonly List<KeyValuePair<(int, int), Pair>> _changed = new();
    private readonly Queue<(Rigidbody body, long step)> _parkedQueue = new();
    private readonly List<Rigidbody> _deep = new();
    private long _steps;
    private SpringJoint[] _joints = Array.Empty<SpringJoint>();
    private Dictionary<(int, int), Pair> _touching = new();
    private Dictionary<(int, int), Pair> _touchingNext = new();
    private Dictionary<(int, int), Pair> _overlapping = new();
    private Dictionary<(int, int), Pair> _overlappingNext = new();

    internal readonly List<Collider> DirtyColliders = new();

    public PhysicsWorld(PhysicsSystem system, Scene scene)
    {
        _system = system;
        Scene = scene;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = system.Gravity,
            BroadPhaseFilter = this,
        };
        // The broad phase's list of pairs, walked every step, holds only pairs that can push each other: none with a
        // trigger (the trigger check after the step finds those itself, and the step would turn them away) and none of
        // shapes whose layers never meet (hulls and wreckage over the sea). What decides is kept on the shapes, so the
        // answer for two shapes never changes while they are in the tree. Shapes of one body never pair, as the
        // library's own filter has it (asked last: most pairs the tree meets have a trigger in them).
        var sameBody = World.DynamicTree.Filter;
        World.DynamicTree.Filter = (a, b) => a is ColliderShape sa && b is ColliderShape sb
            ? sa.Solid && sb.Solid && ColliderShape.LayersMeet(sa, sb) && sa.RigidBody != sb.RigidBody
            : sameBody(a, b);
        PairSetSize.Shrink(World.DynamicTree);
        // Bodies wake only with their island, within a step: those that slept through the steps before are told.
        World.IslandActivated += static island =>
        {
            foreach (var body in island.Bodies)
                if (body.Tag is Rigidbody rb) rb.Woken();
        };
    }

    public World World { get; }

    public Scene Scene { get; }

    public bool IsDisposed { get; private set; }

    // ---- membership ----

    public void AddBody(Rigidbody rb)
    {
        rb.World = this;
        var parked = TakeParked(rb);
        if (parked is not null) parked.DeactivationTime = rb.ParkedDeactivationTime;
        rb.Configure(parked ?? World.CreateRigidBody());
        parked?.SetActivationState(true);
        _bodies.Add(rb);
        rb.Transform.AddOwnPhysicsMembers(1);
        MarkMassDirty(rb);
        var colliders = s_colliderBuffer;
        rb.SceneObject.GetComponentsInChildren(false, colliders);
        foreach (var c in colliders)
            if (c.World == this) MarkDirty(c);
        colliders.Clear();
    }

    private static readonly List<Collider> s_colliderBuffer = new();

    /// <summary>
    /// Takes the body out of the world. Switched off (<paramref name="park"/>), it keeps its Jitter body and its
    /// colliders keep their shapes, parked outside the simulation, so that switching it on again (a pooled cannonball)
    /// makes nothing new.
    /// </summary>
    public void RemoveBody(Rigidbody rb, bool park = false)
    {
        if (!ReferenceEquals(rb.World, this)) return;
        var attached = rb.Colliders;
        while (attached.Count > 0)
        {
            var c = attached[0];
            if (park && c.Shape is not null && c.OwnStaticBody is null) c.Park(rb);
            Detach(c);
            MarkDirty(c);
            if (attached.Count > 0 && ReferenceEquals(attached[0], c)) attached.RemoveAt(0);
        }
        var body = rb.Body;
        if (body is not null && !IsDisposed)
        {
            WakeTouching(body);
            if (park)
            {
                // At rest and without shapes, the body is found by no query. It is kept awake: a body that fell asleep
                // here (or was put to sleep) and is woken for its next use does not move as a new one would.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.AffectedByGravity = false;
                rb.ParkedDeactivationTime = body.DeactivationTime;
                body.DeactivationTime = TimeSpan.MaxValue;
                body.SetActivationState(true);
                rb.ParkedBody = body;
                rb.ParkedIn = this;
                rb.ParkedAtStep = _steps;
                rb.ParkedAsleep = false;
                _parkedQueue.Enqueue((rb, _steps));
            }
            else World.Remove(body);
        }
        if (_bodies.Remove(rb)) rb.Transform.AddOwnPhysicsMembers(-1);
        rb.Detached();
    }

    /// <summary>The body parked here when the rigid body was switched off, if it is still good.</summary>
    private RigidBody? TakeParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        var world = rb.ParkedIn;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        if (body is null || world is null || world.IsDisposed || !body.IsValid) return null;
        // A sleep still on its way would swallow the wake-up: such a body is given up for a new one.
        if (ReferenceEquals(world, this) && !(rb.ParkedAsleep && body.IsActive)) return body;
        world.World.Remove(body);
        return null;
    }

    /// <summary>Steps a body waits parked (and awake) before it is put to sleep: a pooled ball is mostly reused sooner.</summary>
    private const int StepsBeforeSleep = 60;

    /// <summary>
    /// Puts to sleep the bodies parked long enough, oldest first, so that a pool's idle bodies cost the step nothing.
    /// Jitter takes a sleep in a step's time and misses a wake-up asked for meanwhile, which is why a body is not put
    /// to sleep at once (and why one woken while its sleep is still on the way is replaced, see <see cref="TakeParked"/>).
    /// </summary>
    private void SleepParked()
    {
        while (_parkedQueue.Count > 0)
        {
            var (rb, step) = _parkedQueue.Peek();
            if (_steps - step < StepsBeforeSleep) break;
            _parkedQueue.Dequeue();
            var body = rb.ParkedBody;
            if (body is null || !ReferenceEquals(rb.ParkedIn, this) || rb.ParkedAtStep != step || !body.IsValid) continue;
            rb.ParkedAsleep = true;
            body.SetActivationState(false);
        }
    }

    /// <summary>A destroyed rigid body's parked body leaves the world for good.</summary>
    internal static void DropParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        var world = rb.ParkedIn;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        if (body is not null && world is not null && !world.IsDisposed && body.IsValid) world.World.Remove(body);
    }

    public void AddCollider(Collider c)
    {
        c.World = this;
        if (_colliders.Add(c))
        {
            c.Transform.AddOwnPhysicsMembers(1);
            if (c.IsTrigger) _triggers.Add(c);
        }
        c.Dirty = false;
        MarkDirty(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        // Switched off on a body, the shape is kept for when it comes back on the same body.
        if (c.Shape is not null && c.Attached is { } body && c.OwnStaticBody is null && !c.IsDestroyPending && !c.IsDestroyed) c.Park(body);
        Detach(c);
        if (_colliders.Remove(c))
        {
            c.Transform.AddOwnPhysicsMembers(-1);
            _triggers.Remove(c);
        }
        // A stale entry may stay in the dirty list: it is passed over there once its flag is down.
        c.Dirty = false;
        c.World = null;
    }

    /// <summary>The collider became a trigger or stopped being one.</summary>
    internal void TriggerChanged(Collider c)
    {
        if (!_colliders.Contains(c)) return;
        if (c.IsTrigger) _triggersStale = true;
        else _triggers.Remove(c);
    }

    public void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        DirtyColliders.Add(c);
    }

    public void MarkLayerDirty(int a, int b)
    {
        foreach (var c in _colliders.Slots)
        {
            if (c is null) continue;
            int l = c.SceneObject.Layer;
            if (l == a || l == b) MarkDirty(c);
        }
    }

    /// <summary>Queues the body's mass and inertia to be worked out again from its shapes at the next sync.</summary>
    public void MarkMassDirty(Rigidbody rb)
    {
        rb.MassDirty = true;
        if (rb.MassQueued) return;
        rb.MassQueued = true;
        _massDirty.Add(rb);
    }

    public void UpdateMass(Rigidbody rb)
    {
        if (rb.Body is null || !rb.MassDirty) return;
        rb.MassDirty = false;
        if (rb.IsKinematic) return;
        rb.Body.SetMassInertia(MathF.Max(rb.Mass, Rigidbody.MinMass));
    }

    private void Detach(Collider c)
    {
        if (c.Shape is not null)
        {
            _shapes.Remove(c.Shape.ShapeId);
            // Whatever rested on the shape must not sleep on in mid-air.
            if (c.Body is not null && c.Body.IsValid && !IsDisposed) WakeTouching(c.Body);
            if (c.OwnStaticBody is not null)
            {
                if (!IsDisposed) World.Remove(c.OwnStaticBody);
            }
            else if (c.Body is not null && c.Body.IsValid && !IsDisposed)
            {
                c.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
            if (!c.IsParked(c.Shape)) c.Shape.Release();
        }
        if (c.Attached is not null)
        {
            c.Attached.Colliders.Remove(c);
            if (ReferenceEquals(c.Attached.World, this)) MarkMassDirty(c.Attached);
        }
        c.Shape = null;
        c.Body = null;
        c.OwnStaticBody = null;
        c.Attached = null;
    }

    private static void WakeTouching(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
        if (body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
    }

    private void Build(Collider c)
    {
        Detach(c);
        var rb = FindBody(c);
        var t = c.Transform;
        ColliderShape shape;
        if (rb is not null)
        {
            c.Attached = rb;
            if (c.TakeParkedShape(rb) is { } parked) shape = parked;
            else
            {
                var (framePosition, frameRotation) = rb.BodyFrame();
                shape = c.BuildShape(framePosition, frameRotation);
            }
            KeepLayer(shape, c);
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Body.SetActivationState(true);
            rb.Colliders.Add(c);
            MarkMassDirty(rb);
            c.Body = rb.Body;
        }
        else
        {
            var body = World.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            shape = c.BuildShape(t.Position, t.Rotation);
            KeepLayer(shape, c);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.OwnStaticBody = body;
            c.Body = body;
        }
        c.Shape = shape;
        _shapes[shape.ShapeId] = shape;
    }

    /// <summary>
    /// Gives the shape, before it joins the tree, its object's layer, what that layer meets and whether it is solid. A
    /// change of layer rebuilds the shape (see <see cref="SyncPose"/>), and so does a change to what its layer meets
    /// (see <see cref="MarkLayerDirty"/>) or to the trigger flag: what is kept holds while the shape is in the world.
    /// </summary>
    private void KeepLayer(ColliderShape shape, Collider c)
    {
        shape.Layer = c.SceneObject.Layer;
        shape.Meets = _system.LayersMetBy(shape.Layer);
        shape.Solid = !c.IsTrigger;
    }

    /// <summary>The nearest enabled rigid body of this world on the collider's object or above it.</summary>
    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Body is not null && ReferenceEquals(rb.World, this)) return rb;
        }
        return null;
    }

    public void CollectStrays(ref List<Component>? strays)
    {
        foreach (var rb in _bodies.Slots)
            if (rb is not null && !ReferenceEquals(rb.SceneObject.Scene, Scene)) (strays ??= new()).Add(rb);
        foreach (var c in _colliders.Slots)
            if (c is not null && !ReferenceEquals(c.SceneObject.Scene, Scene)) (strays ??= new()).Add(c);
    }

    public IEnumerable<Component> Members() => _bodies.Slots.OfType<Component>().Concat(_colliders.Slots.OfType<Component>());

    /// <summary>Unregisters everything (the scene is going away) and hands back what was registered.</summary>
    public List<Component> TakeAll()
    {
        var all = new List<Component>();
        foreach (var c in _colliders.Slots.ToArray()) { if (c is null) continue; all.Add(c); RemoveCollider(c); }
        foreach (var rb in _bodies.Slots.ToArray()) { if (rb is null) continue; all.Add(rb); RemoveBody(rb); }
        return all;
    }

    // ---- sync ----

    /// <summary>
    /// Brings the world up to date: transforms moved by code, changed or new colliders, masses. Only the objects that
    /// moved are looked at (see <see cref="PhysicsSystem.SyncMoved"/>), before a query as before a step.
    /// </summary>
    public void Sync()
    {
        if (IsDisposed) return;
        PhysicsSystem.SyncMoved();
        int n = DirtyColliders.Count;
        if (n > 0)
        {
            // Colliders marked while these are built wait for the next sync.
            for (int i = 0; i < n; i++)
            {
                var c = DirtyColliders[i];
                if (!c.Dirty) continue;
                c.Dirty = false;
                if (ReferenceEquals(c.World, this) && c.IsActiveAndEnabled) Build(c);
            }
            DirtyColliders.RemoveRange(0, n);
        }
        if (_massDirty.Count > 0)
        {
            foreach (var rb in _massDirty)
            {
                rb.MassQueued = false;
                if (ReferenceEquals(rb.World, this)) UpdateMass(rb);
            }
            _massDirty.Clear();
        }
    }

    /// <summary>Notices what code changed on one collider since its shape was built: its pose (when static), scale, layer, parent.</summary>
    internal void SyncPose(Collider c)
    {
        if (c.Dirty || c.Shape is null) return;
        if (c.BuildIsStale()) { MarkDirty(c); return; }
        if (c.OwnStaticBody is not null && c.StaticPoseChanged(out var p, out var r))
        {
            c.OwnStaticBody.Position = p;
            c.OwnStaticBody.Orientation = r;
        }
    }

    /// <summary>Moves a body at once when code set its transform (between steps).</summary>
    public void TeleportIfMoved(Rigidbody rb) => rb.SyncFromTransform();

    // ---- stepping ----

    public void Step(float dt)
    {
        // The walks below pass over holes, so the lists are closed up only once holes are a good part of them.
        if (_bodies.Holes > 16 && _bodies.Holes * 4 > _bodies.Count) _bodies.Compact();
        if (_colliders.Holes > 16 && _colliders.Holes * 4 > _colliders.Count) _colliders.Compact();
        if (_triggersStale)
        {
            _triggersStale = false;
            _triggers.Clear();
            foreach (var c in _colliders.Slots)
                if (c is not null && c.IsTrigger) _triggers.Add(c);
        }
        else if (_triggers.Holes > 16 && _triggers.Holes * 4 > _triggers.Count) _triggers.Compact();
        Sync();
        // Springs may be switched off by what they touch, so the walk is over a copy (kept for the next step).
        int joints = _system.Joints.Count;
        if (joints > 0)
        {
            if (_joints.Length < joints) _joints = new SpringJoint[joints * 2];
            _system.Joints.CopyTo(_joints);
            for (int i = 0; i < joints; i++) _joints[i].Apply(this, dt);
            Array.Clear(_joints, 0, joints);
        }
        WalkBodies(dt, post: false);
        SleepParked();
        _steps++;
        World.Step(dt, World.RigidBodies.ActiveCount >= _system.ThreadedBodies);
        // The poses written back are the bodies' own; the world is in step with them, so they are not queued as moves
        // (unless other bodies or colliders sit below, which move with them).
        Transform.WritingPhysicsPoses = true;
        try
        {
            WalkBodies(dt, post: true);
        }
        finally
        {
            Transform.WritingPhysicsPoses = false;
        }
        // The buffers live with the world; no hook can start another step of it while they are delivered.
        var events = _events;
        events.Clear();
        FindContacts(events);
        FindOverlaps(events);
        try
        {
            foreach (var e in events) e.Deliver();
        }
        finally
        {
            // A pair whose meeting ended is held by its exit event only, and that has been delivered.
            foreach (var e in events)
                if (e.Ends) _freePairs.Push(e.Pair);
            events.Clear();
        }
        TellDepthsReached();
    }

    /// <summary>A watched body the step left at or below its depth (see <see cref="Rigidbody.WatchDepth"/>): told once the step is over.</summary>
    internal void DepthReached(Rigidbody rb) => _deep.Add(rb);

    private void TellDepthsReached()
    {
        if (_deep.Count == 0) return;
        foreach (var rb in _deep)
        {
            if (rb.IsDestroyed || rb.DepthWatcher is not { } watcher) continue;
            try
            {
                watcher(rb);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"depth watch of \"{rb.Name}\"");
            }
        }
        _deep.Clear();
    }

    /// <summary>
    /// Prepares every body for the step, or writes every body's pose back after it. The bodies lie scattered on the
    /// heap, so the walk asks for each one ahead of its turn, a little later for its physics body (and, writing poses
    /// back, its transform), and just before its turn for the physics body's state.
    /// </summary>
    private void WalkBodies(float dt, bool post)
    {
        var bodies = CollectionsMarshal.AsSpan(_bodies.Slots);
        const int half = MemoryHint.Ahead / 2;
        const int near = 2;
        for (int i = 0; i < bodies.Length; i++)
        {
            if (i + MemoryHint.Ahead < bodies.Length) MemoryHint.Fetch(bodies[i + MemoryHint.Ahead]);
            if (i + half < bodies.Length && bodies[i + half] is { } next)
            {
                MemoryHint.Fetch(next.Body);
                if (post) MemoryHint.Fetch(next.Transform);
            }
            if (i + near < bodies.Length && bodies[i + near]?.Body is { } soon) MemoryHint.FetchAt(ref soon.Data);
            var rb = bodies[i];
            if (rb is null) continue;
            if (post) rb.PostStep();
            else rb.PreStep(dt);
        }
    }

    /// <summary>
    /// The step's last word on a pair of shapes. Every pair the step asks about has passed the tree's filter (the list
    /// of pairs holds no other, and a fast body's sweep asks it first), so it is solid on layers that meet; what is
    /// left is whether a body has switched off its collisions, which it may do at any time.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        return a.Owner.Attached is not { DetectCollisions: false } && b.Owner.Attached is not { DetectCollisions: false };
    }

    private static (int, int) Key(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    private void FindContacts(List<PhysicsEvent> events)
    {
        _touchingNext.Clear();
        // Every contact of the world, awake or asleep: each joins a body of ours to another (a parked body has no
        // shapes, and static bodies never meet each other), and each pair of colliders has one.
        foreach (ref var cd in World.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
            ref var body1 = ref cd.Body1.Data;
            ref var body2 = ref cd.Body2.Data;
            if (s1.RigidBody is not { } rb1 || !Unsafe.AreSame(ref rb1.Data, ref body1)) (s1, s2) = (s2, s1);
            var key = Key(s1.Owner, s2.Owner);
            // Met once already this step (the colliders touch through more than one pair of shapes).
            if (_touchingNext.ContainsKey(key)) continue;
            if (_touching.TryGetValue(key, out var going))
            {
                // The points are handed out when a meeting begins, so a contact going on needs none.
                _touchingNext[key] = going;
                continue;
            }
            var pair = NewPair(s1.Owner, s2.Owner);
            _touchingNext[key] = pair;
            _changed.Add(new(key, pair));
            Vector3 p1 = body1.Position;
            Vector3 p2 = body2.Position;
            for (int i = 0; i < 4; i++)
            {
                if ((cd.UsageMask & (1u << i)) == 0) continue;
                ref var ct = ref ContactSlot(ref cd, i);
                var point = (p1 + (Vector3)ct.RelativePosition1 + p2 + (Vector3)ct.RelativePosition2) * 0.5f;
                // Jitter's normal points towards body 2; keep it as seen by the pair's first collider (towards it).
                Vector3 n = ct.Normal;
                pair.Points.Add(point);
                pair.Normals.Add(ReferenceEquals(pair.A, s1.Owner) ? -n : n);
            }
        }
        // Only the pairs that met or parted are put in order (most contacts go on from one step to the next).
        AddInOrder(events, _changed, PhysicsEventKind.CollisionEnter);
        if (_touching.Count > _touchingNext.Count - _changed.Count)
        {
            _changed.Clear();
            foreach (var kv in _touching)
                if (!_touchingNext.ContainsKey(kv.Key)) _changed.Add(kv);
            AddInOrder(events, _changed, PhysicsEventKind.CollisionExit);
        }
        _changed.Clear();
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    /// <summary>An event of the kind for each of the pairs, in order of their keys.</summary>
    private static void AddInOrder(List<PhysicsEvent> events, List<KeyValuePair<(int, int), Pair>> pairs, PhysicsEventKind kind)
    {
        if (pairs.Count > 1) pairs.Sort(s_byKey);
        foreach (var kv in pairs) events.Add(new PhysicsEvent(kind, kv.Value));
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void FindOverlaps(List<PhysicsEvent> events)
    {
        _overlappingNext.Clear();
        foreach (var trigger in _triggers.Slots)
        {
            if (trigger is null || trigger.Shape is null || trigger.Body is null) continue;
            if (trigger.Attached is { DetectCollisions: false }) continue;
            var ts = trigger.Shape;
            var tb = trigger.Body;
            _candidates.Clear();
            var box = ts.WorldBoundingBox;
            var sink = new CandidateSink(_candidates, ts, tb);
            World.DynamicTree.Query(ref sink, box);
            if (_candidates.Count == 0) continue;
            bool onBody = trigger.Attached is not null;
            int layer = trigger.SceneObject.Layer;
            var oriA = tb.Orientation;
            var posA = tb.Position;
            foreach (var os in _candidates)
            {
                var other = os.Owner;
                var ob = os.RigidBody!;
                if (!onBody && other.Attached is null) continue;
                if (other.Attached is { DetectCollisions: false }) continue;
                if (!_system.Collides(layer, other.SceneObject.Layer)) continue;
                var key = Key(trigger, other);
                if (_overlappingNext.ContainsKey(key)) continue;
                var oriB = ob.Orientation;
                var posB = ob.Position;
                RigidBodyShape sa = ts;
                RigidBodyShape sb = os;
                if (!NarrowPhase.Overlap(in sa, in sb, in oriA, in oriB, in posA, in posB)) continue;
                _overlappingNext[key] = _overlapping.TryGetValue(key, out var old) ? old : NewPair(trigger, other);
            }
        }
        foreach (var kv in Sorted(_overlapping))
            if (!_overlappingNext.ContainsKey(kv.Key)) events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, kv.Value));
        foreach (var kv in Sorted(_overlappingNext))
            events.Add(new PhysicsEvent(_overlapping.ContainsKey(kv.Key) ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter, kv.Value));
        (_overlapping, _overlappingNext) = (_overlappingNext, _overlapping);
    }

    /// <summary>
    /// Takes the shapes a trigger's box query finds, in the order found, leaving out what can never pair with it: other
    /// proxies, the trigger itself, shapes without a body and shapes of the trigger's own body.
    /// </summary>
    private readonly struct CandidateSink(List<ColliderShape> found, ColliderShape trigger, RigidBody triggerBody) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is not ColliderShape os || ReferenceEquals(os, trigger)) return;
            var ob = os.RigidBody;
            if (ob is null || ReferenceEquals(ob, triggerBody)) return;
            found.Add(os);
        }
    }

    /// <summary>The pairs in order of their keys, in a buffer reused by the next call.</summary>
    private List<KeyValuePair<(int, int), Pair>> Sorted(Dictionary<(int, int), Pair> d)
    {
        var list = _sorted;
        list.Clear();
        foreach (var kv in d) list.Add(kv);
        list.Sort(s_byKey);
        return list;
    }

    private static readonly Comparison<KeyValuePair<(int, int), Pair>> s_byKey = static (x, y) => x.Key.CompareTo(y.Key);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // The library's worker pool keeps the tasks of its last threaded step, and through them the world: the world
        // lets go of this object, and through it of the scene (shapes that leave the world let go of their colliders).
        World.BroadPhaseFilter = null;
        World.Dispose();
    }

    // ---- events ----

    /// <summary>Two colliders in touch, with the rigid-body objects they had when the contact began.</summary>
    internal sealed class Pair
    {
        private List<Vector3>? _points, _normals;

        public Pair(Collider a, Collider b) => Set(a, b);

        public void Set(Collider a, Collider b)
        {
            A = a;
            B = b;
            BodyA = a.Attached;
            BodyB = b.Attached;
            _points?.Clear();
            _normals?.Clear();
        }

        public Collider A { get; private set; } = null!;
        public Collider B { get; private set; } = null!;
        public Rigidbody? BodyA { get; private set; }
        public Rigidbody? BodyB { get; private set; }

        // Made on first use: an overlap of a trigger has no points.
        public List<Vector3> Points => _points ??= new();
        public List<Vector3> Normals => _normals ??= new();
    }

    /// <summary>A pair record for two colliders that have just met, reusing one whose meeting has ended.</summary>
    private Pair NewPair(Collider a, Collider b)
    {
        if (_freePairs.Count == 0) return new Pair(a, b);
        var pair = _freePairs.Pop();
        pair.Set(a, b);
        return pair;
    }
}
