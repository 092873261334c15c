/*
 * Puts single components on bare objects and checks what each does to a transform, a body, a
 * collider or the log. Tests of spawners take a source object from Template, which parks it far
 * below, and count the results with All, which sees active clones only. Time passes only through
 * Host, by steps or until a condition holds; some handlers, such as the water's Enter, are called
 * directly. No mission is started, so each test creates what its component looks for.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Missions;

/// <summary>The small components that dress a mission scene, each by its rule.</summary>
public sealed class SceneBehaviourTests : GameFixture
{
    /// <summary>
    /// A body is made without gravity, so the template stays where it is parked instead of falling.
    /// </summary>
    private static SceneObject Template(string name, string tag = "Untagged", bool body = false)
    {
        var t = new SceneObject(name) { Tag = tag };
        if (body) t.AddComponent<Rigidbody>().UseGravity = false;
        // Out of the way: its copies are what count.
        t.Transform.Position = new Vector3(0f, -500f, 0f);
        return t;
    }

    private static float Yaw(Transform t) => MathEx.ToEuler(t.Rotation).Y;

    /// <summary>
    /// The template carries the same tag as its copies, so the "(Clone)" suffix tells them apart.
    /// Copies that are switched off are not counted.
    /// </summary>
    private static List<SceneObject> All(string tag) => SceneObject.FindGameObjectsWithTag(tag).Where(o => o.ActiveInHierarchy && o.Name.EndsWith("(Clone)")).ToList();

    [Fact]
    public void The_tower_drops_its_three_bombs_at_five_seven_and_nine_seconds_ten_units_above_itself()
    {
        var bomb = Template("Bomb", "Bomb");
        var tower = new SceneObject("Tower");
        tower.Transform.Position = new Vector3(3f, 2f, 4f);
        var d = tower.AddComponent<TowerDetonator>();
        d.bomb = bomb;
        var times = new List<double>();
        // The condition doubles as a probe: each time it is asked, it notes the time for every
        // bomb that is new since the last look. It runs on to 12 seconds, past the last drop at 9,
        // so a fourth bomb at 11 would be caught.
        Host.RunUntil(() =>
        {
            int n = All("Bomb").Count;
            while (times.Count < n) times.Add(Time.GameTimeExact);
            return Time.GameTimeExact > 12;
        }, 2000);
        Assert.Equal(3, times.Count);
        // Index 0, 1 and 2 give 5, 7 and 9 seconds, with 0.05 either way because times are seen
        // only when the condition is asked.
        for (int i = 0; i < 3; i++) Assert.InRange(times[i], 5 + 2 * i - 0.05, 5 + 2 * i + 0.05);
        // The tower stands at y 2, so ten units above it is 12.
        Assert.All(All("Bomb"), b => Assert.Equal(new Vector3(3f, 12f, 4f), b.Transform.Position));
    }

    [Fact]
    public void The_debris_spawner_throws_by_its_numbers_and_the_water_splashes_everything_but_bullets()
    {
        var plank = Template("Plank", "Debris", body: true);
        var spar = Template("Spar", "Spar", body: true);
        var spawner = new SceneObject("Wreck").AddComponent<DebrisSpawner>();
        spawner.debrisTemplates = new[] { plank, spar };
        // The arrays run parallel to debrisTemplates. A chance of 100 and equal minimum and
        // maximum take luck out of the counts: three planks and no spar.
        spawner.chance = new[] { 100f, 100f };
        spawner.min = new[] { 3, 0 };
        spawner.max = new[] { 3, 0 };
        spawner.forceMult = 4f;
        Host.Step();
        var planks = All("Debris");
        Assert.Equal(3, planks.Count);
        Assert.Empty(All("Spar"));
        // With a force of 4, the sideways speeds stay within 4 either way and the upward one lies
        // between 4 and 8, one to two times the force.
        Assert.All(planks, p =>
        {
            var v = p.GetComponent<Rigidbody>()!.Velocity;
            Assert.True(MathF.Abs(v.X) <= 4f && v.Y >= 4f && v.Y <= 8f && MathF.Abs(v.Z) <= 4f, $"velocity {v}");
        });

        var splash = Template("Splash", "Splash");
        splash.AddComponent<EffectPoolController>();
        // The pool has to exist before the first Enter, since the splash template is a pooled
        // effect.
        _ = new ObjectPool();
        var water = new SceneObject("Sea").AddComponent<SmartWater>();
        water.splashTemplates.Add(splash);
        water.useWaterDamping = true;
        var ship = new SceneObject("Ship") { Tag = "Ship" };
        var shipBody = ship.AddComponent<Rigidbody>();
        water.Enter(planks[0]);
        water.Enter(ship);
        water.Enter(new SceneObject("Ball") { Tag = "Bullet" });
        // Three things enter but only two splash, the one tagged Bullet being passed over.
        Assert.Equal(2, All("Splash").Count);
        // Damping reaches the debris and not the ship, although both have a body and
        // useWaterDamping is on.
        Assert.Equal((2f, 2f), (planks[0].GetComponent<Rigidbody>()!.Drag, planks[0].GetComponent<Rigidbody>()!.AngularDrag));
        Assert.Equal(0f, shipBody.Drag);
    }

    [Fact]
    public void The_water_extender_lays_squares_of_400_and_stretches_its_collider()
    {
        var square = Template("Square");
        var sea = new SceneObject("Sea");
        var box = sea.AddComponent<BoxCollider>();
        var ext = sea.AddComponent<WaterExtender>();
        (ext.square, ext.quantity, ext.coliderCenter, ext.coliderSize) = (square, 2u, new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        ext.RecreateSquares();
        // Squares lie at 400 and 800. The collider covers them and the first 400, so its depth is
        // 3 * 400 = 1200 and its centre moves to z 400.
        Assert.Equal(new[] { 400f, 800f }, ext.extraSquares!.Select(s => s.Transform.Position.Z));
        Assert.Equal((new Vector3(0f, -0.5f, 400f), new Vector3(400f, 1f, 1200f)), (box.Center, box.Size));
        // Rebuilding with none must drop the earlier squares and bring the depth back to 400, so
        // the stretch does not build up over calls.
        ext.quantity = 0;
        ext.RecreateSquares();
        Assert.Empty(ext.extraSquares!);
        Assert.Equal(new Vector3(400f, 1f, 400f), box.Size);
    }

    [Fact]
    public void Turning_props_turn_by_their_step_and_a_fixed_one_holds_its_rotation()
    {
        var rotor = new SceneObject("Rotor").AddComponent<TouchRotator>();
        rotor.RotateRightStart();
        rotor.RotateRightStart();
        Host.RunUntil(() => Host.Runtime.Time.FixedStepCount >= 5, 50);
        // The step count is read before the stop, so the turn can be judged against the fixed
        // steps that made it.
        long steps = Host.Runtime.Time.FixedStepCount;
        rotor.RotateStop();
        float after = Yaw(rotor.Transform);
        Host.Step(5);
        Assert.Equal(after, Yaw(rotor.Transform), 3);
        // Two starts give about 4 degrees a step, and one alone would fall short. The 3.9 and the
        // one step less leave room for rounding and for a start that takes hold a step late: after
        // 5 steps the yaw must exceed 15.6.
        Assert.True(after > 3.9f * (steps - 1), $"two starts add up: {after} after {steps} steps");

        var wheel = new SceneObject("Wheel").AddComponent<RotationScript>();
        wheel._speed = 3f;
        // The wheel turns per fixed step and a frame need not hold exactly one, so the expected
        // angle comes from the counter and not from the four frames.
        long before = Host.Runtime.Time.FixedStepCount;
        Host.Step(4);
        Assert.Equal(3f * (Host.Runtime.Time.FixedStepCount - before), Yaw(wheel.Transform), 2);

        var parent = new SceneObject("Mast");
        var flag = new SceneObject("Flag");
        flag.Transform.SetParent(parent.Transform);
        var fix = flag.AddComponent<FixRotation>();
        fix.useCustomRotation = true;
        fix.customRotation = new Vector3(0f, 30f, 0f);
        Host.Step();
        parent.Transform.Rotation = MathEx.FromEuler(0f, 90f, 0f);
        Host.Step();
        // This is the world yaw: a flag carried along by the mast's 90 degrees would read 120.
        Assert.Equal(30f, Yaw(flag.Transform), 2);
    }

    [Fact]
    public void A_model_swaps_at_the_first_ball_only_and_a_follower_keeps_over_the_player()
    {
        var prop = new SceneObject("Tower");
        var whole = new SceneObject("Whole");
        var broken = new SceneObject("Broken");
        whole.Transform.SetParent(prop.Transform);
        broken.Transform.SetParent(prop.Transform);
        broken.SetActive(false);
        prop.AddComponent<BoxCollider>().IsTrigger = true;
        var swapper = prop.AddComponent<ModelSwapper>();
        (swapper.onePiece, swapper.fractured) = (whole.Transform, broken.Transform);
        var ball = new SceneObject("Ball") { Tag = "Bullet" };
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity the ball keeps level and, from 5 units away at 20 a second, reaches the
        // prop in about a quarter of a second.
        body.UseGravity = false;
        ball.Transform.Position = new Vector3(0f, 0f, -5f);
        body.Velocity = new Vector3(0f, 0f, 20f);
        Assert.True(Host.RunUntil(() => swapper.switched, 100), "the ball did not break the prop");
        Assert.False(whole.ActiveSelf);
        Assert.True(broken.ActiveSelf);

        var ship = new SceneObject("Player");
        ship.AddComponent<PlayerController>();
        ship.Transform.Position = new Vector3(10f, 0f, 20f);
        var gull = new SceneObject("Gull");
        gull.Transform.Position = new Vector3(0f, 8f, 0f);
        gull.AddComponent<PlayerFollow>();
        // Nothing hands the gull its target, so the wait covers the time it needs to find the
        // player. It then takes the ship's x and z and keeps its own height of 8.
        Assert.True(Host.RunUntil(() => gull.Transform.Position.X == 10f, 200), "the follower never found the player");
        Assert.Equal(new Vector3(10f, 8f, 20f), gull.Transform.Position);
    }

    [Fact]
    public void Sand_swallows_a_broken_fortress_piece_a_unit_along_its_fall_in_a_second()
    {
        var sand = new SceneObject("Sand");
        sand.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        sand.AddComponent<StickySand>();
        var piece = new SceneObject("Wall") { Tag = "fortress_destructible" };
        piece.AddComponent<BoxCollider>();
        var rb = piece.AddComponent<Rigidbody>();
        piece.Transform.Position = new Vector3(0f, 3f, 0f);
        rb.Velocity = new Vector3(0f, -6f, 0f);
        // Turning kinematic is the sign of contact: from then on the sand moves the piece and
        // physics does not.
        Assert.True(Host.RunUntil(() => rb.IsKinematic, 200), "the piece never touched the sand");
        var touched = rb.Position;
        Assert.True(Host.RunUntil(() => Logs.Messages(LogLevel.Info).Contains(StickySand.BreakMessage), 200));
        Assert.False(rb.DetectCollisions);
        // Compared to one decimal, because the contact position is read only after the condition
        // has noticed the change. The distance is checked, not the direction.
        Assert.Equal(1f, Vector3.Distance(touched, rb.Position), 1);
    }

    /// <summary>
    /// The value is clamped to the input range first: 20 counts as 10 and gives 200, and -3 counts
    /// as 0 and gives 100. The last row has a falling output: 12.5 is a quarter of the way from 10
    /// to 20, so 1 goes down to 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, 5f, 0.5f)]
    [InlineData(0f, 10f, 100f, 200f, 20f, 200f)]
    [InlineData(0f, 10f, 100f, 200f, -3f, 100f)]
    [InlineData(10f, 20f, 1f, 0f, 12.5f, 0.75f)]
    public void Remap_carries_the_clamped_value_into_the_output_range(float inMin, float inMax, float outMin, float outMax, float value, float expected)
    {
        var r = new SceneObject("Remap").AddComponent<Remap>();
        (r.InMin, r.InMax, r.OutMin, r.OutMax, r.Value) = (inMin, inMax, outMin, outMax, value);
        Assert.Equal(expected, r.DoRemap(), 4);
    }

    [Fact]
    public void The_one_moment_props_do_their_one_thing()
    {
        // Skulls at every slot, under the spawner.
        var skull = Template("Skull");
        var rack = new SceneObject("Rack");
        var slots = new[] { new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 2f) }.Select(p => { var s = new SceneObject("Slot"); s.Transform.Position = p; return s.Transform; }).ToArray();
        var spawn = rack.AddComponent<SpawnObjectsAtPoints>();
        (spawn.skullTemplate, spawn.skullSlots) = (skull, slots);
        // A coin fountain at its rate; a spinning body within its bounds; a body stilled when switched off.
        var fountain = new SceneObject("Fountain");
        var ps = fountain.AddComponent<ParticleEmitter>();
        // Off at the start, so that IsPlaying further down can only come from the CoinGenerator.
        ps.playOnAwake = false;
        fountain.AddComponent<CoinGenerator>().particleCountPerSecond = 25;
        var spinner = new SceneObject("Spinner");
        spinner.AddComponent<Rigidbody>().UseGravity = false;
        spinner.AddComponent<InstantTorque>().rotationSpeed = 2f;
        var drifter = new SceneObject("Drifter");
        var drift = drifter.AddComponent<Rigidbody>();
        drift.UseGravity = false;
        drifter.AddComponent<ResetVelocity>();
        new SceneObject("Unlocker").AddComponent<FpsUnlocker>();
        var turned = new SceneObject("Buoy");
        turned.AddComponent<RandomRotator>();
        Host.Step(2);

        // The skulls must be children of the rack, in slot order and at the slots' world
        // positions.
        Assert.Equal(slots.Select(s => s.Position), rack.Transform.Children.Select(c => c.Position));
        Assert.Equal((25f, true), (ps.rate, ps.IsPlaying));
        var w = spinner.GetComponent<Rigidbody>()!.AngularVelocity;
        // Each axis is random within the rotation speed of 2, with 0.01 for rounding; no spin at
        // all would also fail.
        Assert.True(w != Vector3.Zero && MathF.Abs(w.X) <= 2.01f && MathF.Abs(w.Y) <= 2.01f && MathF.Abs(w.Z) <= 2.01f, $"spin {w}");
        // The velocity is given after the steps and no step follows, so switching the object off
        // must still the body at once.
        drift.Velocity = new Vector3(5f, 0f, 0f);
        drifter.SetActive(false);
        Assert.Equal(Vector3.Zero, drift.Velocity);
        Assert.Equal(160, FpsUnlocker.RequestedFrameRate);
        // The rotation is random, so only its unit length can be checked, which a valid rotation
        // must have.
        Assert.Equal(1f, turned.Transform.Rotation.Length(), 4);
    }
}
