using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Broadside.Engine;

/// <summary>
/// A collision shape on a scene object. It joins the nearest enabled <see cref="Rigidbody"/> on its object or above
/// it (several colliders on one body make a compound body); without one it is static. A trigger collider reports
/// overlaps (<see cref="Component.OnTriggerEnter"/> and the like) instead of pushing things apart.
/// </summary>
public abstract class Collider : Component
{
    [Serialized] private bool isTrigger;
    [Serialized] private Vector3 center;

    internal PhysicsWorld? World;
    internal ColliderShape? Shape;
    internal RigidBody? Body;
    internal RigidBody? OwnStaticBody;
    internal Rigidbody? Attached;
    internal bool Dirty;

    // What the shape was built from, to notice changes made by code.
    private Vector3 _builtScale;
    private int _builtLayer;
    private Transform? _builtParent;
    private Vector3 _staticPosition;
    private Quaternion _staticRotation;
    private readonly List<(Transform t, Vector3 p, Quaternion r, Vector3 s)> _chain = new();

    // The shape kept while its rigid body is switched off, with the body and centre of mass it was built for.
    private ColliderShape? _parkedShape;
    private Rigidbody? _parkedFor;
    private Vector3 _parkedCenterOfMass;

    /// <summary>A trigger reports overlaps and pushes nothing; it can be switched at run time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.TriggerChanged(this);
            MarkDirty();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            value = MathEx.Sanitize(value);
            if (center == value) return;
            center = value;
            MarkDirty();
        }
    }

    /// <summary>The rigid body this collider moves with; none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (World is not null && Dirty) World.Sync();
            return Attached;
        }
    }

    /// <summary>The world-space box around the shape; empty (at the object's position) while the collider is off.</summary>
    public Bounds Bounds
    {
        get
        {
            if (World is null) return new Bounds(IsAlive(this) ? Transform.Position : Vector3.Zero, Vector3.Zero);
            World.Sync();
            if (Shape is null || Body is null) return new Bounds(Transform.Position, Vector3.Zero);
            var ori = Body.Orientation;
            var pos = Body.Position;
            Shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to the given point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    protected override void OnEnable() => PhysicsSystem.Current.AddCollider(this);

    protected override void OnDisable() => World?.RemoveCollider(this);

    protected override void OnDestroy()
    {
        World?.RemoveCollider(this);
        DropParkedShape();
    }

    protected void MarkDirty()
    {
        // What the shape is made of changed: a parked shape no longer fits.
        DropParkedShape();
        if (World is not null && !Dirty)
        {
            Dirty = true;
            World.DirtyColliders.Add(this);
        }
    }

    /// <summary>The shape in the object's own axes at the given (absolute) scale, centred on the origin.</summary>
    internal abstract RigidBodyShape CreateBaseShape(Vector3 scale, out Quaternion localRotation);

    internal bool IsInWorld => Shape is not null && Body is not null;

    /// <summary>Builds the shape for the body it belongs to, in that body's frame.</summary>
    internal ColliderShape BuildShape(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var baseShape = CreateBaseShape(scale, out var localRot);
        var inv = Quaternion.Inverse(bodyRotation);
        var rel = Quaternion.Normalize(inv * t.Rotation * localRot);
        var translation = Vector3.Transform(t.TransformPoint(center) - bodyPosition, inv);
        var shape = new ColliderShape(this, baseShape, MathEx.Sanitize(translation), JMatrix.CreateFromQuaternion(MathEx.SanitizeRotation(rel)));
        RememberBuild();
        return shape;
    }

    private void RememberBuild()
    {
        var t = Transform;
        _builtScale = t.LossyScale;
        _builtLayer = SceneObject.Layer;
        _builtParent = t.Parent;
        _staticPosition = t.Position;
        _staticRotation = t.Rotation;
        _chain.Clear();
        if (Attached is not null)
        {
            var stop = Attached.Transform;
            for (var x = t; x is not null && !ReferenceEquals(x, stop); x = x.Parent)
                _chain.Add((x, x.LocalPosition, x.LocalRotation, x.LocalScale));
        }
    }

    /// <summary>Keeps the shape (about to leave its body) for when the body is switched on again.</summary>
    internal void Park(Rigidbody body)
    {
        DropParkedShape();
        _parkedShape = Shape;
        _parkedFor = body;
        _parkedCenterOfMass = body.CenterOfMass;
    }

    /// <summary>The parked shape, when it was built for this body and nothing it was built from has changed since.</summary>
    internal ColliderShape? TakeParkedShape(Rigidbody body)
    {
        var shape = _parkedShape;
        if (shape is null || !ReferenceEquals(_parkedFor, body) || body.CenterOfMass != _parkedCenterOfMass
            || shape.RigidBody is not null || BuildIsStale())
        {
            DropParkedShape();
            return null;
        }
        _parkedShape = null;
        return shape;
    }

    /// <summary>Whether the shape is the one kept for when the body comes back.</summary>
    internal bool IsParked(ColliderShape shape) => ReferenceEquals(_parkedShape, shape);

    /// <summary>A parked shape given up lets go of this collider (see <see cref="ColliderShape.Release"/>).</summary>
    private void DropParkedShape()
    {
        if (_parkedShape is { RigidBody: null } parked && !ReferenceEquals(parked, Shape)) parked.Release();
        _parkedShape = null;
    }

    /// <summary>True when code changed what the shape was built from (scale, layer, parent, pose under its body).</summary>
    internal bool BuildIsStale()
    {
        var t = Transform;
        if (t.LossyScale != _builtScale || SceneObject.Layer != _builtLayer || !ReferenceEquals(t.Parent, _builtParent)) return true;
        if (Attached is null) return false;
        var x = t;
        foreach (var (ct, p, r, s) in _chain)
        {
            if (!ReferenceEquals(x, ct) || x.LocalPosition != p || x.LocalRotation != r || x.LocalScale != s) return true;
            x = x.Parent;
        }
        return !ReferenceEquals(x, Attached.Transform);
    }

    /// <summary>For a static collider: true when code moved its object since the body was placed.</summary>
    internal bool StaticPoseChanged(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position;
        rotation = t.Rotation;
        if (position == _staticPosition && rotation == _staticRotation) return false;
        _staticPosition = position;
        _staticRotation = rotation;
        return true;
    }
}

/// <summary>A Jitter shape that knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transformation)
        : base(shape, translation, transformation)
    {
        Owner = owner;
    }

    /// <summary>The collider the shape was built for; none once the shape has left the world for good.</summary>
    public Collider Owner { get; private set; }

    /// <summary>
    /// Lets go of the collider once the shape has left the world for good: the physics library may go on naming a
    /// shape it has let go of in its lists until they are filled again, and its worker pool names those lists.
    /// </summary>
    public void Release() => Owner = null!;

    /// <summary>The owner's layer when the shape joined the world.</summary>
    public int Layer;

    /// <summary>The layers that layer met then, one bit each.</summary>
    public int Meets;

    /// <summary>Not a trigger.</summary>
    public bool Solid;

    /// <summary>Whether the layers of the two shapes meet, as the collision matrix said when each was built.</summary>
    public static bool LayersMeet(ColliderShape a, ColliderShape b) =>
        ((uint)b.Layer >= 32 || (a.Meets & (1 << b.Layer)) != 0) && ((uint)a.Layer >= 32 || (b.Meets & (1 << a.Layer)) != 0);
}

