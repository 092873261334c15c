using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;

namespace Broadside.Bench;

/// <summary>
/// The floor a battle's frame is compared with: the physics world alone, holding the bodies the battle's world held at
/// one instant (ships, wreckage, whatever else: each with its pose, motion, settings and shapes, and the shapes without
/// a body such as the sea) and a given number of cannonballs (their bodies and trigger spheres) always in flight
/// between the lines. A ball that reaches the water is launched again from a random ship.
/// </summary>
internal sealed class PhysicsFloor : IDisposable
{
    private const float Flight = 1.4f;
    private readonly HeadlessHost _host;
    private readonly PhysicsClock _clock;
    private readonly List<Rigidbody> _balls = new();
    private readonly int _ships;
    private readonly Random _rng;

    public PhysicsFloor(WorldSnapshot world, string ballTag, int ships, int balls, int seed)
    {
        _host = new HeadlessHost(BattleField.FrameTime);
        _clock = new PhysicsClock(_host.Runtime);
        _ships = ships;
        _rng = new Random(seed);
        foreach (var s in world.StaticShapes)
        {
            var so = new SceneObject("Static") { Layer = s.Layer };
            so.Transform.SetPositionAndRotation(s.LocalPosition, s.LocalRotation);
            WorldSnapshot.AddShape(so, s, child: false);
        }
        _clock.StopAfterPhysics(_host.Runtime);
        int copied = 0;
        foreach (var b in world.Bodies)
        {
            if (b.Tag == ballTag) continue;
            var so = new SceneObject(b.Name) { Layer = b.Layer };
            so.SetActive(false);
            so.Transform.SetPositionAndRotation(b.Position, b.Rotation);
            foreach (var s in b.Shapes)
            {
                bool own = s.LocalPosition == Vector3.Zero && s.LocalRotation == Quaternion.Identity && so.GetComponent<Collider>() is null;
                WorldSnapshot.AddShape(so, s, child: !own);
            }
            var rb = so.AddComponent<Rigidbody>();
            Settings(rb, b.Mass, b.Drag, b.AngularDrag, b.UseGravity, b.Kinematic, b.Constraints);
            so.SetActive(true);
            if (!b.Kinematic)
            {
                rb.Velocity = b.Velocity;
                rb.AngularVelocity = b.AngularVelocity;
            }
            if (b.Sleeping) rb.Sleep();
            copied++;
        }
        Copied = copied;
        var frigate = Resources.Load<SceneObject>("Ships/Frigate") ?? throw new InvalidOperationException("no frigate template");
        var ballTemplate = frigate.GetComponent<ShootController>()?.BulletTemplate ?? throw new InvalidOperationException("the frigate carries no cannonball");
        var ballBody = ballTemplate.GetComponent<Rigidbody>() ?? throw new InvalidOperationException("the cannonball has no body");
        var ballShape = ballTemplate.GetComponent<SphereCollider>() ?? throw new InvalidOperationException("the cannonball has no sphere");
        for (int i = 0; i < balls; i++)
        {
            var so = new SceneObject("Ball " + i) { Layer = ballTemplate.Layer, Tag = ballTemplate.Tag };
            so.Transform.LocalScale = ballTemplate.Transform.LocalScale;
            var sphere = so.AddComponent<SphereCollider>();
            sphere.Radius = ballShape.Radius;
            sphere.IsTrigger = ballShape.IsTrigger;
            var rb = so.AddComponent<Rigidbody>();
            Settings(rb, ballBody.Mass, ballBody.Drag, ballBody.AngularDrag, ballBody.UseGravity, ballBody.IsKinematic, ballBody.Constraints);
            _balls.Add(rb);
            Launch(rb, (float)_rng.NextDouble() * Flight);
        }
        _host.Step(2);
    }

    private static void Settings(Rigidbody rb, float mass, float drag, float angularDrag, bool gravity, bool kinematic, RigidbodyConstraints constraints)
    {
        rb.Mass = mass;
        rb.Drag = drag;
        rb.AngularDrag = angularDrag;
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        rb.Constraints = constraints;
    }

    /// <summary>Bodies copied from the battle (the balls aside).</summary>
    public int Copied { get; }

    /// <summary>From a random ship to the one across from it, already the given seconds into its flight.</summary>
    private void Launch(Rigidbody ball, float into)
    {
        int i = _rng.Next(_ships);
        int across = Math.Min(i % 2 == 0 ? i + 1 : i - 1, _ships - 1);
        var from = BattleField.ShipPosition(i, _ships) + new Vector3(0, 2f, 0);
        var to = BattleField.ShipPosition(across, _ships) + new Vector3((float)_rng.NextDouble() * 6f - 3f, 0, 0);
        var g = Physics.Gravity;
        var v = (to - from) / Flight - g * (Flight / 2f);
        ball.Position = from + v * into + g * (into * into / 2f);
        ball.Velocity = v + g * into;
    }

    public void Step(int frames) => Measure(frames);

    public FrameStats Measure(int frames)
    {
        long physics = _clock.Ticks;
        var (ticks, bytes) = FrameStats.Time(_host, frames, _ =>
        {
            foreach (var b in _balls)
                if (b.Position.Y < 0.3f) Launch(b, 0f);
        });
        return new FrameStats(ticks, bytes, _clock.Ticks - physics, _balls.Count, 0) { Bodies = FrameStats.BodiesNow() };
    }

    public void Dispose() => _host.Dispose();
}
