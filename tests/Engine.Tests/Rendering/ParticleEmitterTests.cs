/*
 * Checks how a particle emitter emits, ages, moves, collides and clears its particles. Tests build
 * their emitter through Make, which switches it on only once it is configured, and then read the
 * live particles back. Where time has to pass, most tests advance the shared host. The comparison
 * with the stepped model instead calls Simulate with its own frame lengths and runs Step on a
 * parallel list, so both sides see the same births, time steps and drag.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own host,
    /// created before Make adds any object and disposed afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive while the component is added and set up, so activation already
    /// sees the final settings. Tests rely on this when they expect a burst at time 0 straight
    /// after Make, before any frame has run.
    /// </summary>
    private static ParticleEmitter Make(Action<ParticleEmitter> setup)
    {
        var so = new SceneObject("Effect");
        so.SetActive(false);
        var e = so.AddComponent<ParticleEmitter>();
        setup(e);
        so.SetActive(true);
        return e;
    }

    /// <summary>
    /// At 50 a second, 0.2 s gives about 10 particles. Once deaths balance births the count settles
    /// at rate times lifetime, 50 * 0.5 = 25. The ranges allow one either way for where frames
    /// fall.
    /// </summary>
    [Fact]
    public void Rate_and_lifetime_give_a_steady_count_and_stopping_lets_them_run_out()
    {
        var e = Make(e => { e.rate = 50f; e.lifetime = 0.5f; e.duration = 10f; });
        _host.RunFor(0.2);
        Assert.InRange(e.ParticleCount, 9, 11);
        _host.RunFor(1.0);
        Assert.InRange(e.ParticleCount, 24, 26);
        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.True(e.HasLiveParticles);
        // Slightly longer than the 0.5 s lifetime, so even a particle born just before Stop has
        // expired.
        _host.RunFor(0.52);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.HasLiveParticles);
    }

    // Each frame the oldest particles run out while new ones come: those that live on keep their order and their ages.
    [Fact]
    public void Particles_that_live_on_keep_their_order_and_age_while_the_oldest_run_out()
    {
        var e = Make(e => { e.rate = 100f; e.lifetime = 0.1f; e.duration = 10f; e.speed = 1f; });
        for (int frame = 0; frame < 30; frame++)
        {
            _host.Step();
            var ages = e.Particles.Select(p => p.Age).ToList();
            // OrderByDescending is stable, so particles of equal age pass; only a younger one
            // ahead of an older one fails.
            Assert.True(ages.SequenceEqual(ages.OrderByDescending(a => a)), $"frame {frame}: ages out of order: {string.Join(", ", ages)}");
            Assert.All(ages, a => Assert.True(a < 0.1f, $"frame {frame}: a particle of age {a} outlived its life"));
            // Without drag, distance from the emitter is age times speed, so a position paired
            // with another particle's age would show up here.
            Assert.All(e.Particles, p => Assert.Equal(p.Age * 1f, Vector3.Distance(p.Position, e.Transform.Position), 3));
        }
        Assert.InRange(e.ParticleCount, 8, 12);
    }

    // A particle as the emitter has always stepped it: its age and position summed frame by frame in floats.
    private sealed class Stepped
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime;
        /// <summary>
        /// Counts the frames survived; the position tolerance grows with it.
        /// </summary>
        public int Steps;
    }

    private static void Step(List<Stepped> model, float dt, float drag)
    {
        // Clamped at zero so that a large drag * dt halts a particle instead of reversing it. Drag
        // 0.5 over 0.1 s gives a factor of 0.95.
        float slowing = MathF.Max(0f, 1f - drag * dt);
        // Runs backwards so that RemoveAt shifts only entries already visited, and the survivors
        // keep their order.
        for (int i = model.Count - 1; i >= 0; i--)
        {
            var p = model[i];
            float a = p.Age + dt;
            // Death is tested before moving, and reaching the lifetime exactly counts: a life of
            // 0.05 ends in its first 0.1 s frame.
            if (a >= p.Lifetime) { model.RemoveAt(i); continue; }
            // Velocity is slowed before it moves the position, so the order of these two lines
            // affects the result.
            if (drag > 0f) p.Velocity *= slowing;
            p.Position += p.Velocity * dt;
            p.Age = a;
            p.Steps++;
        }
    }

    // Particles of mixed lives sent in most frames, over frames of uneven length: each frame the same particles live,
    // in the same order, at the same ages to the float (so each dies in the very frame it did when stepped), and
    // where they are is the stepped position within its rounding, drag or none, and across drag switched on and off.
    [Theory]
    [InlineData(0f, false, 4000)]
    [InlineData(0.5f, false, 1500)]
    [InlineData(0.5f, true, 1500)]
    public void Particles_age_and_die_in_the_frames_they_did_when_stepped(float drag, bool dragSwitches, int frames)
    {
        // With playOnAwake off, particles come only from the Emit calls below. At most 11 a frame
        // over 4000 frames is 44000, so the cap is never reached.
        var e = Make(e => { e.playOnAwake = false; e.speed = 6f; e.coneAngle = 60f; e.maxParticles = 100000; e.drag = drag; });
        var model = new List<Stepped>();
        // The fixed seed repeats the same births and frame lengths on each run.
        var random = new Random(11);
        float[] lives = { 0.9f, 0.5f, 0.3f, 1f, 7.3f, 0.05f };
        float[] steps = { 1f / 60f, 0.02f, 0.1f };
        for (int frame = 0; frame < frames; frame++)
        {
            // Toggles at frames 150, 450, 750 and so on, so particles alive at a switch have moved
            // under both settings.
            if (dragSwitches && frame % 300 == 150) e.drag = e.drag > 0f ? 0f : drag;
            int sent = random.Next(0, 12);
            for (int k = 0; k < sent; k++)
            {
                // Must be set before Emit, as the model takes its lifetime from the same field.
                e.lifetime = lives[random.Next(lives.Length)];
                e.Emit(1);
                // The newest particle is expected last, which lets the model append and still
                // match index for index.
                var born = e.Particles[e.ParticleCount - 1];
                model.Add(new Stepped { Position = born.Position, Velocity = born.Velocity, Lifetime = e.lifetime });
            }
            float dt = random.Next(4) == 0 ? random.NextSingle() * 0.05f : steps[random.Next(steps.Length)];
            e.Simulate(dt);
            // Takes e.drag rather than the parameter, so the model follows the switching.
            Step(model, dt, e.drag);
            Assert.Equal(model.Count, e.ParticleCount);
            for (int i = 0; i < model.Count; i++)
            {
                var p = e.Particles[i];
                var m = model[i];
                if (m.Age != p.Age || m.Lifetime != p.Lifetime) Assert.Fail($"frame {frame}, particle {i}: age {p.Age} of {p.Lifetime}, stepped {m.Age} of {m.Lifetime}");
                // The stepped sum gathers a rounding a frame; worked out from the start it does not.
                float near = 2e-7f * m.Steps * (1f + m.Position.Length());
                // For example, 100 steps at distance 9 from the origin allow 2e-7 * 100 * 10 =
                // 0.0002. The negated comparison also fails on NaN, which a plain greater-than
                // would let through.
                if (!(Vector3.Distance(m.Position, p.Position) <= near)) Assert.Fail($"frame {frame}, particle {i}: at {p.Position}, stepped to {m.Position}");
                if (m.Velocity != p.Velocity) Assert.Fail($"frame {frame}, particle {i}: velocity {p.Velocity}, stepped {m.Velocity}");
            }
        }
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_time_emitter_ends()
    {
        var e = Make(e =>
        {
            e.rate = 0f;
            e.loop = false;
            e.duration = 1f;
            e.lifetime = 5f;
            e.bursts = new List<ParticleBurst> { new() { time = 0f, count = 7 }, new() { time = 0.5f, count = 3 } };
        });
        Assert.Equal(7, e.ParticleCount);
        _host.RunFor(0.6);
        Assert.Equal(10, e.ParticleCount);
        _host.RunFor(0.6);
        Assert.False(e.IsPlaying);
        Assert.Equal(10, e.ParticleCount);
        // Playing again restarts the cycle without clearing: the ten particles, with lives of 5 s,
        // remain, and the burst at time 0 adds seven.
        e.Play();
        Assert.Equal(17, e.ParticleCount);
    }

    [Fact]
    public void A_burst_of_cycles_spreads_its_particles_over_the_duration()
    {
        var e = Make(e =>
        {
            e.rate = 0f;
            e.loop = false;
            e.duration = 1f;
            e.lifetime = 5f;
            // Fires at 0, 0.25, 0.5 and 0.75 s, hence two particles by 0.3 s and all four by 1.1
            // s.
            e.bursts = new List<ParticleBurst> { new() { count = 1, cycles = 4, repeatInterval = 0.25f } };
        });
        Assert.Equal(1, e.ParticleCount);
        _host.RunFor(0.3);
        Assert.Equal(2, e.ParticleCount);
        _host.RunFor(0.8);
        Assert.Equal(4, e.ParticleCount);
    }

    [Fact]
    public void A_force_field_draws_particles_into_a_collider_which_reports_them_per_object()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        target.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        target.AddComponent<ParticleForceField>().gravity = 30f;
        var reports = new List<(SceneObject, int)>();
        var e = Make(e =>
        {
            e.rate = 0f;
            e.loop = false;
            // With no starting speed, only the field can carry the particles to the box.
            e.speed = 0f;
            // Outlasts the 2 s run, so an empty emitter means the particles were removed by the
            // collision, not by age.
            e.lifetime = 10f;
            e.externalForces = true;
            e.collision = true;
            e.bursts = new List<ParticleBurst> { new() { count = 5 } };
        });
        e.Collided += (who, n) => reports.Add((who, n));
        _host.RunFor(2.0);
        Assert.Equal(0, e.ParticleCount);
        // Summed because the five may arrive over several callbacks.
        Assert.Equal(5, reports.Sum(r => r.Item2));
        Assert.All(reports, r => Assert.Same(target, r.Item1));
    }

    [Fact]
    public void Particles_leave_inside_the_cone_and_the_arc_and_fade_over_their_life()
    {
        var e = Make(e =>
        {
            e.rate = 0f;
            e.coneAngle = 20f;
            e.arc = 90f;
            e.speed = 4f;
            e.startColor = Color.White;
            e.endColor = new Color(1, 1, 1, 0);
            e.bursts = new List<ParticleBurst> { new() { time = 0f, count = 200 } };
        });
        e.Transform.EulerAngles = new Vector3(0, 90, 0); // forward is now +x
        // The burst already fired in Make, under the old rotation. Clearing and replaying gives
        // 200 particles launched along the new forward.
        e.Stop(clear: true);
        e.Play();
        foreach (var p in e.Particles)
        {
            Assert.Equal(4f, p.Velocity.Length(), 1e-3f);
            Assert.True(MathEx.Angle(p.Velocity, Vector3.UnitX) <= 20.01f);
            // The arc starts at the object's right (-z here) and turns towards its up.
            Assert.True(p.Velocity.Y >= -1e-4f && p.Velocity.Z <= 1e-4f, p.Velocity.ToString());
        }
        var first = e.Particles[0];
        // Halfway through life, alpha is halfway from 1 to 0.
        first.Age = first.Lifetime * 0.5f;
        Assert.Equal(0.5f, e.ColorOf(first).A, 1e-4f);
    }

    [Fact]
    public void Switching_the_object_off_clears_its_particles()
    {
        var e = Make(e => e.bursts = new List<ParticleBurst> { new() { time = 0f, count = 5 } });
        Assert.Equal(5, e.ParticleCount);
        // Unlike a plain Stop, which lets live particles run out, deactivation must remove them at
        // once.
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }
}
