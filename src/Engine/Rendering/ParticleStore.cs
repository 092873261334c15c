using System.Collections;
using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// An emitter's live particles, oldest first, one array a field. The live ones are the window from
/// <see cref="Start"/> to <see cref="End"/>: the spent oldest are dropped by moving the start, and new ones are added
/// at the end; the window goes back to the front of the arrays only when the end runs out of room.
/// <para>
/// Particles sent between the same two frames with the same lifetime age alike to the float, so they are kept as one
/// run with one age: a frame ages each run and drops those whose life ran out, whatever the number of particles in
/// them. While the particles fly straight (<see cref="Straight"/>), <see cref="Positions"/> holds where each started
/// and its position is worked out on reading, as the start plus its velocity times its age; otherwise it holds where
/// each is now and the emitter moves them itself.
/// </para>
/// <para>
/// A value held inside its emitter, so that the per-frame look at hundreds of emitters reads each one's particle
/// counts in the emitter itself: whoever changes it works on the emitter's own (a copy is for reading).
/// </para>
/// </summary>
internal struct ParticleStore : IReadOnlyList<Particle>
{
    /// <summary>A run of particles of one age and lifetime, ending (exclusive) at <see cref="End"/>.</summary>
    public struct Run
    {
        public float Age;
        public float Lifetime;
        public int End;
    }

    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Velocities = Array.Empty<Vector3>();
    public int Start;
    public int End;

    /// <summary>
    /// The runs, oldest first, in the window from <see cref="RunStart"/> to <see cref="RunEnd"/>. Made with the store,
    /// so that the two lie side by side in memory for the per-frame look at them.
    /// </summary>
    public Run[] Runs = new Run[4];
    public int RunStart;
    public int RunEnd;

    // The newest run still takes particles: no frame has aged it yet.
    private bool _open;
    private bool _straight = true;
    private int _hint;

    public ParticleStore()
    {
    }

    public readonly int Count => End - Start;

    /// <summary>Asks for the runs and the place of the next particle ahead of a frame's work on them.</summary>
    public readonly void FetchAhead()
    {
        MemoryHint.FetchRange(Runs, RunStart, RunEnd);
        MemoryHint.FetchRange(Positions, End, End + 1);
        MemoryHint.FetchRange(Velocities, End, End + 1);
    }

    /// <summary>Where run <paramref name="r"/>'s particles begin.</summary>
    public readonly int RunBegin(int r) => r == RunStart ? Start : Runs[r - 1].End;

    /// <summary>
    /// Whether <see cref="Positions"/> holds start positions (straight flight) or present ones; switching turns the
    /// live particles' positions from one into the other.
    /// </summary>
    public bool Straight
    {
        get => _straight;
        set
        {
            if (value == _straight) return;
            _straight = value;
            for (int r = RunStart; r < RunEnd; r++)
            {
                float moved = value ? -Runs[r].Age : Runs[r].Age;
                for (int i = RunBegin(r); i < Runs[r].End; i++) Positions[i] += Velocities[i] * moved;
            }
        }
    }

