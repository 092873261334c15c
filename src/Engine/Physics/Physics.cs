using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Broadside.Engine;

/// <summary>
/// Queries over every loaded scene's physics world (rays, overlaps), the gravity and the layer collision matrix.
/// Queries see what code changed since the last physics step (new colliders, moved transforms). A ray that starts
/// inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Whether queries that do not say otherwise see trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static Vector3 Gravity
    {
        get => PhysicsSystem.Current.Gravity;
        set => PhysicsSystem.Current.Gravity = value;
    }

    public static float GravityMagnitude => Gravity.Length();

    /// <summary>Lets two layers pass through each other (or collide again); triggers follow the same rule.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsSystem.Current.SetIgnore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !PhysicsSystem.Current.Collides(layer1, layer2);

    /// <summary>Applies transform changes made by code to the physics worlds now.</summary>
    public static void SyncTransforms() => PhysicsSystem.Current.SyncAll();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray within the distance, on the masked layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Prepare(ref origin, ref direction, ref maxDistance)) return false;
        bool hitTriggers = HitsTriggers(triggers);
        var system = PhysicsSystem.Current;
        system.SyncAll();
        bool found = false;
        s_rayMask = layerMask;
        s_rayHitsTriggers = hitTriggers;
        var (pre, post) = (s_rayPre, s_rayPost);
        var worlds = system.Worlds;
        for (int wi = 0; wi < worlds.Count; wi++)
        {
            var w = worlds[wi];
            bool ok = float.IsPositiveInfinity(maxDistance)
                ? w.World.DynamicTree.RayCast(origin, direction, pre, post, out var proxy, out var normal, out var lambda)
                : w.World.DynamicTree.RayCast(origin, direction, maxDistance, pre, post, out proxy, out normal, out lambda);
            if (!ok || proxy is not ColliderShape shape) continue;
            if (found && lambda >= hit.Distance) continue;
            found = true;
            hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal, Distance = lambda, Collider = shape.Owner };
        }
        return found;
    }

    /// <summary>The first hit on the line from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hit, Vector3.Distance(MathEx.Sanitize(start), MathEx.Sanitize(end)), layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Every collider the ray passes through within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Prepare(ref origin, ref direction, ref maxDistance)) return Array.Empty<RaycastHit>();
        bool hitTriggers = HitsTriggers(triggers);
        var system = PhysicsSystem.Current;
        system.SyncAll();
        var hits = new List<RaycastHit>();
        var candidates = new List<IDynamicTreeProxy>();
        JVector o = origin;
        JVector d = direction;
        var worlds = system.Worlds;
        for (int wi = 0; wi < worlds.Count; wi++)
        {
            var w = worlds[wi];
            candidates.Clear();
            w.World.DynamicTree.Query(candidates, o, d);
            foreach (var proxy in candidates)
            {
                if (proxy is not ColliderShape shape || shape.RigidBody is null || !Accepts(shape.Owner, layerMask, hitTriggers)) continue;
                if (!shape.RayCast(o, d, out var normal, out float lambda)) continue;
                if (lambda >= maxDistance || IsInsideHit(lambda, normal)) continue;
                hits.Add(new RaycastHit { Point = origin + direction * lambda, Normal = normal, Distance = lambda, Collider = shape.Owner });
            }
        }
        hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.InstanceId.CompareTo(b.Collider.InstanceId));
        return hits.ToArray();
    }

    /// <summary>Every collider touching the sphere, on the masked layers, in the order the colliders were made.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        OverlapSphere(position, radius, found, layerMask, triggers);
        return found.ToArray();
    }

    /// <summary>
    /// Every collider touching the sphere, on the masked layers, in the order the colliders were made, put into the
    /// given list (emptied first): the form for code that asks many times a frame.
    /// </summary>
    public static void OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        position = MathEx.Sanitize(position);
        if (!float.IsFinite(radius) || radius < 0f) return;
        bool hitTriggers = HitsTriggers(triggers);
        var system = PhysicsSystem.Current;
        system.SyncAll();
        var candidates = s_candidates;
        s_probe.Radius = MathF.Max(radius, PhysicsWorld.MinExtent);
        RigidBodyShape sphere = s_probe;
        JVector center = position;
        var box = new JBoundingBox(center - new JVector(radius), center + new JVector(radius));
        var identity = JQuaternion.Identity;
        var worlds = system.Worlds;
        for (int wi = 0; wi < worlds.Count; wi++)
        {
            var w = worlds[wi];
            candidates.Clear();
            w.World.DynamicTree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                if (proxy is not ColliderShape shape || shape.RigidBody is not { } body || !Accepts(shape.Owner, layerMask, hitTriggers)) continue;
                if (ContainsSame(results, shape.Owner)) continue;
                RigidBodyShape other = shape;
                var ori = body.Orientation;
                var pos = body.Position;
                if (NarrowPhase.Overlap(in sphere, in other, in identity, in ori, in center, in pos)) results.Add(shape.Owner);
            }
        }
        candidates.Clear();
        results.Sort(s_byCreation);
    }

    // Queries call no outside code while they use these, so one of each serves every query.
    private static readonly List<IDynamicTreeProxy> s_candidates = new();
    private static readonly SphereShape s_probe = new(1f);
    private static readonly Comparison<Collider> s_byCreation = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    private static bool ContainsSame(List<Collider> list, Collider c)
    {
        foreach (var x in list)
            if (ReferenceEquals(x, c)) return true;
        return false;
    }

    private static bool Prepare(ref Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        origin = MathEx.Sanitize(origin);
        direction = MathEx.SafeNormalize(direction);
        if (float.IsNaN(maxDistance)) maxDistance = float.PositiveInfinity;
        return direction != Vector3.Zero && maxDistance > 0f;
    }

    // The ray filters are made once and read the query's mask from these fields: a ray is cast on the game thread and
    // its filters run inside the cast, so no two casts share them at once, and a cast allocates nothing.
    private static int s_rayMask;
    private static bool s_rayHitsTriggers;
    private static readonly DynamicTree.RayCastFilterPre s_rayPre = static proxy => proxy is ColliderShape cs && Accepts(cs.Owner, s_rayMask, s_rayHitsTriggers);
    private static readonly DynamicTree.RayCastFilterPost s_rayPost = static result => !IsInsideHit(result.Lambda, result.Normal);

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && c.IsActiveAndEnabled;

    // Jitter reports a ray that starts inside a shape as a hit at 0 with no normal.
    private static bool IsInsideHit(float lambda, JVector normal) => lambda <= 0f && normal.X == 0f && normal.Y == 0f && normal.Z == 0f;
}
