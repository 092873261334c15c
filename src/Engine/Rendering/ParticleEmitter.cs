using System.Numerics;

namespace Broadside.Engine;

/// <summary>A number of particles sent out at a time after the emitter starts playing.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count;
    /// <summary>How many times the burst fires; 0 fires it never.</summary>
    public int cycles = 1;
    /// <summary>Seconds between the cycles of the burst.</summary>
    public float repeatInterval = 0.01f;
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    public readonly float Fraction => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A small CPU particle system simulated in the per-frame update (scaled time). Particles leave along the object's
/// forward, inside a cone of <see cref="coneAngle"/> degrees, over an arc of <see cref="arc"/> degrees around it;
/// colour and size blend from start to end over each particle's life. Stopping ends the emission and lets the
/// running particles finish. With <see cref="externalForces"/> the enabled particle force fields draw the particles;
/// with <see cref="collision"/> a particle that meets a collider of the listed layers ends there, and the emitter
/// reports per struck object how many of its particles struck it in that frame.
/// </summary>
public sealed class ParticleEmitter : Component, IFetchAhead
{
    private static readonly RuntimeList<ParticleEmitter> s_enabled = new();
    private ParticleStore _particles = new();
    private bool _playing;
    private float _time;
    private float _emitDebt;
    private int[] _cyclesFired = Array.Empty<int>();
    private readonly Dictionary<SceneObject, int> _struck = new();
    private int _collisionMask;
    private bool _maskKnown;

    public bool playOnAwake = true;
    public bool loop = true;
    public float duration = 5f;
    /// <summary>Particles per second while playing.</summary>
    public float rate = 10f;
    public List<ParticleBurst> bursts = new();
    public float lifetime = 1f;
    public float speed = 5f;
    /// <summary>Half-angle in degrees of the cone around the forward.</summary>
    public float coneAngle = 25f;
    /// <summary>Degrees around the forward in which particles are sent (360: all round).</summary>
    public float arc = 360f;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float startSize = 0.3f;
    public float endSize = 0.3f;
    public int maxParticles = 1000;
    /// <summary>Share of its speed a particle loses per second.</summary>
    public float drag;
    public bool externalForces;
    public bool collision;
    /// <summary>The layers whose colliders stop the particles; none listed means every layer.</summary>
    public List<string> collidesWith = new();

    /// <summary>After a frame's movement: the struck object and the number of particles that struck it.</summary>
    public event Action<SceneObject, int>? Collided;

    internal static IReadOnlyList<ParticleEmitter> AllEnabled => s_enabled.Items;

    internal ParticleStore Particles => _particles;

    public bool IsPlaying => _playing;

    public int ParticleCount => _particles.Count;

