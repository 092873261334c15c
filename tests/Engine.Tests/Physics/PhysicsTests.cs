/*
 * Runs small scenes in a headless host at 0.02 s a step and checks contacts, triggers, queries,
 * springs, layers, sleeping and the broad phase. A typical test builds objects with Make, attaches
 * ContactLog before the first step, advances the host, then compares the log and the transforms
 * with worked values. Layer rules, time settings and the current physics system are reached
 * through static members, so the host is created for each test and disposed after it. The replay
 * tests at the end run one scene twice and compare the results as text.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TriggerEnteredAndLeftByAMovingBody_FiresEnterOnceAndExitOnce()
    {
        var zone = Make.StaticBox("zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", new Vector3(-4, 0, 0), gravity: false);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(4, 0, 0);

        _host.RunFor(2.5);

        Assert.True(ball.Transform.Position.X > 3f, "the ball flew through the zone untouched");
        foreach (var log in new[] { zoneLog, ballLog })
        {
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
            // The ball of radius 0.5 overlaps the zone from x = -1.5 to 1.5. At speed 4 that is
            // 0.75 s, or about 37 steps, which stays under 40.
            Assert.InRange(log.Count("TriggerStay"), 5, 40);
            Assert.Equal(0, log.Count("CollisionEnter"));
        }
        // Index 0 is the collider from the enter call; the exit call adds the same one again
        // behind it.
        Assert.Same(ball.GetComponent<Collider>(), zoneLog.Others[0]);
        Assert.Same(zone, ballLog.Others[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyDestroyedOrSwitchedOffInsideATrigger_LeavesIt(bool destroy)
    {
        var zone = Make.StaticBox("zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", Vector3.Zero, gravity: false);
        // The ball starts at the zone's centre, so it is heard entering without having to cross
        // the edge.
        _host.Step(3);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));

        if (destroy) EngineObject.Destroy(ball.SceneObject);
        else ball.SceneObject.SetActive(false);
        _host.Step(3);

        // The ball never moves out, so the exit has to come from its removal alone. The enter
        // count staying at 1 shows that the removal is not heard as a new meeting.
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
    }

    /// <summary>What a trigger zone and a ball near it each hear, step by step, as the case moves or switches them.</summary>
    [Theory]
    [InlineData("trigger ball flies through", "-|-|enter,enter|stay,stay|stay,stay")]
    [InlineData("ball teleported in and out", "enter,enter|stay,stay|exit,exit|-|-")]
    [InlineData("zone switched off and on", "stay,stay|exit,exit|-|enter,enter|stay,stay")]
    [InlineData("ball on an ignored layer", "-|-|-|-|-")]
    [InlineData("static box in the zone", "-|-|-|-|-")]
    public void ATriggerZone_HearsWhatEntersStaysAndLeaves(string change, string expected)
    {
        var zone = Make.StaticBox("zone", Vector3.Zero, new Vector3(2, 2, 2), layer: 13);
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        Component other;
        // Neither object has a rigidbody in this case, and two overlapping static colliders are
        // expected to stay silent.
        if (change == "static box in the zone") other = Make.StaticBox("box", new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        else
        {
            var ball = Make.Ball("ball", new Vector3(-3, 0, 0), 0.25f, gravity: false);
            if (change == "ball on an ignored layer")
            {
                ball.SceneObject.Layer = 8;
                Engine.Physics.IgnoreLayerCollision(8, 13);
                // Placed in the middle of the zone, so that only the layer rule can keep the pair
                // silent.
                ball.Transform.Position = Vector3.Zero;
            }
            if (change == "trigger ball flies through")
            {
                ball.GetComponent<SphereCollider>()!.IsTrigger = true;
                // This comes to 25 units a second, or 0.5 a step. From -3 the ball is at -2.5
                // after the unrecorded step, then at -2, -1.5 and -1. With radius 0.25 it touches
                // the zone once past -1.25, so the enter falls in the third recorded step.
                ball.Velocity = new Vector3(1.5f / 0.02f / 3f, 0, 0);
            }
            if (change == "zone switched off and on") ball.Transform.Position = Vector3.Zero;
            other = ball;
        }
        var otherLog = other.SceneObject.AddComponent<ContactLog>();
        // Nothing from this step is recorded. A ball that starts inside the zone enters here,
        // which is why the switched zone case opens with a stay.
        _host.Step();

        var heard = new List<string>();
        for (int step = 0; step < 5; step++)
        {
            // Steps 0 and 1 put the ball at the centre, giving enter and then stay. Step 2 puts it
            // at x = 5, giving the exit, and it is left there.
            if (change == "ball teleported in and out" && step < 3) other.Transform.Position = new Vector3(step == 2 ? 5 : 0, 0, 0);
            // The zone goes off at step 1 and on again at step 3. The ball never moves, so the
            // exit and the second enter come from the switch alone.
            if (change == "zone switched off and on" && step is 1 or 3) zone.Enabled = step == 3;
            zoneLog.Events.Clear();
            otherLog.Events.Clear();
            _host.Step();
            // The zone's events come first and the other object's after them, with the prefix cut
            // off: one TriggerEnter on each side reads "enter,enter". A silent step becomes "-".
            var both = zoneLog.Events.Concat(otherLog.Events).Select(e => e["Trigger".Length..].ToLowerInvariant()).ToList();
            heard.Add(both.Count == 0 ? "-" : string.Join(",", both));
        }

        Assert.Equal(expected, string.Join("|", heard));
    }

    [Fact]
    public void ADroppedBallHitsAStaticBox_AndReportsTheContactOnce()
    {
        var floor = Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", new Vector3(0, 3, 0));
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        _host.RunFor(3);

        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        var hit = ballLog.Collisions[0];
        Assert.Same(floor, hit.Collider);
        // The floor has a collider but no body, so the ball's report carries no rigidbody, while
        // the floor's report names the ball's.
        Assert.Null(hit.Rigidbody);
        Assert.Same(floor.SceneObject, hit.SceneObject);
        Assert.True(hit.ContactCount >= 1);
        var contact = hit.GetContact(0);
        Assert.InRange(contact.Point.Y, -0.1f, 0.1f);
        Assert.True(contact.Normal.Y > 0.9f, $"normal {contact.Normal} should point up, towards the ball");
        // Falling 2.5 m reaches about sqrt(2 g h) = 7 m/s.
        Assert.InRange(hit.RelativeVelocity.Length(), 6f, 7.5f);
        Assert.Same(ball.GetComponent<Collider>(), floorLog.Collisions[0].Collider);
        Assert.Same(ball, floorLog.Collisions[0].Rigidbody);
        // The floor's top is at y = 0, so a ball of radius 0.5 comes to rest with its centre near
        // 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        // Destroying the floor has to end the contact and also set the resting ball moving. Half a
        // second of free fall is about 1.2 m, enough to take it from 0.5 to below zero.
        EngineObject.Destroy(floor.SceneObject);
        _host.RunFor(0.5);
        Assert.Equal(1, ballLog.Count("CollisionExit"));
        Assert.True(ball.Transform.Position.Y < 0f, "with the floor gone the ball falls again");
    }

    [Fact]
    public void ARamBetweenTwoMovingBodies_ReportsTheirRelativeSpeed()
    {
        var a = Make.BoxBody("a", new Vector3(-3, 0, 0), new Vector3(1, 1, 1));
        var b = Make.BoxBody("b", new Vector3(3, 0, 0), new Vector3(1, 1, 1));
        var logA = a.SceneObject.AddComponent<ContactLog>();
        var logB = b.SceneObject.AddComponent<ContactLog>();
        a.Velocity = new Vector3(3, 0, 0);
        b.Velocity = new Vector3(-2, 0, 0);

        _host.RunFor(2);

        Assert.Equal(1, logA.Count("CollisionEnter"));
        Assert.Equal(1, logB.Count("CollisionEnter"));
        // The bodies close at 3 + 2 = 5. By the time the log is read they have pushed each other,
        // so the collision has to carry the speed from before the push.
        Assert.Equal(5f, logA.Collisions[0].RelativeVelocity.Length(), 0.05f);
        Assert.Equal(5f, logB.Collisions[0].RelativeVelocity.Length(), 0.05f);
        Assert.Same(b, logA.Collisions[0].Rigidbody);
        // Each side's normal points from the other body towards itself.
        Assert.True(logA.Collisions[0].GetContact(0).Normal.X < -0.9f);
        Assert.True(logB.Collisions[0].GetContact(0).Normal.X > 0.9f);
        // The facing sides start 5 apart and meet after about 1 s, with a near x = 0 and b near x
        // = 1, so the contact lies around 0.5.
        Assert.InRange(logA.Collisions[0].GetContact(0).Point.X, -0.1f, 1.1f);
        Assert.True(a.Velocity.X < 3f && b.Velocity.X > -2f, "the bodies should have pushed each other");
    }

    [Fact]
    public void BodiesKeptInTouch_WhileCodeTurnsOneEachFrame_EnterOnlyOnce()
    {
        var a = Make.BoxBody("a", new Vector3(-1.5f, 0, 0), new Vector3(1, 1, 1));
        var b = Make.BoxBody("b", new Vector3(0, 0, 0), new Vector3(1, 1, 3));
        var log = a.SceneObject.AddComponent<ContactLog>();
        for (int i = 0; i < 100; i++)
        {
            // Set again each frame so that the box keeps pressing. The gap of 0.5 closes within
            // about 25 steps, and the rest of the 100 are spent in contact.
            a.Velocity = new Vector3(1, 0, 0);
            // Each write is a change by code to a touching body. It must not be taken for a
            // parting, which would add an exit and another enter.
            b.Transform.Rotation = MathEx.FromEuler(0, i * 0.2f, 0);
            _host.Step();
        }
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(0, log.Count("CollisionExit"));
    }

    [Fact]
    public void Raycasts_SkipMaskedLayers_TriggersOnRequest_AndTheColliderTheyStartIn()
    {
        // The front faces along the ray are at z = 1.5 for the zone, 2.5 for the box on layer 2,
        // 4.5 for near and 9.5 for far.
        int near = 8, far = 9;
        var nearBox = Make.StaticBox("near", new Vector3(0, 0, 5), Vector3.One, near);
        var farBox = Make.StaticBox("far", new Vector3(0, 0, 10), Vector3.One, far);
        var zone = Make.StaticBox("zone", new Vector3(0, 0, 2), Vector3.One);
        zone.IsTrigger = true;
        var ignored = Make.StaticBox("ignored", new Vector3(0, 0, 3), Vector3.One, 2);

        // The mask has one bit per layer, so this ray sees only layer 9 and passes everything in
        // front of the far box.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1 << far));
        Assert.Same(farBox, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 0.01f);
        Assert.Equal(-1f, hit.Normal.Z, 0.01f);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.Point);

        // With triggers left out the first hit is the near box, not the nearer one on layer 2,
        // because the default mask does not include that layer.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(nearBox, hit.Collider);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Same(zone, hit.Collider);
        // The near box begins at 4.5, just beyond the ray's length of 4.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, 1 << near));
        // The line runs in the gap between the near box's back at 5.5 and the far box's front at
        // 9.5. Stretching it to 9.6 is enough to hit.
        Assert.False(Engine.Physics.Linecast(new Vector3(0, 0, 6), new Vector3(0, 0, 9)));
        Assert.True(Engine.Physics.Linecast(new Vector3(0, 0, 6), new Vector3(0, 0, 9.6f), out hit) && hit.Collider == farBox);

        // The direction has length 7, so the query may not depend on a unit vector. Hits are
        // expected nearest first, and AllLayers brings in the box on layer 2.
        var all = Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ * 7f, 100f, Engine.Physics.AllLayers);
        Assert.Equal(new Collider[] { zone, ignored, nearBox, farBox }, all.Select(h => h.Collider));

        // From inside the near box the ray leaves it without a hit and goes on to the far one.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit));
        Assert.Same(farBox, hit.Collider);

        // A zero direction or a NaN input counts as a miss; it must neither throw nor report a
        // hit.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Engine.Physics.Raycast(new Vector3(float.NaN, 0, 0), new Vector3(0, float.NaN, 0), out _));
    }

    [Fact]
    public void OverlapSphere_FindsTheCollidersItTouches_InCreationOrder()
    {
        // Made before a, and expected before it in the result, although both are equally far from
        // the centre.
        var b = Make.StaticBox("b", new Vector3(2, 0, 0), Vector3.One, 8);
        var a = Make.StaticBox("a", new Vector3(-2, 0, 0), Vector3.One);
        a.IsTrigger = true;
        Make.StaticBox("far", new Vector3(6, 0, 0), Vector3.One);

        Assert.Equal(new Collider[] { b, a }, Engine.Physics.OverlapSphere(Vector3.Zero, 1.6f));
        Assert.Equal(new Collider[] { b }, Engine.Physics.OverlapSphere(Vector3.Zero, 1.6f, triggers: QueryTriggerInteraction.Ignore));
        // The inverted mask admits each layer but 8, which drops b and keeps the trigger.
        Assert.Equal(new Collider[] { a }, Engine.Physics.OverlapSphere(Vector3.Zero, 1.6f, ~(1 << 8)));
        // The nearest faces are at 1.5 on either side, so a radius of 1.6 reaches them and 1.4
        // does not.
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 1.4f));
        Assert.Equal(new Vector3(1.5f, 0, 0), b.ClosestPointOnBounds(Vector3.Zero));
        Assert.Equal(new Vector3(1.5f, -0.5f, -0.5f), b.Bounds.Min);
    }

    [Fact]
    public void ASpringPullsTwoBodiesTogether_AndItsForceFallsAsTheyMeet()
    {
        var a = Make.Ball("a", new Vector3(-5, 0, 0), gravity: false);
        var b = Make.Ball("b", new Vector3(5, 0, 0), gravity: false);
        var joint = a.SceneObject.AddComponent<SpringJoint>();
        joint.ConnectedBody = b;
        joint.Spring = 20f;
        joint.Damper = 4f;
        joint.MaxDistance = 2f;

        _host.Step();
        float first = joint.CurrentForce.Length();
        // The bodies are 10 apart and the spring is slack up to 2, so the stretch is 8 and the
        // force about 20 * 8 = 160.
        Assert.Equal(20f * 8f, first, 1f);
        Assert.True(joint.CurrentForce.X > 0f, "the force on the first body points at the second");

        _host.RunFor(4);
        float gap = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        // Two balls of radius 0.5 cannot come much closer than 1, and the spring stops pulling at
        // 2, so the gap has to settle around that range.
        Assert.InRange(gap, 0.95f, 3f);
        Assert.True(joint.CurrentForce.Length() < first / 10f, $"force {joint.CurrentForce.Length()} should have fallen from {first}");
        // Equal masses meet in the middle.
        Assert.Equal(0f, (a.Transform.Position.X + b.Transform.Position.X) / 2f, 0.05f);
    }

    [Fact]
    public void NothingMovesDuringAFullStop_AndEverythingResumesAfterIt()
    {
        var ball = Make.Ball("ball", new Vector3(0, 10, 0));
        var drifter = Make.BoxBody("drifter", new Vector3(5, 0, 0), Vector3.One);
        drifter.Velocity = new Vector3(1, 0, 0);
        _host.Step(5);
        var ballAt = ball.Transform.Position;
        var drifterAt = drifter.Transform.Position;

        // Both the time scale and the step length go to zero. The positions are then compared
        // without a tolerance, so even a tiny drift over the 50 frames fails the test.
        Time.TimeScale = 0f;
        Time.FixedDeltaTime = 0f;
        _host.Step(50);
        Assert.Equal(ballAt, ball.Transform.Position);
        Assert.Equal(drifterAt, drifter.Transform.Position);

        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
        _host.Step(10);
        Assert.True(ball.Transform.Position.Y < ballAt.Y - 0.1f);
        // Ten steps of 0.02 s at speed 1 give 0.2. This holds only if the velocity survived the
        // stop and the stopped frames are not caught up afterwards.
        Assert.Equal(drifterAt.X + 0.2f, drifter.Transform.Position.X, 0.01f);
        Assert.Equal(1f, drifter.Velocity.X, 0.001f);
    }

    [Fact]
    public void MovingABodysTransformByCode_TeleportsTheBody()
    {
        var body = Make.BoxBody("body", Vector3.Zero, Vector3.One);
        _host.Step();
        body.Transform.Position = new Vector3(20, 0, 0);

        // No step has run since the move, so the query itself has to see the new place.
        Assert.True(Engine.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(body.GetComponent<Collider>(), hit.Collider);
        _host.Step(5);
        Assert.Equal(new Vector3(20, 0, 0), body.Transform.Position);
        // A jump of 20 units must not be turned into speed, or the body would drift on from where
        // it was put.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void SwitchingIsTriggerAtRunTime_LetsABodyThroughAndStopsItAgain()
    {
        var floor = Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", new Vector3(0, 1, 0));
        _host.RunFor(2.5);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // The ball has to be asleep here, so that the switch below is tested on a body that must
        // first be woken.
        Assert.True(ball.IsSleeping, "the resting ball should have gone to sleep");

        floor.IsTrigger = true;
        _host.RunFor(0.6);
        // In 0.6 s it falls about 1.8 m from 0.5, well past the limit.
        Assert.True(ball.Transform.Position.Y < -0.6f, "the ball should fall through a trigger");
        Assert.Equal(1, floorLog.Count("TriggerEnter"));

        var ground = Make.StaticBox("ground", new Vector3(0, -20.5f, 0), new Vector3(10, 1, 10));
        // Switched on and off again before any step, so the collider must end up solid with
        // nothing left over from the trigger state.
        ground.IsTrigger = true;
        ground.IsTrigger = false;
        _host.RunFor(3);
        // The ground's top is at -20, so the ball rests near -19.5.
        Assert.InRange(ball.Transform.Position.Y, -19.55f, -19.45f);
    }

    [Fact]
    public void PairsWithATrigger_StayOutOfTheBroadPhasesWalk_WhileTheTriggerHearsWhatItHolds()
    {
        var zone = Make.StaticBox("zone", Vector3.Zero, new Vector3(6, 2, 2));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        // The balls sit at x = -2, 0 and 2 with radius 0.4. They lie inside the zone but do not
        // touch each other, so they add no pairs among themselves.
        for (int i = 0; i < 3; i++) Make.Ball("ball " + i, new Vector3(2f * i - 2f, 0, 0), 0.4f, gravity: false);
        var a = Make.BoxBody("a", new Vector3(0, 5, 0), Vector3.One);
        Make.BoxBody("b", new Vector3(0.5f, 5, 0), Vector3.One);
        var aLog = a.SceneObject.AddComponent<ContactLog>();

        // The pairs the step walks: the two boxes only while the zone is a trigger, and the zone's three as well once it is solid.
        (int withTrigger, int solid) Walked()
        {
            int withTrigger = 0, solid = 0;
            // Counts the pairs the tree offers now, without stepping. A pair goes under
            // withTrigger as soon as either shape is not solid.
            PhysicsSystem.Current.Worlds[0].World.DynamicTree.EnumerateOverlaps((p, q) =>
            {
                if (!((ColliderShape)p).Solid || !((ColliderShape)q).Solid) withTrigger++;
                else solid++;
            });
            return (withTrigger, solid);
        }

        _host.Step();
        Assert.Equal(3, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, aLog.Count("CollisionEnter"));
        // The zone has heard three balls enter, yet the tree offers only the pair a and b, so
        // trigger overlaps have to be found outside this walk.
        Assert.Equal((0, 1), Walked());

        zone.IsTrigger = false;
        _host.Step();
        // Turning solid ends the three trigger meetings and starts three collisions in the same
        // step.
        Assert.Equal(3, zoneLog.Count("TriggerExit"));
        Assert.Equal(3, zoneLog.Count("CollisionEnter"));
        // The box pair plus the zone's three balls.
        Assert.Equal((0, 4), Walked());

        zone.IsTrigger = true;
        _host.Step();
        // The log is not cleared, so this is the first three enters plus three new ones.
        Assert.Equal(6, zoneLog.Count("TriggerEnter"));
        Assert.Equal((0, 1), Walked());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoredLayerPairs_AndBodiesThatDetectNoCollisions_PassThrough(bool byLayer)
    {
        var floor = Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 13);
        var zone = Make.StaticBox("zone", new Vector3(0, -3, 0), new Vector3(10, 1, 10), layer: 13);
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", new Vector3(0, 1, 0));
        ball.SceneObject.Layer = 8;
        if (byLayer)
        {
            Engine.Physics.IgnoreLayerCollision(8, 13);
            // Asked with the layers swapped, since the rule holds for the pair whichever is named
            // first.
            Assert.True(Engine.Physics.GetIgnoreLayerCollision(13, 8));
        }
        else
        {
            ball.DetectCollisions = false;
        }

        _host.RunFor(1.5);
        // 1.5 s of free fall is about 11 m, so the ball has gone through both the floor and the
        // zone below it.
        Assert.True(ball.Transform.Position.Y < -4f);
        Assert.Empty(zoneLog.Events);
        // Neither setting hides the floor from queries; a ray still finds it on layer 13.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit) && hit.Collider == floor);
    }

    /// <summary>
    /// A layer set by code, or a change to what the layers meet, decides what the body meets from the next step on,
    /// whether it was awake or asleep: a body resting on the floor falls through it, one falling through lands.
    /// </summary>
    [Theory]
    [InlineData("layer", 0.5, true)]
    [InlineData("layer", 4.0, true)]
    [InlineData("layer back", 0.3, false)]
    [InlineData("layer back", 0.0, false)]
    [InlineData("rule", 0.5, true)]
    [InlineData("rule", 4.0, true)]
    [InlineData("rule back", 0.3, false)]
    public void ABodyMovedToAnotherLayerOrUnderAnotherRule_MeetsWhatItNowMeets(string change, double before, bool fallsThrough)
    {
        bool byRule = change.StartsWith("rule"), back = change.EndsWith("back");
        Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 13);
        // The pair starts out ignored except in the plain "rule" case, where the ball rests on
        // layer 8 until the rule changes. In the plain "layer" case the ball starts on layer 0, so
        // the ignored pair does not concern it yet.
        Engine.Physics.IgnoreLayerCollision(8, 13, !byRule || back);
        // The "back" cases start high enough to be still in the air when the change comes: 0.3 s
        // of fall from 3 leaves the ball near 2.55. The others start at rest on the floor.
        var ball = Make.Ball("ball", new Vector3(0, back ? 3f : 0.5f, 0));
        ball.SceneObject.Layer = byRule || back ? 8 : 0;
        // Half a second leaves the resting ball little time to settle, while 4 s gives it time to
        // fall asleep. With 0 the change comes before the body's first step.
        _host.RunFor(before);
        Assert.True(ball.Transform.Position.Y > 0.4f);

        if (byRule) Engine.Physics.IgnoreLayerCollision(8, 13, !back);
        else ball.SceneObject.Layer = back ? 0 : 8;
        _host.RunFor(2);

        if (fallsThrough) Assert.True(ball.Transform.Position.Y < -2f, $"the ball should have fallen through, at {ball.Transform.Position}");
        else Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void BodiesThatMeetOrPartInOneStep_AreHeardInTheOrderTheirCollidersWereMade()
    {
        var floor = Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        // Made in an order unlike their places along the floor.
        var balls = new[] { 6f, -9f, 0f, 12f, -3f }.Select((x, i) => Make.Ball("ball " + i, new Vector3(x, 2, 3 - i))).ToArray();
        // The expected order is by InstanceId, not by place or by the order in which the contacts
        // are found.
        var made = balls.Select(b => b.GetComponent<SphereCollider>()!).OrderBy(c => c.InstanceId).ToList();
        // The balls share one height and size, so they land in the same step and only the ordering
        // rule decides who is heard first.
        _host.RunFor(1.5);
        Assert.Equal(made, floorLog.Collisions.Select(c => c.Collider));

        // Lifting them all before a single step makes the five partings fall together as well.
        foreach (var b in balls) b.Transform.Position += new Vector3(0, 20, 0);
        _host.Step();
        Assert.Equal(made, floorLog.Exits.Select(c => c.Collider));
        // One enter and one exit for each ball and nothing else, so 10 events.
        Assert.Equal(balls.Length * 2, floorLog.Events.Count);
    }

    [Fact]
    public void ABodyThatRestsThenLandsElsewhere_IsGivenThePointsOfEachMeeting()
    {
        var floor = Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", new Vector3(-5, 1, 0));
        _host.RunFor(2);
        // Both meetings are between the same two colliders. Contact points kept from the first
        // would show up as x near -5 instead of 7.
        ball.Transform.Position = new Vector3(7, 1, 2);
        _host.RunFor(2);

        Assert.Equal(new[] { "CollisionEnter", "CollisionExit", "CollisionEnter" }, floorLog.Events);
        var first = floorLog.Collisions[0].GetContact(0).Point;
        var second = floorLog.Collisions[1].GetContact(0).Point;
        Assert.InRange(first.X, -5.1f, -4.9f);
        Assert.InRange(second.X, 6.9f, 7.1f);
        Assert.InRange(second.Z, 1.9f, 2.1f);
    }

    /// <summary>
    /// Each world's broad phase starts with room for a few hundred pairs. Bodies touching in pairs, all from the first
    /// step: every pair is heard, whether the set keeps its first size or has to grow while the step finds them.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(400)]
    public void EveryTouchingPairIsHeard_WhetherTheBroadPhaseKeepsItsFirstRoomOrGrowsInTheStep(int pairs)
    {
        var logs = new List<ContactLog>();
        for (int i = 0; i < pairs; i++)
        {
            // A grid 20 wide with 10 between places, so different pairs never touch. Integer
            // division gives the row: i = 45 lands at x = 50, z = 20.
            var at = new Vector3(i % 20 * 10, 0, i / 20 * 10);
            // Unit boxes 0.8 apart overlap by 0.2, so each pair touches from the first step.
            foreach (float dx in new[] { 0f, 0.8f })
                logs.Add(Make.BoxBody($"box {i}", at + new Vector3(dx, 0, 0), Vector3.One).SceneObject.AddComponent<ContactLog>());
        }
        _host.Step();
        // The boxes are not in the persistent scene's world. Single throws unless exactly one
        // other world exists.
        var tree = PhysicsSystem.Current.Worlds.Single(w => w.Scene != _host.Runtime.Scenes.PersistentScene).World.DynamicTree;

        Assert.All(logs, log => Assert.Equal(1, log.Count("CollisionEnter")));
        Assert.Equal(pairs, tree.HashSetInfo.Count);
        // The set is expected to be larger than its first size exactly when twice the number of
        // pairs exceeds that size.
        Assert.Equal(pairs * 2 > PairSetSize.Slots, tree.HashSetInfo.TotalSize > PairSetSize.Slots);
    }
}

/// <summary>
/// Both tests rest on Run returning text that depends only on the simulation. Each call creates and
/// disposes its own host, so no bodies or logs carry over between runs.
/// </summary>
public sealed class PhysicsReplayTests
{
    /// <summary>A small scene with stacking, a ram, a spring and a trigger, run for 3 s; the poses and what each body heard.</summary>
    private static string Run(bool threaded = false)
    {
        using var host = new HeadlessHost(0.02);
        // Set before anything is created. The rest of the scene is identical, so a difference
        // between the two texts comes from the threading.
        if (threaded) PhysicsSystem.Current.ThreadedBodies = 1;
        Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var zone = Make.StaticBox("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6));
        zone.IsTrigger = true;
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
            bodies.Add(Make.BoxBody("box" + i, new Vector3((i % 3) * 1.1f - 1f, 0.5f + (i / 3) * 1.05f, (i % 2) * 0.3f), Vector3.One, 1f, gravity: true));
        var ram = Make.Ball("ram", new Vector3(-8, 1, 0), 0.7f, 5f);
        ram.Velocity = new Vector3(12, 0, 0);
        bodies.Add(ram);
        var joint = bodies[11].SceneObject.AddComponent<SpringJoint>();
        joint.ConnectedAnchor = new Vector3(5, 6, 0);
        joint.Spring = 30f;
        var logs = bodies.Select(rb => rb.SceneObject.AddComponent<ContactLog>()).ToList();
        host.RunFor(3);
        var lines = new List<string>();
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Transform;
            // The R format round-trips a float, so even a difference in the last bit changes the
            // text.
            lines.Add($"{bodies[i].Name} {t.Position.X:R} {t.Position.Y:R} {t.Position.Z:R} {t.Rotation.W:R}");
            lines.Add(string.Join(",", logs[i].Events.Where(e => e != "TriggerStay")));
            lines.Add(string.Join(",", logs[i].Collisions.Select(c => $"{c.Collider.Name}:{c.RelativeVelocity.Length():R}")));
        }
        return string.Join("\n", lines);
    }

    [Fact]
    public void TheSameSceneRunTwice_GivesTheSamePosesAndEvents()
    {
        var first = Run();
        var second = Run();
        Assert.Contains("TriggerEnter", first);
        // The pose line has a space after the name, so "ram:" appears only if some body collided
        // with the ram. Together with the check above, this keeps two uneventful runs from passing
        // as equal.
        Assert.Contains("ram:", first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void TheSameSceneSteppedOnTheWorkerThreads_GivesTheSamePosesAndEventsAsOnOneThread() =>
        Assert.Equal(Run(), Run(threaded: true));
}
