/*
 * Loads a small JSON scene from a temporary content folder and checks that its bodies, colliders
 * and spring arrive with the written settings, then that a copy made at run time has a body and
 * collider of its own. The constructor redirects ContentRoot before it creates the host, and
 * Dispose undoes that in reverse. The override is static, so it has to be cleared after each test.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Physics;

public sealed class PhysicsContentTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("physics-content");
    private readonly HeadlessHost _host;

    public PhysicsContentTests()
    {
        // File.WriteAllText creates no directories, so Scenes has to exist before the test writes
        // Harbour.json into it.
        Directory.CreateDirectory(Path.Combine(_dir.FullName, "Scenes"));
        ContentRoot.Override(_dir.FullName);
        _host = new HeadlessHost(0.02);
    }

    public void Dispose()
    {
        _host.Dispose();
        ContentRoot.Override(null);
        _dir.Delete(true);
    }

    [Fact]
    public void BodiesCollidersAndSpringsFromAScene_AndTheirCopies_KeepTheirSettings()
    {
        File.WriteAllText(Path.Combine(_dir.FullName, "Scenes", "Harbour.json"), """
        {"objects": [
          {"name": "Pier", "position": [0, 0, 0], "components": [
            {"type": "BoxCollider", "size": [4, 1, 4]}]},
          {"name": "Boat", "position": [10, 0, 0], "components": [
            {"type": "Rigidbody", "mass": 50, "drag": 2, "useGravity": false, "constraints": "FreezeRotation"},
            {"type": "CapsuleCollider", "radius": 1, "height": 6, "direction": 2, "center": [0, 0, 1]},
            {"type": "SpringJoint", "connectedBody": {"ref": "Buoy"}, "spring": 5, "maxDistance": 3}]},
          {"name": "Buoy", "position": [20, 0, 0], "components": [
            {"type": "Rigidbody", "isKinematic": true},
            {"type": "SphereCollider", "radius": 0.5, "isTrigger": true}]}
        ]}
        """);
        _host.Runtime.Scenes.LoadScene("Harbour");
        _host.Step();

        var boat = SceneObject.Find("Boat")!.GetComponent<Rigidbody>()!;
        Assert.Equal(50f, boat.Mass);
        Assert.Equal(2f, boat.Drag);
        Assert.False(boat.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, boat.Constraints);
        var capsule = boat.GetComponent<CapsuleCollider>()!;
        // Along z from -2 to 4 (centre 1, height 6), one unit round.
        Assert.Equal(new Vector3(-1, -1, -2), capsule.Bounds.Min - boat.Transform.Position, new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(1, 1, 4), capsule.Bounds.Max - boat.Transform.Position, new Vector3Comparer(0.01f));
        var joint = boat.GetComponent<SpringJoint>()!;
        // Buoy stands after Boat in the scene file, so the reference has to resolve to an object
        // read later.
        Assert.Same(SceneObject.Find("Buoy")!.GetComponent<Rigidbody>(), joint.ConnectedBody);
        // The buoy is 10 away along +x and the spring is slack only up to 3, so it pulls the boat
        // towards +x.
        Assert.True(joint.CurrentForce.X > 0f);
        Assert.True(SceneObject.Find("Buoy")!.GetComponent<Collider>()!.IsTrigger);

        var copy = EngineObject.Instantiate(boat.SceneObject, new Vector3(0, 0, 30), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(50f, copyBody.Mass);
        Assert.NotSame(boat, copyBody);
        // No step runs between the copy and this ray. The copied capsule spans z 28 to 34 about x
        // = 0, so a ray straight down at z = 30 meets it.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 30), -Vector3.UnitY, out var hit));
        Assert.Same(copy.GetComponent<Collider>(), hit.Collider);
        Assert.Same(copyBody, hit.Rigidbody);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
