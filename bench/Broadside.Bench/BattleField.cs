using System.Diagnostics;
using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Bench;

/// <summary>
/// A headless battle of frigates in two facing lines, every ship across from an enemy well inside its broadside
/// range, at 60 frames a second: the whole game loop, as a player's machine would run it without drawing.
/// </summary>
internal sealed class BattleField : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>Between the two lines: inside the broadside range (52) with room for the spread.</summary>
    public const float Gap = 30f;

    /// <summary>Between neighbours of one line: a frigate is 14.3 long.</summary>
    public const float Spacing = 18f;

    private readonly HeadlessHost _host;
    private readonly PhysicsClock _clock;
    private readonly SceneObject _ballTemplate;
    private int _sunk;

    public BattleField(int ships, int seed)
    {
        _host = new HeadlessHost(FrameTime);
        _clock = new PhysicsClock(_host.Runtime);
        var bus = FreshGame(seed);
        bus.AddListener(EventType.SHIP_DEAD, (t, s, p) => _sunk++);
        Sea(SeaSide(ships));
        _clock.StopAfterPhysics(_host.Runtime);
        var template = Resources.Load<SceneObject>("Ships/Frigate") ?? throw new InvalidOperationException("no frigate template");
        for (int i = 0; i < ships; i++)
        {
            var team = i % 2 == 0 ? TargetController.Team.Player : TargetController.Team.Enemy;
            var ship = EngineObject.Instantiate(template, ShipPosition(i, ships), MathEx.FromEuler(0, 90, 0));
            if (ship.GetComponent<TargetController>() is { } t) t.TeamID = team;
            if (ship.GetComponent<ShootController>() is { } s) s.TeamId = team;
        }
        new SceneObject("Pools").AddComponent<BroadsidePoolPlanner>();
        _host.Step();
        OutOfStep(seed);
        _ballTemplate = template.GetComponent<ShootController>()?.BulletTemplate ?? throw new InvalidOperationException("the frigate carries no cannonball");
    }

    public int Sunk => _sunk;

    /// <summary>
    /// Ships that have fought for a while reload out of step with each other: each side starts part way through its
    /// reload, so that the battle's load is steady rather than one broadside of every ship at the same frame.
    /// </summary>
    private static void OutOfStep(int seed)
    {
        var rng = new Random(seed);
        foreach (var shooter in EngineObject.FindObjectsByType<ShootController>())
        {
            float cooldown = shooter.StatController?.stat.cooldownTime.calc_v ?? 0f;
            foreach (var side in shooter.ShipSides) side.m_Time = (float)rng.NextDouble() * cooldown;
        }
    }

    /// <summary>Ship i of n: even ones in the player's line, odd ones across the gap, each pair face to face.</summary>
    public static Vector3 ShipPosition(int i, int ships)
    {
        int perLine = (ships + 1) / 2;
        float x = (i / 2 - (perLine - 1) / 2f) * Spacing;
        return new Vector3(x, 0f, i % 2 == 0 ? -Gap / 2 : Gap / 2);
    }

    /// <summary>
    /// A sea wide enough for both lines with room to spare on every side (4 km at the least): a ship beyond its edge
    /// would fight with nothing under it, its misses and its wreckage falling for ever instead of meeting the water.
    /// </summary>
    public static float SeaSide(int ships)
    {
        int perLine = (ships + 1) / 2;
        return MathF.Max(4000f, (perLine - 1) * Spacing + 1000f);
    }

    /// <summary>The game's singletons made afresh and the random seed set, as a new battle scene would find them.</summary>
    public static EventManager FreshGame(int seed)
    {
        GameRandom.SetSeed(seed);
        ForgetGame();
        var bus = new EventManager();
        _ = new ObjectPool();
        _ = new TimeManager();
        return bus;
    }

    /// <summary>The game's singletons let go of, so that nothing of an ended battle outlives it.</summary>
    public static void ForgetGame()
    {
        TargetController.ResetRegistry();
        EventManager.ResetInstance();
        ObjectPool.ResetInstance();
        TimeManager.ResetInstance();
    }

    /// <summary>A flat sea of the given side, its surface at height 0.</summary>
    public static void Sea(float side = 4000f)
    {
        var sea = new SceneObject("Sea") { Tag = "Water", Layer = Layers.NameToLayer("Water") };
        sea.Transform.Position = new Vector3(0, -0.5f, 0);
        sea.AddComponent<BoxCollider>().Size = new Vector3(side, 1, side);
    }

    public void Step(int frames) => _host.Step(frames);

    /// <summary>Cannonballs switched on now.</summary>
    public int BallsInFlight()
    {
        var pool = ObjectPool.Instance;
        if (pool is null || !pool.m_PoolDictionary.TryGetValue(_ballTemplate.InstanceId, out var balls)) return 0;
        int n = 0;
        foreach (var o in balls.Objects)
            if (EngineObject.IsAlive(o) && o.ActiveSelf) n++;
        return n;
    }

    public string BallTag => _ballTemplate.Tag;

    /// <summary>The world as it stood at an instant of a measured stretch, with the balls in flight around it.</summary>
    public sealed record Sample(WorldSnapshot World, double Balls);

    /// <summary>
    /// Steps the frames one at a time, timing each and counting what each allocates; between frames (untimed) it
    /// counts the balls in flight and, every second, the bodies. Given a list for <paramref name="samples"/>, it cuts
    /// the stretch into <paramref name="parts"/> equal parts and adds to it the world in the middle of each, with the
    /// balls in flight over that part on average: the bodies the battle's world held through the stretch, sinkings
    /// and all.
    /// </summary>
    public FrameStats Measure(int frames, List<Sample>? samples = null, int parts = 1)
    {
        long balls = 0, bodies = 0, partBalls = 0;
        int samplesTaken = 0;
        int sunkBefore = _sunk;
        long physics = _clock.Ticks;
        int start = FrameStats.BodiesNow();
        WorldSnapshot? taken = null;
        var (ticks, bytes) = FrameStats.Time(_host, frames, f =>
        {
            int inFlight = BallsInFlight();
            balls += inFlight;
            partBalls += inFlight;
            if (f % 60 == 0)
            {
                bodies += FrameStats.BodiesNow();
                samplesTaken++;
            }
            if (samples is null) return;
            int part = (int)((long)f * parts / frames), first = (int)((long)part * frames / parts), end = (int)((long)(part + 1) * frames / parts);
            if (f == (first + end) / 2) taken = WorldSnapshot.Take();
            if (f == end - 1)
            {
                samples.Add(new Sample(taken!, (double)partBalls / (end - first)));
                partBalls = 0;
            }
        });
        return new FrameStats(ticks, bytes, _clock.Ticks - physics, (double)balls / frames, _sunk - sunkBefore)
        {
            Bodies = FrameStats.BodiesNow(),
            BodiesAtStart = start,
            MeanBodies = samplesTaken == 0 ? 0 : (double)bodies / samplesTaken,
        };
    }

    public void Dispose()
    {
        _host.Dispose();
        ForgetGame();
    }
}

