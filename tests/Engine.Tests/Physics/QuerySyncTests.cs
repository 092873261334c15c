/*
 * Checks that queries and body properties follow transforms changed by code between physics steps,
 * through parents, scale and re-parenting, and that moved bodies carry what hangs below them. Each
 * test builds its objects, steps once or more so that the physics holds a settled state, makes one
 * named change and reads back, mostly with no step between. The expected places follow from the
 * transform hierarchy.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Physics;

/// <summary>Queries between steps see what code changed since the last step, however it was changed.</summary>
public sealed class QuerySyncTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("static box moved")]
    [InlineData("parent of a static box moved")]
    [InlineData("parent of a body moved")]
    [InlineData("static box scaled up")]
    [InlineData("static box re-parented")]
    [InlineData("body teleported then parent moved")]
    [InlineData("grandparent of a body moved")]
    [InlineData("grandparent of a body turned")]
    public void AQueryRightAfterAChangeByCode_FindsTheColliderWhereItNowIs(string change)
    {
        var far = new Vector3(10, 0, 0);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = far;
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(-20, 0, 0);
        Collider target;
        if (change.Contains("grandparent"))
        {
            // Parent, then a plain object scaled and turned, then the ball at the middle object's origin.
            parent.Transform.Position = new Vector3(0, 0, -4);
            var middle = new SceneObject("Middle");
            middle.Transform.SetParent(parent.Transform, false);
            // With the parent at z = -4 the middle object is at z = 10, out of the query's reach.
            // Moving the parent to -14 brings it to the origin.
            middle.Transform.LocalPosition = new Vector3(0, 0, 14);
            middle.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
            middle.Transform.LocalScale = new Vector3(2f);
            var ball = Make.Ball("ball", Vector3.Zero, gravity: false);
            // Passing false keeps the local pose, so the ball takes the middle object's place,
            // turn and scale.
            ball.Transform.SetParent(middle.Transform, false);
            target = ball.GetComponent<SphereCollider>()!;
        }
        else if (change.Contains("body"))
        {
            var ball = Make.Ball("ball", far, gravity: false);
            // The ball keeps its world place here. The parent stands at the same point, so its
            // local position is zero and it follows the parent to the origin.
            ball.Transform.SetParent(parent.Transform);
            target = ball.GetComponent<SphereCollider>()!;
        }
        else
        {
            // At x = 3 a unit box begins at 2.5, beyond the sphere of radius 1. Scaled by 5 it
            // begins at 0.5 and is touched without moving.
            target = Make.StaticBox("box", change.Contains("scaled") ? new Vector3(3, 0, 0) : far, Vector3.One);
            if (change.Contains("parent of")) target.Transform.SetParent(parent.Transform);
        }
        _host.Step();
        // Shows that the target starts out of reach, so the later hit can only come from the
        // change.
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 1f));

        switch (change)
        {
            case "static box moved": target.Transform.Position = Vector3.Zero; break;
            case "static box scaled up": target.Transform.LocalScale = new Vector3(5); break;
            case "static box re-parented":
                // Several changes run in a row, before and after the new parent is set. Only the
                // final pose, at the origin, may count.
                holder.Transform.Position = new Vector3(-10, 0, 0);
                target.Transform.SetParent(holder.Transform);
                holder.Transform.Position = Vector3.Zero;
                target.Transform.LocalPosition = Vector3.Zero;
                break;
            case "body teleported then parent moved":
                // Written through the body, not the transform. It puts the ball 10 beyond its
                // parent, so the parent's move to -10 brings it to 0; were the write lost, the
                // ball would end at -10.
                target.GetComponent<Rigidbody>()!.Position = new Vector3(20, 0, 0);
                parent.Transform.Position = new Vector3(-10, 0, 0);
                break;
            case "grandparent of a body moved": parent.Transform.Position = new Vector3(0, 0, -14); break;
            case "grandparent of a body turned":
                // Half a turn, 14 ahead of the ball's old place: the ball comes round to the origin.
                parent.Transform.Position = new Vector3(0, 0, 14);
                parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
                break;
            // Covers the two cases in which only the direct parent moves, for a static box and for
            // a body.
            default: parent.Transform.Position = Vector3.Zero; break;
        }

        Assert.Equal(new[] { target }, Engine.Physics.OverlapSphere(Vector3.Zero, 1f));
        // Nothing moved since: a second query finds the same, and the collider is where its transform is.
        Assert.Equal(new[] { target }, Engine.Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(new[] { target }, Engine.Physics.OverlapSphere(target.Transform.Position, 0.01f));
    }

    /// <summary>A body read between steps is where code last put its object, or where the step left it.</summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("parent moved")]
    [InlineData("grandparent turned")]
    [InlineData("re-parented")]
    [InlineData("moved before the last step")]
    [InlineData("another body moved")]
    public void ABodyReadAfterAChangeByCode_IsWhereItsTransformNowIs(string change)
    {
        var grandparent = new SceneObject("Grandparent");
        var parent = new SceneObject("Parent");
        parent.Transform.SetParent(grandparent.Transform, false);
        parent.Transform.LocalPosition = new Vector3(0, 0, 6);
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(-7, 2, 0);
        var ball = Make.Ball("ball", new Vector3(3, 0, 0), gravity: false);
        var bystander = Make.Ball("bystander", new Vector3(-3, 5, 0), gravity: false);
        ball.Transform.SetParent(parent.Transform);
        // Off the centre, so that a stale rotation shows in WorldCenterOfMass even when the
        // position is right.
        ball.CenterOfMass = new Vector3(0, 0, 1);
        // Moving, so the three steps leave the ball away from where code put it; in the "nothing"
        // case the body must match the pose the step wrote.
        ball.Velocity = new Vector3(2, 0, 0);
        _host.Step(3);
        var turn = Quaternion.CreateFromYawPitchRoll(0.9f, 0f, 0f);

        switch (change)
        {
            case "moved": ball.Transform.Position = new Vector3(-5, 1, 2); break;
            case "turned": ball.Transform.Rotation = turn; break;
            case "parent moved": parent.Transform.LocalPosition = new Vector3(4, 0, 0); break;
            case "grandparent turned": grandparent.Transform.Rotation = turn; break;
            // Keeps the local pose, so the ball jumps to a new world place below Other.
            case "re-parented": ball.Transform.SetParent(other.Transform, false); break;
            // A change to one body must not disturb what is read from another.
            case "another body moved": bystander.Transform.Position = new Vector3(-3, 9, 0); break;
            case "moved before the last step":
                ball.Transform.Position = new Vector3(-5, 1, 2);
                _host.Step();
                break;
        }

        var t = ball.Transform;
        // Read twice, because the first read may bring the body up to date and the second has to
        // agree with it.
        for (int read = 0; read < 2; read++)
        {
            Assert.Equal(t.Position, ball.Position);
            Assert.Equal(t.Rotation, ball.Rotation);
            Assert.Equal(t.Position + Vector3.Transform(ball.CenterOfMass, t.Rotation), ball.WorldCenterOfMass);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyBelowAMovingBody_StaysWhereItsTransformSaysItIs(bool partFirst)
    {
        // The order in which the two bodies are made is what the cases vary; the part is created
        // either here or just after the ship.
        var part = partFirst ? Make.BoxBody("part", new Vector3(0, 5, 0), Vector3.One) : null;
        var ship = Make.BoxBody("ship", Vector3.Zero, Vector3.One);
        part ??= Make.BoxBody("part", new Vector3(0, 5, 0), Vector3.One);
        part.Transform.SetParent(ship.Transform);
        _host.Step();
        // Only the ship is given a speed: 5 for 1 s takes it to about x = 5.
        ship.Velocity = new Vector3(5, 0, 0);
        _host.RunFor(1);

        Assert.InRange(ship.Transform.Position.X, 4.8f, 5.2f);
        // Holds in both orders: wherever the part ends up, its body and its transform must agree
        // to three decimals.
        Assert.Equal(part.Transform.Position.X, part.Position.X, 3);
        // A part whose pose is written before its parent's is carried along by the parent's move.
        if (partFirst) Assert.InRange(part.Transform.Position.X, 4.7f, 5.2f);
    }

    /// <summary>A body moved by the physics carries its child colliders; code may still change one between steps.</summary>
    [Theory]
    [InlineData("carried")]
    [InlineData("moved by code")]
    [InlineData("scaled by code")]
    [InlineData("taken off the body")]
    public void ChildCollidersOfABodyMovedByThePhysics_AreFoundWhereTheyAre(string change)
    {
        var ship = Make.BoxBody("ship", Vector3.Zero, Vector3.One);
        var bow = new SceneObject("bow");
        bow.Transform.SetParent(ship.Transform, false);
        bow.Transform.LocalPosition = new Vector3(0, 0, 3);
        // The bow has no body of its own, so its box goes along with the ship's.
        var bowBox = bow.AddComponent<BoxCollider>();
        _host.Step();
        ship.Velocity = new Vector3(5, 0, 0);
        _host.RunFor(1);
        // Taken after the run, so the probes follow where the ship really carried the bow, near x
        // = 5 and z = 3.
        var at = bow.Transform.Position;
        Assert.InRange(at.X, 4.5f, 5.5f);

        switch (change)
        {
            case "moved by code": bow.Transform.LocalPosition = new Vector3(0, 0, -3); at = bow.Transform.Position; break;
            // The grown box reaches 4 from its centre. The probe 3.5 further along z lies inside
            // it but outside the unit box, which ended at 0.5.
            case "scaled by code": bow.Transform.LocalScale = new Vector3(8); at += new Vector3(0, 0, 3.5f); break;
            case "taken off the body":
                // Without a parent the bow has to keep its world place while the ship sails on for
                // another second; the exact comparison below allows no drift.
                bow.Transform.SetParent(null);
                _host.RunFor(1);
                Assert.True(ship.Transform.Position.X > at.X + 4f, "the ship stopped");
                Assert.Equal(at, bow.Transform.Position);
                break;
        }

        Assert.Contains(bowBox, Engine.Physics.OverlapSphere(at, 0.2f));
        // The place where the bow began. Even scaled by 8 the box starts near x = 1, beyond this
        // probe's radius of 0.2.
        Assert.DoesNotContain(bowBox, Engine.Physics.OverlapSphere(new Vector3(0, 0, 3), 0.2f));
    }
}
