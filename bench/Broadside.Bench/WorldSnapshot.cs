/*
 * Copies the physics objects of the running scene into plain records, and makes colliders from
 * such records again. Take first groups the shapes of enabled colliders by the rigid body they are
 * attached to, then walks the bodies and hands each its group. ShapeOf and AddShape are the two
 * ends of one format: the Kind text that the first writes picks the collider that the second adds.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Bench;

/// <summary>
/// What a physics world holds at one instant, as plain records: every switched-on rigid body with its pose, motion,
/// settings and shapes, and the shapes without a body. The floor is built from it, so that it holds the same bodies as
/// the battle it is compared with.
/// </summary>
internal sealed class WorldSnapshot
{
    /// <summary>
    /// Values that a kind does not use are zero, such as Radius for a box or Size for a sphere.
    /// Scale is the scale in the world, even where position and rotation are relative to a body.
    /// </summary>
    public sealed record Shape(string Kind, Vector3 LocalPosition, Quaternion LocalRotation, Vector3 Scale, Vector3 Center, Vector3 Size, float Radius, float Height, int Direction, bool Trigger, int Layer);

    public sealed record Body(string Name, string Tag, int Layer, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity,
        float Mass, float Drag, float AngularDrag, bool UseGravity, bool Kinematic, RigidbodyConstraints Constraints, bool Sleeping, List<Shape> Shapes);

    public List<Body> Bodies { get; } = new();
    public List<Shape> StaticShapes { get; } = new();

    public static WorldSnapshot Take()
    {
        var snap = new WorldSnapshot();
        var byBody = new Dictionary<Rigidbody, List<Shape>>();
        foreach (var c in EngineObject.FindObjectsByType<Collider>())
        {
            if (!c.Enabled) continue;
            var body = c.AttachedRigidbody;
            // A switched-off body takes its shapes with it: they are listed neither under a body
            // nor as static.
            if (body is not null && !body.Enabled) continue;
            var shape = ShapeOf(c, body);
            // The first shape of a body creates its list, and the assignment yields that same list
            // for the Add.
            if (body is null) snap.StaticShapes.Add(shape);
            else (byBody.TryGetValue(body, out var list) ? list : byBody[body] = new List<Shape>()).Add(shape);
        }
        // This walks the bodies rather than the groups, so a body without enabled colliders is
        // kept too, with an empty list.
        foreach (var rb in EngineObject.FindObjectsByType<Rigidbody>())
        {
            if (!rb.Enabled) continue;
            var so = rb.SceneObject;
            snap.Bodies.Add(new Body(so.Name, so.Tag, so.Layer, rb.Position, rb.Rotation, rb.Velocity, rb.AngularVelocity, rb.Mass, rb.Drag, rb.AngularDrag,
                rb.UseGravity, rb.IsKinematic, rb.Constraints, rb.IsSleeping, byBody.GetValueOrDefault(rb) ?? new List<Shape>()));
        }
        return snap;
    }

    // The shape's place relative to its body's object (or in the world when it has none).
    private static Shape ShapeOf(Collider c, Rigidbody? body)
    {
        var t = c.Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        if (body is not null)
        {
            var bt = body.Transform;
            pos = bt.InverseTransformPoint(pos);
            // Leaves only the turn beyond the body's own: a body at 30 degrees and a shape at 45
            // about the same axis give 15.
            rot = Quaternion.Inverse(bt.Rotation) * rot;
        }
        // A collider of any other kind is recorded as a box of size 1 at its centre, scaled like
        // its object.
        return c switch
        {
            BoxCollider b => new Shape("box", pos, rot, t.LossyScale, b.Center, b.Size, 0f, 0f, 0, b.IsTrigger, c.SceneObject.Layer),
            SphereCollider s => new Shape("sphere", pos, rot, t.LossyScale, s.Center, Vector3.Zero, s.Radius, 0f, 0, s.IsTrigger, c.SceneObject.Layer),
            CapsuleCollider k => new Shape("capsule", pos, rot, t.LossyScale, k.Center, Vector3.Zero, k.Radius, k.Height, k.Direction, k.IsTrigger, c.SceneObject.Layer),
            _ => new Shape("box", pos, rot, t.LossyScale, c.Center, Vector3.One, 0f, 0f, 0, c.IsTrigger, c.SceneObject.Layer),
        };
    }

    /// <summary>The bodies counted by the name of their object ("Frigate(Clone)": 80, ...), the most first.</summary>
    public string Census() => string.Join(", ", Bodies.GroupBy(b => b.Name).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Key} {g.Count()}"));

    /// <summary>
    /// With child set, the shape gets an object of its own under the owner, with its place, turn
    /// and layer. Otherwise the collider goes on the owner itself, whose scale is overwritten and
    /// whose position, rotation and layer are left as they are.
    /// </summary>
    public static void AddShape(SceneObject owner, Shape s, bool child)
    {
        var host = owner;
        if (child)
        {
            host = new SceneObject("Shape") { Layer = s.Layer };
            host.Transform.SetParent(owner.Transform, false);
            host.Transform.LocalPosition = s.LocalPosition;
            host.Transform.LocalRotation = s.LocalRotation;
        }
        // The recorded scale is a world scale, so the owner's share is divided out: 6 under an
        // owner of 2 becomes 3. The owner's scale must therefore be final, and not zero, before
        // its child shapes are added.
        host.Transform.LocalScale = child ? s.Scale / owner.Transform.LossyScale : s.Scale;
        Collider c = s.Kind switch
        {
            "sphere" => host.AddComponent<SphereCollider>(),
            "capsule" => host.AddComponent<CapsuleCollider>(),
            _ => host.AddComponent<BoxCollider>(),
        };
        c.Center = s.Center;
        switch (c)
        {
            case BoxCollider b: b.Size = s.Size; break;
            case SphereCollider sp: sp.Radius = s.Radius; break;
            case CapsuleCollider k: k.Radius = s.Radius; k.Height = s.Height; k.Direction = s.Direction; break;
        }
        c.IsTrigger = s.Trigger;
    }
}
