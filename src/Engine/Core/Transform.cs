using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// Pose of a scene object: local position, rotation and scale relative to its parent, and the ordered children.
/// World frame: y up, forward +z, right +x; a positive yaw turns forward towards right.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Transforms with physics in their subtree whose pose, parent or layer changed since the physics last looked, each
    /// once: a query or a step brings only these up to date instead of every body of the world.
    /// </summary>
    internal static readonly List<Transform> Moved = new();

    /// <summary>Set while the physics writes back the poses it just computed: those need no second look.</summary>
    internal static bool WritingPhysicsPoses;

    /// <summary>While a pose is written back: the body writing it, which carries along itself and its colliders.</summary>
    internal static Rigidbody? PoseWriter;

    /// <summary>How many bodies and colliders of a physics world sit on this object and below it.</summary>
    internal int PhysicsMembers;

    /// <summary>How many of them sit on this object itself.</summary>
    internal int OwnPhysicsMembers;

    internal bool MovedQueued;

    private bool _poseWatched;

    /// <summary>
    /// How many canvases sit on this object and below it: a search for the interface's canvases passes over the
    /// trees without one (the ships, the sea, the scenery) instead of looking at every object of the scene.
    /// </summary>
    internal int CanvasesBelow;

    // Watched transforms on this object and below it: a change of pose here moves each of them.
    private int _watchedBelow;

    /// <summary>
    /// Counts the changes of pose (position, rotation, scale, parent) that moved a watched transform, its own or an
    /// object's above it: a cache of watched positions stays good while this stays the same.
    /// </summary>
    public static long WatchedPoseVersion { get; private set; }

    /// <summary>From now on, every change that moves this transform counts in <see cref="WatchedPoseVersion"/>.</summary>
    public void WatchPose()
    {
        if (_poseWatched) return;
        _poseWatched = true;
        for (var t = this; t is not null; t = t.Parent) t._watchedBelow++;
        WatchedPoseVersion++;
    }

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = MathEx.Sanitize(value);
            NoteMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = MathEx.SanitizeRotation(value);
            NoteMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = MathEx.Sanitize(value);
            NoteMoved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            if (parent is null) return _localPosition;
            parent.WorldPose(out var pp, out var pr, out var ps);
            return pp + Vector3.Transform(_localPosition * ps, pr);
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact only without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        WorldPose(out var p, out var r, out var s);
        return p + Vector3.Transform(local * s, r);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        WorldPose(out var p, out var r, out var s);
        var local = Vector3.Transform(world - p, Quaternion.Inverse(r));
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local to world matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            WorldPose(out var p, out var r, out var s);
            return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(_localRotation * MathEx.FromEuler(eulerDegrees));

    /// <summary>Turns by degrees about a world axis.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(MathEx.SafeNormalize(worldAxis), degrees * MathEx.Deg2Rad);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void LookAt(Vector3 worldTarget) => Forward = worldTarget - Position;

    /// <summary>Attaches to a new parent (none for a root); by default the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null && (parent.IsDestroyed || parent.IsChildOf(this)))
            return;
        NoteMoved();
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent.AddPhysicsMembers(-PhysicsMembers);
            Parent.AddWatched(-_watchedBelow);
            Parent.AddCanvases(-CanvasesBelow);
        }
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent.AddPhysicsMembers(PhysicsMembers);
            parent.AddWatched(_watchedBelow);
            parent.AddCanvases(CanvasesBelow);
            if (!ReferenceEquals(parent.SceneObject.Scene, SceneObject.Scene))
                SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        SceneObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    internal void AttachChildUnchecked(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        AddPhysicsMembers(child.PhysicsMembers);
        AddWatched(child._watchedBelow);
        AddCanvases(child.CanvasesBelow);
        child.NoteMoved();
    }

    internal void RemoveChildUnchecked(Transform child)
    {
        // By reference (a destroyed child equals every destroyed one) and newest first: a pool's holder has hundreds of
        // children, and the one leaving has usually just come.
        int i = _children.Count - 1;
        while (i >= 0 && !ReferenceEquals(_children[i], child)) i--;
        if (i < 0) return;
        _children.RemoveAt(i);
        AddWatched(-child._watchedBelow);
        AddCanvases(-child.CanvasesBelow);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent is null ? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a "/"-separated path of child names (first match at each level).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    internal void CopyLocalPose(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        NoteMoved();
    }

    /// <summary>
    /// Sets the world pose and reads it back, working out the parent's pose once (the same sums as the properties, so
    /// the same results): the physics writes every moving body's pose each step.
    /// </summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation, out Vector3 worldPosition, out Quaternion worldRotation)
    {
        var parent = Parent;
        if (parent is null)
        {
            LocalPosition = position;
            LocalRotation = rotation;
            worldPosition = _localPosition;
            worldRotation = _localRotation;
            return;
        }
        parent.WorldPose(out var pp, out var pr, out var ps);
        var inverse = Quaternion.Inverse(pr);
        var local = Vector3.Transform(position - pp, inverse);
        LocalPosition = new Vector3(SafeDiv(local.X, ps.X), SafeDiv(local.Y, ps.Y), SafeDiv(local.Z, ps.Z));
        LocalRotation = Quaternion.Normalize(inverse * rotation);
        worldPosition = pp + Vector3.Transform(_localPosition * ps, pr);
        worldRotation = Quaternion.Normalize(pr * _localRotation);
    }

    /// <summary>The world position and rotation, working out the parent's pose once (the same sums as the properties).</summary>
    internal void GetWorldPose(out Vector3 worldPosition, out Quaternion worldRotation) => WorldPose(out worldPosition, out worldRotation, out _);

    /// <summary>
    /// World position, rotation and scale, worked out from the root down in one pass: the same sums as the properties
    /// (so the same results), which on their own would work out the parent's pose again at every level.
    /// </summary>
    internal void WorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var parent = Parent;
        if (parent is null)
        {
            position = _localPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }
        parent.WorldPose(out var pp, out var pr, out var ps);
        PoseUnder(pp, pr, ps, out position, out rotation, out scale);
    }

    /// <summary>The world pose under a parent at the given world pose: one level of <see cref="WorldPose"/>, for walks down.</summary>
    internal void PoseUnder(Vector3 pp, Quaternion pr, Vector3 ps, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = pp + Vector3.Transform(_localPosition * ps, pr);
        rotation = Quaternion.Normalize(pr * _localRotation);
        scale = ps * _localScale;
    }

    /// <summary>Counts a change of pose, parent or layer; the physics takes a look at this subtree before its next query.</summary>
    internal void NoteMoved()
    {
        if (_watchedBelow > 0) WatchedPoseVersion++;
        if (PhysicsMembers <= 0 || MovedQueued) return;
        if (WritingPhysicsPoses && (PhysicsMembers <= OwnPhysicsMembers || PhysicsMembers == (PoseWriter?.PoseCarries ?? 0))) return;
        MovedQueued = true;
        Moved.Add(this);
    }

    /// <summary>Counts bodies or colliders joining (or leaving) a physics world on this very object.</summary>
    internal void AddOwnPhysicsMembers(int n)
    {
        OwnPhysicsMembers += n;
        AddPhysicsMembers(n);
    }

    /// <summary>Adds to the physics member count of this transform and every one above it.</summary>
    internal void AddPhysicsMembers(int n)
    {
        if (n == 0) return;
        for (var t = this; t is not null; t = t.Parent) t.PhysicsMembers += n;
    }

    private void AddWatched(int n)
    {
        if (n == 0) return;
        for (var t = this; t is not null; t = t.Parent) t._watchedBelow += n;
    }

    /// <summary>Adds to the canvas count of this transform and every one above it.</summary>
    internal void AddCanvases(int n)
    {
        if (n == 0) return;
        for (var t = this; t is not null; t = t.Parent) t.CanvasesBelow += n;
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
