/*
 * Gives the physics tests their scene objects and a record of what those objects hear. Make builds
 * an object with a collider and, for Ball and BoxBody, a rigidbody; a test adds ContactLog to it,
 * steps the host and reads the lists. The log only appends, so counts cover the whole run unless
 * the test clears them.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Physics;

/// <summary>Records the contact and trigger calls its object receives.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<Collision> Exits = new();
    /// <summary>
    /// Enter and exit both add here but stay does not, so one pass through a zone leaves the same
    /// collider twice.
    /// </summary>
    public readonly List<Collider> Others = new();

    public int Count(string what) => Events.Count(e => e == what);

    protected override void OnCollisionEnter(Collision collision) { Events.Add("CollisionEnter"); Collisions.Add(collision); }
    protected override void OnCollisionExit(Collision collision) { Events.Add("CollisionExit"); Exits.Add(collision); }
    protected override void OnTriggerEnter(Collider other) { Events.Add("TriggerEnter"); Others.Add(other); }
    protected override void OnTriggerStay(Collider other) => Events.Add("TriggerStay");
    protected override void OnTriggerExit(Collider other) { Events.Add("TriggerExit"); Others.Add(other); }
}

internal static class Make
{
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<SphereCollider>().Radius = radius;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        // Without angular drag a ball's spin is not damped. BoxBody leaves this setting at the
        // component's own default.
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Gravity is off unless asked for, the opposite of Ball, so a box body floats where it is put.
    /// </summary>
    public static Rigidbody BoxBody(string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = false)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>().Size = size;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }
}