/// <summary>A box of the given size around the centre.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            value = Vector3.Abs(MathEx.Sanitize(value));
            if (size == value) return;
            size = value;
            MarkDirty();
        }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        var s = Vector3.Max(Vector3.Abs(size) * scale, new Vector3(PhysicsWorld.MinExtent));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere around the centre; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            value = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            if (radius == value) return;
            radius = value;
            MarkDirty();
        }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        float k = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new SphereShape(MathF.Max(MathF.Abs(radius) * k, PhysicsWorld.MinExtent));
    }
}

/// <summary>A capsule around the centre along one local axis (0 = x, 1 = y, 2 = z); the height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private float radius = 0.5f;
    [Serialized] private float height = 2f;
    [Serialized] private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            value = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            if (radius == value) return;
            radius = value;
            MarkDirty();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            value = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            if (height == value) return;
            height = value;
            MarkDirty();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            value = Math.Clamp(value, 0, 2);
            if (direction == value) return;
            direction = value;
            MarkDirty();
        }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale, out Quaternion localRotation)
    {
        int dir = Math.Clamp(direction, 0, 2);
        float axial = dir switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float radial = dir switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(MathF.Abs(radius) * radial, PhysicsWorld.MinExtent);
        float length = MathF.Max(MathF.Abs(height) * axial - 2f * r, 0f);
        // Jitter's capsule runs along y; turn it onto the chosen axis.
        localRotation = dir switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(r, length);
    }
}