    public Particle this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int i = Start + index;
            ref var run = ref Runs[RunOf(i)];
            var velocity = Velocities[i];
            var position = _straight ? Positions[i] + velocity * run.Age : Positions[i];
            return new Particle { Position = position, Velocity = velocity, Age = run.Age, Lifetime = run.Lifetime };
        }
    }

    // Readers mostly walk the particles in order: the run found last, or the next one, is tried before a search.
    private int RunOf(int i)
    {
        int h = _hint;
        if (h >= RunStart && h < RunEnd && i < Runs[h].End && i >= RunBegin(h)) return h;
        if (h + 1 >= RunStart && h + 1 < RunEnd && i < Runs[h + 1].End && i >= RunBegin(h + 1)) return _hint = h + 1;
        int lo = RunStart, hi = RunEnd - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Runs[mid].End > i) hi = mid;
            else lo = mid + 1;
        }
        return _hint = lo;
    }

    public void Add(Vector3 position, Vector3 velocity, float lifetime)
    {
        if (End == Positions.Length) MakeRoom();
        Positions[End] = position;
        Velocities[End] = velocity;
        End++;
        if (_open && BitConverter.SingleToInt32Bits(Runs[RunEnd - 1].Lifetime) == BitConverter.SingleToInt32Bits(lifetime))
        {
            Runs[RunEnd - 1].End = End;
            return;
        }
        if (RunEnd == Runs.Length) MakeRunRoom();
        Runs[RunEnd++] = new Run { Age = 0f, Lifetime = lifetime, End = End };
        _open = true;
    }

    public void Clear()
    {
        Start = End = 0;
        RunStart = RunEnd = 0;
        _open = false;
    }

    /// <summary>A frame begins: the particles sent from now on start a run of their own.</summary>
    public void CloseRun() => _open = false;

    /// <summary>
    /// Ages straight-flying particles by <paramref name="dt"/> seconds; those whose life ran out are dropped and the
    /// rest close up towards the newest in their order.
    /// </summary>
    public void Advance(float dt)
    {
        _open = false;
        var runs = Runs;
        int spent = 0;
        for (int r = RunStart; r < RunEnd; r++)
        {
            float a = runs[r].Age + dt;
            runs[r].Age = a;
            if (a >= runs[r].Lifetime) spent++;
        }
        if (spent == 0) return;

        // Mostly the spent ones are the oldest: then the start moves past them and nothing is copied.
        int oldest = RunStart;
        while (oldest < RunEnd && runs[oldest].Age >= runs[oldest].Lifetime) oldest++;
        if (oldest - RunStart == spent)
        {
            Start = runs[oldest - 1].End;
            RunStart = oldest;
            if (RunStart == RunEnd) Clear();
            return;
        }
        int kept = End, keptRun = RunEnd;
        for (int r = RunEnd - 1; r >= RunStart; r--)
        {
            var run = runs[r];
            if (run.Age >= run.Lifetime) continue;
            int from = RunBegin(r), n = run.End - from;
            kept -= n;
            if (kept != from)
            {
                Array.Copy(Positions, from, Positions, kept, n);
                Array.Copy(Velocities, from, Velocities, kept, n);
            }
            run.End = kept + n;
            runs[--keptRun] = run;
        }
        Start = kept;
        RunStart = keptRun;
        if (RunStart == RunEnd) Clear();
    }

    // The window slides back to the front when at least a quarter of the arrays lies free (so a slide comes at most
    // every quarter's worth of new particles); otherwise they double.
    private void MakeRoom()
    {
        int count = Count;
        int size = Positions.Length;
        if (count > size - size / 4 || size == 0) size = Math.Max(16, size * 2);
        if (size != Positions.Length)
        {
            Positions = Moved(Positions, Start, count, size);
            Velocities = Moved(Velocities, Start, count, size);
        }
        else
        {
            Array.Copy(Positions, Start, Positions, 0, count);
            Array.Copy(Velocities, Start, Velocities, 0, count);
        }
        for (int r = RunStart; r < RunEnd; r++) Runs[r].End -= Start;
        Start = 0;
        End = count;
    }

    private void MakeRunRoom()
    {
        int count = RunEnd - RunStart;
        int size = Runs.Length;
        if (count > size - size / 4 || size == 0) size = Math.Max(4, size * 2);
        if (size != Runs.Length) Runs = Moved(Runs, RunStart, count, size);
        else Array.Copy(Runs, RunStart, Runs, 0, count);
        _hint -= RunStart;
        RunStart = 0;
        RunEnd = count;
    }

    private static T[] Moved<T>(T[] from, int start, int count, int size)
    {
        var to = new T[size];
        Array.Copy(from, start, to, 0, count);
        return to;
    }

    public IEnumerator<Particle> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
