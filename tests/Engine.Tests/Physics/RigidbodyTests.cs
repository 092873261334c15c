/*
 * Checks how Rigidbody answers forces, sleep, drag, constraints, non-finite numbers and kinematic
 * moves by stepping a headless engine and comparing velocities and poses with values worked out by
 * hand. The host supplies the running engine, so the bodies a test makes take part in it without
 * being passed along. A test builds its bodies, often through FreeBody, applies its inputs,
 * advances time with Step or RunFor and then reads the body back. Where two bodies share a test
 * but must not touch, one is moved away before time advances.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so a row starts with its own
    /// host. The expected values below rest on the step length of 0.02 s.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Angular drag is zeroed so that it cannot eat into the spins measured. The default mass of 2
    /// keeps mass-dependent results apart from the others: an impulse of 10 gives 5, a velocity
    /// change of 10 gives 10.
    /// </summary>
    private static Rigidbody FreeBody(float mass = 2f)
    {
        var rb = Make.BoxBody("body", Vector3.Zero, Vector3.One, mass);
        rb.AngularDrag = 0f;
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // F / m · dt = 10 / 2 · 0.02
    [InlineData(ForceMode.Acceleration, 0.2f)]   // a · dt
    [InlineData(ForceMode.Impulse, 5f)]          // J / m
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void EachForceMode_ChangesVelocityWithinTheNextStep(ForceMode mode, float expected)
    {
        var rb = FreeBody();
        var spun = FreeBody();
        // Both unit boxes are created at the origin; ten units apart they cannot collide, and a
        // collision would spoil the velocities read below.
        spun.Transform.Position = new Vector3(10, 0, 0);
        _host.Step();

        rb.AddForce(new Vector3(10, 0, 0), mode);
        spun.AddTorque(new Vector3(0, 0.3f, 0), mode);
        _host.Step();

        Assert.Equal(expected, rb.Velocity.X, 0.001f);
        Assert.Equal(0f, rb.Velocity.Y, 0.001f);
        Assert.True(spun.AngularVelocity.Y > 0f);
        Assert.Equal(0f, spun.Velocity.Length(), 0.001f);
        // A force lasts for one step only: were it still held, this second step would raise the
        // Force case from 0.1 to 0.2.
        _host.Step();
        Assert.Equal(expected, rb.Velocity.X, 0.001f);
    }

    /// <summary>A body asleep for a while costs the step nothing, yet everything that wakes it moves it as before.</summary>
    [Theory]
    [InlineData("velocity set")]
    [InlineData("impulse")]
    [InlineData("hit by a ball")]
    [InlineData("made kinematic and moved")]
    public void ABodyLongAsleep_MovesAgainWhenSomethingWakesIt(string poke)
    {
        var rb = FreeBody();
        _host.Step();
        rb.Sleep();
        _host.Step(10);
        Assert.True(rb.IsSleeping);
        // Compared exactly, since a sleeping body must not creep at all over the ten steps.
        Assert.Equal(Vector3.Zero, rb.Transform.Position);

        switch (poke)
        {
            // This case and the next share their checks because both give a speed of 3: the
            // impulse of 6 acts on a mass of 2.
            case "velocity set": rb.Velocity = new Vector3(3, 0, 0); break;
            case "impulse": rb.AddForce(new Vector3(6, 0, 0), ForceMode.Impulse); break;
            case "hit by a ball":
                // At 6 · 0.02 = 0.12 units a step from x = -3, the ball arrives only during
                // RunFor, so this case has no check right after the first step.
                var ball = Make.Ball("ball", new Vector3(-3, 0, 0), gravity: false);
                ball.Velocity = new Vector3(6, 0, 0);
                break;
            default:
                rb.IsKinematic = true;
                rb.MovePosition(new Vector3(0.1f, 0, 0));
                break;
        }
        _host.Step();
        if (poke is "velocity set" or "impulse")
        {
            Assert.Equal(3f, rb.Velocity.X, 0.001f);
            // The velocity contacts of that step report the body met with.
            Assert.Equal(3f, rb.PreStepVelocity.X, 0.001f);
        }
        _host.RunFor(1);

        Assert.False(rb.IsSleeping);
        if (poke == "made kinematic and moved") Assert.Equal(0.1f, rb.Transform.Position.X, 0.0001f);
        else Assert.True(rb.Transform.Position.X > 0.5f, $"the body stayed at {rb.Transform.Position.X}");
        // One single step and then a second of running make 1.02 s at speed 3, or 3.06 units. A
        // step lost to waking the body would leave it 0.06 short, outside the tolerance.
        if (poke is "velocity set" or "impulse") Assert.Equal(3f * 1.02f, rb.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void ForceAtAPointOffTheCentre_PushesAndTurns_AndLocalTorqueFollowsTheBody()
    {
        var rb = FreeBody(1f);
        // The yaw tells world space from local. Were the point taken as local, it would turn to
        // world -z, in line with the push, and give no spin; were the push local, it would send
        // the body along +x and leave Velocity.Z at 0.
        rb.Transform.Rotation = MathEx.FromEuler(0, 90, 0);
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        _host.Step();
        Assert.Equal(1f, rb.Velocity.Z, 0.001f);
        // A push along +z at +x turns the body about -y.
        Assert.True(rb.AngularVelocity.Y < -0.1f);

        var turned = FreeBody(1f);
        turned.Transform.Position = new Vector3(10, 0, 0);
        turned.Transform.Rotation = MathEx.FromEuler(0, 90, 0);
        // VelocityChange adds to the spin without regard to inertia. A unit cube of mass 1 has an
        // inertia of 1/6, so the same torque as an impulse would give 6, not 1.
        turned.AddRelativeTorque(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        _host.Step();
        // Local z of a body yawed by 90 degrees is world +x.
        Assert.Equal(1f, turned.AngularVelocity.X, 0.001f);
    }

    [Theory]
    [InlineData(2f, 2.5f)]  // halfway to the edge: half of 10 over a mass of 2
    [InlineData(5f, 0f)]    // beyond the radius
    public void AnExplosion_PushesAwayWithLinearFalloff(float distance, float expectedSpeed)
    {
        var rb = FreeBody();
        rb.Transform.Position = new Vector3(distance, 0, 0);
        // The falloff is measured to the body's centre, not its nearest face. At distance 2 the
        // face is 1.5 away, which would give 10 · (1 - 1.5 / 4) / 2 = 3.125 instead of the
        // expected 2.5.
        rb.AddExplosionForce(10f, Vector3.Zero, 4f, 0f, ForceMode.Impulse);
        _host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 0.001f);
    }

    [Fact]
    public void Drag_SlowsByTheConventionalFactorEachStep_AndSpinIsCapped()
    {
        var rb = FreeBody();
        rb.Drag = 1f;
        rb.MaxAngularVelocity = 1.3f;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 5, 0);
        _host.Step(50);
        // Each step divides the speed by 1 + drag · dt = 1.02, leaving about 3.715 after 50 steps.
        // The tolerance is tight enough to tell this from multiplying by 0.98 (about 3.642) or a
        // true exponential (about 3.679).
        Assert.Equal(10f * MathF.Pow(1f / 1.02f, 50), rb.Velocity.X, 0.01f);
        Assert.Equal(1.3f, rb.AngularVelocity.Length(), 0.01f);
    }

    [Fact]
    public void AnOffsetCentreOfMass_IsWhatTheBodyTurnsAbout_AndWhereAPushTurnsItFrom()
    {
        var spinner = FreeBody(1f);
        // The cap is lifted well above the spin of π, so that it cannot cut the half turn short.
        spinner.MaxAngularVelocity = 100f;
        spinner.CenterOfMass = new Vector3(1, 0, 0);
        spinner.AngularVelocity = new Vector3(0, MathF.PI, 0);
        // The shape stays where the object is.
        Assert.True(Engine.Physics.Raycast(new Vector3(0.4f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 0.001f);
        // x = 1.2 is outside the box's span of -0.5 to 0.5, but would be inside 0.5 to 1.5 if the
        // shape had moved along with its centre of mass.
        Assert.False(Engine.Physics.Raycast(new Vector3(1.2f, 5, 0), -Vector3.UnitY, out _));
        // Fifty steps make one second, and π radians a second for that long is half a turn.
        _host.Step(50);
        // Half a turn about the centre of mass at (1, 0, 0) carries the object's origin to (2, 0, 0).
        Assert.Equal(new Vector3(1, 0, 0), spinner.WorldCenterOfMass, new Near(0.01f));
        Assert.Equal(new Vector3(2, 0, 0), spinner.Transform.Position, new Near(0.05f));
        // Position must report the object's origin and not the centre of mass, which at this point
        // lies a whole unit away.
        Assert.Equal(spinner.Transform.Position, spinner.Position, new Near(1e-4f));

        var keel = FreeBody(1f);
        keel.Transform.Position = new Vector3(0, 0, 10);
        // The push at the origin acts 3 units above this centre, so its torque is (0, 3, 0) × (1,
        // 0, 0) = (0, 0, -3), hence the negative z spin expected below.
        keel.CenterOfMass = new Vector3(0, -3, 0);
        keel.AddForceAtPosition(new Vector3(1, 0, 0), keel.Transform.Position, ForceMode.Impulse);
        _host.Step();
        // A push above the centre of mass tips the body over about z.
        Assert.True(keel.AngularVelocity.Z < -0.01f);
        Assert.Equal(1f, keel.Velocity.X, 0.001f);
    }

    /// <summary>
    /// Tolerance applies to the straight-line distance between the points, not to each component by
    /// itself.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash, and no hash of their coordinates could
        /// promise that for near values, so it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void APlanarShip_StaysOnItsPlaneAndOnlyYaws()
    {
        var ship = Make.BoxBody("ship", new Vector3(0, 0, 0), new Vector3(1, 1, 3), gravity: true);
        // This leaves free only travel along x and z and the turn about y. Gravity, the upward
        // impulse and the x and z spin given below all press against the frozen axes.
        ship.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        ship.AngularVelocity = new Vector3(3, 1, 3);
        ship.AddForce(new Vector3(0, 50, 5), ForceMode.Impulse);
        _host.Step(60);

        var t = ship.Transform;
        Assert.Equal(0f, t.Position.Y, 0.0001f);
        Assert.True(t.Position.Z > 1f);
        Assert.Equal(1f, t.Up.Y, 0.0001f);
        Assert.Equal(0f, ship.AngularVelocity.X);
        Assert.Equal(0f, ship.AngularVelocity.Z);
        // The ship does not come from FreeBody, so its angular drag is not zeroed; the bound asks
        // only that more than half of the yaw of 1 is left.
        Assert.True(ship.AngularVelocity.Y > 0.5f);
    }

    [Fact]
    public void NonFiniteInputs_NeverReachTheBody()
    {
        var rb = FreeBody();
        // Only the bad component is dropped: the finite y of 1 in this same vector is what the
        // final velocity of (0, 1, 0) comes from.
        rb.AddForce(new Vector3(float.NaN, 1, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(float.PositiveInfinity, 0, 0));
        // The getter feeds the setter here, so a NaN let in once would be read back and carried
        // into later sums.
        rb.Velocity += new Vector3(0, 0, float.NaN);
        rb.AddExplosionForce(float.NaN, Vector3.Zero, 5f);
        rb.MovePosition(new Vector3(float.NaN, 0, 0));
        _host.Step(3);
        Assert.True(MathEx.IsFinite(rb.Transform.Position) && MathEx.IsFinite(rb.Transform.Rotation));
        Assert.Equal(new Vector3(0, 1, 0), rb.Velocity);
    }

    [Fact]
    public void AKinematicBodyMovedByMovePosition_ArrivesAndPushesADynamicOne()
    {
        var pusher = Make.BoxBody("pusher", new Vector3(-2, 0, 0), Vector3.One);
        pusher.IsKinematic = true;
        var ball = Make.Ball("ball", Vector3.Zero, gravity: false);
        var log = ball.SceneObject.AddComponent<ContactLog>();
        for (int i = 1; i <= 50; i++)
        {
            // Each target is worked out from the start, not from the last pose, so errors do not
            // add up. It moves 0.05 a step, or 2.5 units a second, and ends at -2 + 50 · 0.05 =
            // 0.5.
            pusher.MovePosition(new Vector3(-2 + i * 0.05f, 0, 0));
            _host.Step();
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 0.001f);
        // The pusher's front face ends at 0.5 + 0.5 = 1, so a ball centre short of 0.9 would mean
        // the box had passed into the ball.
        Assert.True(ball.Transform.Position.X > 0.9f, $"ball at {ball.Transform.Position}");
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    [Fact]
    public void CollidersOnChildren_MoveWithTheirBody_AndReportToBothObjects()
    {
        var root = Make.BoxBody("root", new Vector3(0, 5, 0), Vector3.One, gravity: true);
        var rootLog = root.SceneObject.AddComponent<ContactLog>();
        var child = new SceneObject("outrigger");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        var sphere = child.AddComponent<SphereCollider>();
        var childLog = child.AddComponent<ContactLog>();
        // The floor's top is at y = 0 and it spans only x = 2 to 4, so the outrigger at x = 3
        // comes down on it while the root's own box falls past its side.
        var floor = Make.StaticBox("floor", new Vector3(3, -0.5f, 0), new Vector3(2, 1, 2));

        Assert.True(Engine.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(sphere, hit.Collider);
        Assert.Same(root, hit.Rigidbody);
        Assert.Equal(5.5f, hit.Point.Y, 0.01f);
        Assert.Equal(new Vector3(3, 5, 0), sphere.Bounds.Center);

        // A turned child keeps its turn inside the body: hit along its long local x, miss along its thin local z.
        var plank = new SceneObject("plank");
        plank.Transform.SetParent(root.Transform, false);
        // Six units back, the plank is clear of the root's box and the sphere, so the downward
        // rays meet neither.
        plank.Transform.LocalPosition = new Vector3(0, 0, -6);
        plank.Transform.LocalRotation = MathEx.FromEuler(0, 45, 0);
        plank.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 0.2f);
        // Inside the plank's half length of 3. If the turn were lost, this point would lie about
        // 1.77 off the thin axis, far beyond its half width of 0.1, and the ray would miss.
        var along = plank.Transform.TransformPoint(new Vector3(2.5f, 0, 0));
        var across = plank.Transform.TransformPoint(new Vector3(0, 0, 2.5f));
        Assert.True(Engine.Physics.Raycast(along + Vector3.UnitY * 5, -Vector3.UnitY, out hit) && hit.Collider.SceneObject == plank);
        Assert.False(Engine.Physics.Raycast(across + Vector3.UnitY * 5, -Vector3.UnitY, out hit) && hit.Collider.SceneObject == plank);
        // The plank goes before time advances, so that neither its weight nor its contacts change
        // how the body lands.
        EngineObject.DestroyImmediate(plank);

        _host.RunFor(2);
        Assert.Equal(1, childLog.Count("CollisionEnter"));
        Assert.Equal(1, rootLog.Count("CollisionEnter"));
        Assert.Same(floor, rootLog.Collisions[0].Collider);
        // ThisCollider names the child's own shape even in the root's log, which is how a listener
        // on the body learns which part was struck.
        Assert.Same(sphere, rootLog.Collisions[0].ThisCollider);
    }

    /// <summary>
    /// A watched body is told after each step that leaves it at or below the depth, with the pose it was left at,
    /// never while above it; a dropped watch, or a body that leaves the world, is told nothing more.
    /// </summary>
    [Fact]
    public void AWatchedBody_IsToldAfterEachStepThatLeavesItBelowTheDepth_UntilTheWatchIsDropped()
    {
        var rb = FreeBody();
        rb.Transform.Position = new Vector3(0, 1, 0);
        // Falling 0.04 a step from y = 1, the body is at 0.96 after the first step and reaches the
        // depth at about the 25th, inside the 30 steps below.
        rb.Velocity = new Vector3(0, -2, 0);
        var told = new List<float>();
        rb.WatchDepth(0f, b => told.Add(b.Position.Y));
        _host.Step();
        Assert.Empty(told);

        _host.Step(30);
        Assert.NotEmpty(told);
        Assert.All(told, y => Assert.True(y <= 0f, $"told at {y}"));
        // Every step from the first below on, and the last with the pose the step left.
        Assert.Equal(rb.Position.Y, told[^1]);
        var heard = told.Count;
        _host.Step();
        Assert.Equal(heard + 1, told.Count);

        rb.WatchDepth(0f, null);
        _host.Step(3);
        Assert.Equal(heard + 1, told.Count);

        // The callback takes the body out of the world from within its own notice. The body is
        // already below the depth, so one step is enough to call it.
        rb.WatchDepth(0f, b => b.Enabled = false);
        _host.Step();
        Assert.False(rb.Enabled);
        var rest = rb.Transform.Position;
        _host.Step(5);
        // A body still simulated would have sunk another 5 · 0.04 = 0.2 units.
        Assert.Equal(rest, rb.Transform.Position);
    }
}