/// <summary>What a run of frames cost: time and allocation per frame, balls in flight on average, ships sunk.</summary>
internal sealed class FrameStats
{
    /// <summary>Steps the host frame by frame: the time and the bytes allocated of each frame; the action runs between frames, untimed.</summary>
    public static (long[] ticks, long[] bytes) Time(HeadlessHost host, int frames, Action<int> between)
    {
        var ticks = new long[frames];
        var bytes = new long[frames];
        for (int f = 0; f < frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            ticks[f] = t1 - t0;
            bytes[f] = a1 - a0;
            between(f);
        }
        return (ticks, bytes);
    }

    public FrameStats(long[] ticks, long[] bytes, long physicsTicks, double balls, int sunk)
    {
        Ticks = ticks;
        Bytes = bytes;
        PhysicsTicks = physicsTicks;
        MeanMs = ticks.Average() * 1000.0 / Stopwatch.Frequency;
        PhysicsMs = physicsTicks * 1000.0 / Stopwatch.Frequency / ticks.Length;
        var sortedTicks = ticks.Order().ToArray();
        P95Ms = sortedTicks[(int)(sortedTicks.Length * 0.95)] * 1000.0 / Stopwatch.Frequency;
        MedianMs = sortedTicks[sortedTicks.Length / 2] * 1000.0 / Stopwatch.Frequency;
        var sortedBytes = bytes.Order().ToArray();
        MedianBytes = sortedBytes[sortedBytes.Length / 2];
        MeanBytes = bytes.Average();
        Balls = balls;
        Sunk = sunk;
    }

    /// <summary>
    /// Runs one after another as one: their frames together, their physics steps added up, balls on average over the
    /// frames.
    /// </summary>
    public static FrameStats Join(IReadOnlyList<FrameStats> runs)
    {
        var ticks = runs.SelectMany(r => r.Ticks).ToArray();
        double balls = runs.Sum(r => r.Balls * r.Ticks.Length) / ticks.Length;
        return new FrameStats(ticks, runs.SelectMany(r => r.Bytes).ToArray(), runs.Sum(r => r.PhysicsTicks), balls, runs.Sum(r => r.Sunk));
    }

    public long[] Ticks { get; }
    public long[] Bytes { get; }
    public long PhysicsTicks { get; }

    public double MeanMs { get; }

    /// <summary>Rigid bodies switched on when the run ended.</summary>
    public int Bodies { get; init; }

    public int BodiesAtStart { get; init; }

    /// <summary>Rigid bodies switched on, on average over the run (counted once a second).</summary>
    public double MeanBodies { get; init; }

    /// <summary>The median frame's time.</summary>
    public double MedianMs { get; }

    public static int BodiesNow() => EngineObject.FindObjectsByType<Rigidbody>().Count(b => b.Enabled);

    /// <summary>Of the mean frame, the physics steps (with the contact hooks they call).</summary>
    public double PhysicsMs { get; }
    public double P95Ms { get; }
    public long MedianBytes { get; }
    public double MeanBytes { get; }
    public double Balls { get; }
    public int Sunk { get; }
}

/// <summary>
/// Times a runtime's physics steps: its first hook is added before the physics world's (which comes with the first
/// collider), its second after it, and both run in that order each step.
/// </summary>
internal sealed class PhysicsClock
{
    private long _start;

    public PhysicsClock(EngineRuntime runtime) => runtime.PhysicsStep += _ => _start = Stopwatch.GetTimestamp();

    public long Ticks { get; private set; }

    public void StopAfterPhysics(EngineRuntime runtime) => runtime.PhysicsStep += _ => Ticks += Stopwatch.GetTimestamp() - _start;
}
