/*
 * Checks that a ball switched off and on again keeps its physics body and shape but carries over
 * no motion or contacts. Most tests let the ball move, switch it off for a number of steps, place
 * it and switch it on, then give it a velocity and check where it gets to. While the object is off
 * its body is reached through ParkedBody; it falls asleep if left there, and is removed from the
 * world when the object is destroyed.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Physics;

/// <summary>A body switched off and on again (as a pooled cannonball is) keeps its physics objects and behaves as new.</summary>
public sealed class ParkedBodyTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ABallSwitchedOffAndOnAgain_KeepsItsBodyAndShape_ComesBackAtRest_AndFallsOntoTheFloorAgain()
    {
        var floor = Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", new Vector3(0, 3, 0));
        _host.RunFor(1);
        // The floor's top is at y = 0 and the ball comes to rest with its centre near 0.5, so it
        // falls about 2.5 units, which takes some 0.7 s of the second.
        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        var body = ball.Body;
        var shape = ball.GetComponent<SphereCollider>()!.Shape;

        ball.SceneObject.SetActive(false);
        _host.RunFor(0.5);
        // Switching off must end the contact for the floor, or the second landing would not count
        // as a new enter.
        Assert.Equal(1, floorLog.Count("CollisionExit"));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0.2f, ~(1 << floor.SceneObject.Layer)));
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.Transform.Position = new Vector3(1, 3, 0);
        ball.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        _host.RunFor(1);

        Assert.Same(body, ball.Body);
        Assert.Same(shape, ball.GetComponent<SphereCollider>()!.Shape);
        Assert.Equal(2, floorLog.Count("CollisionEnter"));
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.Transform.Position.X, 0.95f, 1.05f);
    }

    /// <summary>
    /// Zero steps switches the ball off and on with no physics step between; the long pauses also
    /// cover a body that has fallen asleep.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(61)]
    [InlineData(62)]
    [InlineData(150)]
    public void ABallSwitchedOnAgainAfterAnyPause_FliesAtTheVelocityItIsGiven(int stepsOff)
    {
        var ball = Make.Ball("ball", Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(0, 0, 5);
        _host.Step(5);
        ball.SceneObject.SetActive(false);
        _host.Step(stepsOff);
        ball.SceneObject.SetActive(true);
        ball.Transform.Position = Vector3.Zero;
        ball.Velocity = new Vector3(5, 0, 0);
        _host.RunFor(1);

        Assert.InRange(ball.Transform.Position.X, 4.8f, 5.2f);
        // The ball flew along z before the pause, so any drift in z here would be old velocity
        // coming back.
        Assert.InRange(ball.Transform.Position.Z, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(61, false)]
    [InlineData(150, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(150, true)]
    public void ATriggerBallSwitchedOnAgainAfterAnyPause_StillEntersWhatItFliesInto(int stepsOff, bool held)
    {
        var wall = Make.StaticBox("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var wallLog = wall.SceneObject.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", new Vector3(-5, 0, 0), gravity: false);
        ball.GetComponent<SphereCollider>()!.IsTrigger = true;
        // Under a parent the ball's world pose is worked out through the holder, and placing and
        // flying it must work the same.
        if (held) ball.Transform.SetParent(new SceneObject("Holder").Transform);
        _host.Step(2);
        ball.SceneObject.SetActive(false);
        _host.Step(stepsOff);
        ball.Transform.Position = new Vector3(-5, 0, 0);
        ball.SceneObject.SetActive(true);
        ball.Velocity = new Vector3(10, 0, 0);
        _host.RunFor(1.5);

        Assert.Equal(1, wallLog.Count("TriggerEnter"));
        // From x = -5 at 10 units per second for 1.5 s the ball ends near 10. The wall spans 4.5
        // to 5.5, so passing 8 shows that a trigger is not stopped by it.
        Assert.True(ball.Transform.Position.X > 8f, $"the ball should have flown through the wall, at {ball.Transform.Position}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(61)]
    [InlineData(62)]
    [InlineData(150)]
    public void ABallTakenUpAgain_FliesExactlyAsANewBallDoes(int stepsOff)
    {
        var used = Make.Ball("used", new Vector3(0, 10, 0));
        // Three steps under gravity give the ball speed and a changed position, so there is
        // something to carry over by mistake.
        _host.Step(3);
        used.SceneObject.SetActive(false);
        _host.Step(stepsOff);
        // Made after the pause and 20 units away in z, so both balls fly through the same steps
        // without touching.
        var fresh = Make.Ball("fresh", new Vector3(0, 10, 20));
        used.Transform.Position = new Vector3(0, 10, 0);
        used.SceneObject.SetActive(true);
        foreach (var ball in new[] { used, fresh }) ball.Velocity = new Vector3(6, 4, 0);
        _host.RunFor(1);

        // Compared exactly: the smallest leftover from the earlier flight would make the positions
        // differ.
        Assert.Equal(fresh.Transform.Position - new Vector3(0, 0, 20), used.Transform.Position);
    }

    [Fact]
    public void ABallLeftSwitchedOff_FallsAsleepWithinTwoSeconds_AndATakenOneFliesAgain()
    {
        var ball = Make.Ball("ball", Vector3.Zero, gravity: false);
        _host.Step(2);
        ball.SceneObject.SetActive(false);
        // Taken while the object is off, to show later that the same body comes back as Body.
        var parked = ball.ParkedBody!;
        _host.Step(1);
        Assert.True(parked.IsActive);
        _host.RunFor(2);
        Assert.False(parked.IsActive);

        ball.SceneObject.SetActive(true);
        // The body is asleep by now, so it must wake to cover the 5 units in the next second.
        ball.Velocity = new Vector3(5, 0, 0);
        _host.RunFor(1);
        Assert.Same(parked, ball.Body);
        Assert.InRange(ball.Transform.Position.X, 4.8f, 5.2f);
    }

    [Fact]
    public void AShapeChangedWhileSwitchedOff_IsBuiltAfresh()
    {
        var ball = Make.Ball("ball", Vector3.Zero, gravity: false);
        _host.Step();
        var sphere = ball.GetComponent<SphereCollider>()!;
        var shape = sphere.Shape;
        ball.SceneObject.SetActive(false);
        sphere.Radius = 2f;
        ball.SceneObject.SetActive(true);
        _host.Step();

        Assert.NotSame(shape, sphere.Shape);
        // The query reaches from x = 1.8 to 2.8, so it touches the ball at its new radius of 2 but
        // would miss it at the old size.
        Assert.Equal(new Collider[] { sphere }, Engine.Physics.OverlapSphere(new Vector3(2.3f, 0, 0), 0.5f));
    }

    [Fact]
    public void ADestroyedParkedBody_LeavesTheWorld()
    {
        var ball = Make.Ball("ball", Vector3.Zero, gravity: false);
        _host.Step();
        var body = ball.Body!;
        ball.SceneObject.SetActive(false);
        EngineObject.Destroy(ball.SceneObject);
        // The check waits for a step after Destroy, by the end of which the body must be gone.
        _host.Step();
        Assert.False(body.IsValid, "the parked body should have been removed from the world");
    }
}