    /// <summary>Still emitting or still showing particles.</summary>
    public bool HasLiveParticles => _playing || _particles.Count > 0;

    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.Fraction);

    public float SizeOf(in Particle p) => MathEx.Lerp(startSize, endSize, p.Fraction);

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        Wake();
        _time = 0f;
        _emitDebt = 0f;
        ResetBursts();
        var pose = new Pose(Transform);
        FireBursts(ref pose);
    }

    /// <summary>Ends the emission; the live particles run out unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    public void Emit(int count)
    {
        if (count <= 0) return;
        var pose = new Pose(Transform);
        Emit(count, ref pose);
    }

    // The emitter's world pose, read on the first particle sent in a frame and kept for the rest of that frame.
    private struct Pose(Transform transform)
    {
        private bool _known;
        private Vector3 _origin;
        private Quaternion _rotation;

        public void Get(out Vector3 origin, out Quaternion rotation)
        {
            if (!_known)
            {
                transform.GetWorldPose(out _origin, out _rotation);
                _known = true;
            }
            origin = _origin;
            rotation = _rotation;
        }
    }

    private void Emit(int count, ref Pose pose)
    {
        if (count <= 0) return;
        Wake();
        pose.Get(out var origin, out var rotation);
        for (int i = 0; i < count && _particles.Count < maxParticles; i++)
        {
            float polar = coneAngle * MathF.Sqrt(GameRandom.Value) * MathEx.Deg2Rad;
            float azimuth = Math.Clamp(arc, 0f, 360f) * GameRandom.Value * MathEx.Deg2Rad;
            float sinPolar = MathF.Sin(polar);
            var local = new Vector3(sinPolar * MathF.Cos(azimuth), sinPolar * MathF.Sin(azimuth), MathF.Cos(polar));
            _particles.Add(origin, Vector3.Transform(local, rotation) * speed, lifetime);
        }
    }

    protected override void OnEnable()
    {
        s_enabled.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        Stop(clear: true);
    }

    protected override void OnDestroy() => s_enabled.Remove(this);

    protected override void Update()
    {
        Simulate(Time.DeltaTime);
        // Spent: nothing to move and nothing to send until it plays or emits again.
        if (!_playing && _particles.Count == 0) EngineRuntime.Current.Callbacks.Park(this);
    }

    void IFetchAhead.FetchAhead() => _particles.FetchAhead();

    private void Wake()
    {
        if (UpdateParked) EngineRuntime.Current.Callbacks.Unpark(this);
    }

    /// <summary>Advances the emitter by the given seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Walked from the newest back, as ever; the particles that live on are packed towards the newest in their
        // order, and the spent ones (the oldest) are left behind the store's start, so nothing is shifted.
        if (_particles.Count > 0)
        {
            bool straight = !externalForces && !(drag > 0f) && !collision;
            if (_particles.Straight != straight) _particles.Straight = straight;
            if (straight) _particles.Advance(dt);
            else SimulateFull(dt);
        }
        if (!_playing) return;
        _time += dt;
        _emitDebt += Math.Max(0f, rate) * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        var pose = new Pose(Transform);
        Emit(n, ref pose);
        FireBursts(ref pose);
        if (_time >= duration && duration > 0f)
        {
            if (loop)
            {
                _time -= duration;
                ResetBursts();
                FireBursts(ref pose);
            }
            else
            {
                _playing = false;
            }
        }
    }

    // Forces, drag or collision: each particle moved in turn with each of them in its place, newest first.
    private void SimulateFull(float dt)
    {
        ref var store = ref _particles;
        store.CloseRun();
        var positions = store.Positions;
        var velocities = store.Velocities;
        var runs = store.Runs;
        int kept = store.End, keptRun = store.RunEnd;
        bool forces = externalForces, dragged = drag > 0f, collides = collision;
        float slowing = MathF.Max(0f, 1f - drag * dt);
        for (int r = store.RunEnd - 1; r >= store.RunStart; r--)
        {
            var run = runs[r];
            int from = store.RunBegin(r);
            float a = run.Age + dt;
            if (a >= run.Lifetime) continue;
            int top = kept;
            for (int i = run.End - 1; i >= from; i--)
            {
                var v = velocities[i];
                var p = positions[i];
                if (forces) v += ParticleForceField.AccelerationAt(p) * dt;
                if (dragged) v *= slowing;
                var next = p + v * dt;
                if (collides && Physics.Linecast(p, next, out var hit, CollisionMask, QueryTriggerInteraction.Ignore) && hit.Collider is { } struck)
                {
                    var who = struck.SceneObject;
                    _struck[who] = _struck.GetValueOrDefault(who) + 1;
                    continue;
                }
                kept--;
                positions[kept] = next;
                velocities[kept] = v;
            }
            if (kept == top) continue;
            runs[--keptRun] = new ParticleStore.Run { Age = a, Lifetime = run.Lifetime, End = top };
        }
        store.Start = kept;
        store.RunStart = keptRun;
        if (store.Count == 0) store.Clear();
        if (_struck.Count > 0) ReportCollisions();
    }

    private int CollisionMask
    {
        get
        {
            if (!_maskKnown)
            {
                _collisionMask = collidesWith.Count == 0 ? Physics.AllLayers : Layers.GetMask(collidesWith.ToArray());
                _maskKnown = true;
            }
            return _collisionMask;
        }
    }

    private void ReportCollisions()
    {
        int n = _struck.Count;
        var struck = System.Buffers.ArrayPool<KeyValuePair<SceneObject, int>>.Shared.Rent(n);
        int k = 0;
        foreach (var pair in _struck) struck[k++] = pair;
        _struck.Clear();
        try
        {
            for (int i = 0; i < n; i++) Collided?.Invoke(struck[i].Key, struck[i].Value);
        }
        finally
        {
            Array.Clear(struck, 0, n);
            System.Buffers.ArrayPool<KeyValuePair<SceneObject, int>>.Shared.Return(struck);
        }
    }

    private void ResetBursts()
    {
        if (_cyclesFired.Length != bursts.Count) _cyclesFired = new int[bursts.Count];
        else Array.Clear(_cyclesFired);
    }

    // A burst of several cycles fires again every repeat interval until its cycles are spent.
    private void FireBursts(ref Pose pose)
    {
        if (_cyclesFired.Length != bursts.Count) _cyclesFired = new int[bursts.Count];
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            float interval = MathF.Max(b.repeatInterval, 1e-4f);
            while (_cyclesFired[i] < b.cycles && b.time + _cyclesFired[i] * interval <= _time)
            {
                Emit(b.count, ref pose);
                _cyclesFired[i]++;
            }
        }
    }
}
