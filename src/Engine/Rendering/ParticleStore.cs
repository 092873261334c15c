using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Broadside.Engine;

/// <summary>
/// An emitter's live particles, oldest first, one array a field. The live ones are the window from
/// <see cref="Start"/> to <see cref="End"/>: the spent oldest are dropped by moving the start, and new ones are added
/// at the end; the window goes back to the front of the arrays only when the end runs out of room.
/// <para>
/// While the particles fly straight (<see cref="Straight"/>), <see cref="Positions"/> holds where each started and
/// its position is worked out on reading, as the start plus its velocity times its age; a frame then only ages
/// them, one run of floats, and looks for those whose life ran out. Otherwise <see cref="Positions"/> holds where
/// each is now and the emitter moves them itself.
/// </para>
/// </summary>
internal sealed class ParticleStore : IReadOnlyList<Particle>
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Velocities = Array.Empty<Vector3>();
    public float[] Ages = Array.Empty<float>();
    public float[] Lifetimes = Array.Empty<float>();
    public int Start;
    public int End;
    private bool _straight = true;

    public int Count => End - Start;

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
            float sign = value ? -1f : 1f;
            for (int i = Start; i < End; i++) Positions[i] += Velocities[i] * (Ages[i] * sign);
        }
    }

    public Particle this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int i = Start + index;
            float age = Ages[i];
            var velocity = Velocities[i];
            var position = _straight ? Positions[i] + velocity * age : Positions[i];
            return new Particle { Position = position, Velocity = velocity, Age = age, Lifetime = Lifetimes[i] };
        }
    }

    public void Add(Vector3 position, Vector3 velocity, float lifetime)
    {
        if (End == Ages.Length) MakeRoom();
        Positions[End] = position;
        Velocities[End] = velocity;
        Ages[End] = 0f;
        Lifetimes[End] = lifetime;
        End++;
    }

    public void Clear() => Start = End = 0;

    /// <summary>
    /// Ages straight-flying particles by <paramref name="dt"/> seconds; those whose life ran out are dropped and the
    /// rest close up towards the newest in their order.
    /// </summary>
    public void Advance(float dt)
    {
        int count = Count;
        if (count == 0) return;
        var ages = Ages.AsSpan(Start, count);
        var lives = Lifetimes.AsSpan(Start, count);
        int spent = 0;
        int i = 0;
        if (Vector.IsHardwareAccelerated && count >= Vector<float>.Count)
        {
            var step = new Vector<float>(dt);
            var spentLanes = Vector<int>.Zero;
            var ageLanes = MemoryMarshal.Cast<float, Vector<float>>(ages);
            var lifeLanes = MemoryMarshal.Cast<float, Vector<float>>(lives);
            for (int k = 0; k < ageLanes.Length; k++)
            {
                var a = ageLanes[k] + step;
                ageLanes[k] = a;
                spentLanes -= Vector.GreaterThanOrEqual(a, lifeLanes[k]);
            }
            spent = Vector.Sum(spentLanes);
            i = ageLanes.Length * Vector<float>.Count;
        }
        for (; i < count; i++)
        {
            float a = ages[i] + dt;
            ages[i] = a;
            if (a >= lives[i]) spent++;
        }
        if (spent == 0) return;

        // Mostly the spent ones are the oldest: then the start moves past them and nothing is copied.
        int oldest = 0;
        while (oldest < count && ages[oldest] >= lives[oldest]) oldest++;
        if (oldest == spent)
        {
            Start += spent;
            return;
        }
        int kept = End;
        for (int j = End - 1; j >= Start; j--)
        {
            if (Ages[j] >= Lifetimes[j]) continue;
            kept--;
            if (kept == j) continue;
            Positions[kept] = Positions[j];
            Velocities[kept] = Velocities[j];
            Ages[kept] = Ages[j];
            Lifetimes[kept] = Lifetimes[j];
        }
        Start = kept;
    }

    // The window slides back to the front when at least a quarter of the arrays lies free (so a slide comes at most
    // every quarter's worth of new particles); otherwise they double.
    private void MakeRoom()
    {
        int count = Count;
        int size = Ages.Length;
        if (count > size - size / 4 || size == 0) size = Math.Max(16, size * 2);
        if (size != Ages.Length)
        {
            Positions = Moved(Positions, size);
            Velocities = Moved(Velocities, size);
            Ages = Moved(Ages, size);
            Lifetimes = Moved(Lifetimes, size);
        }
        else
        {
            Array.Copy(Positions, Start, Positions, 0, count);
            Array.Copy(Velocities, Start, Velocities, 0, count);
            Array.Copy(Ages, Start, Ages, 0, count);
            Array.Copy(Lifetimes, Start, Lifetimes, 0, count);
        }
        Start = 0;
        End = count;
    }

    private T[] Moved<T>(T[] from, int size)
    {
        var to = new T[size];
        Array.Copy(from, Start, to, 0, Count);
        return to;
    }

    public IEnumerator<Particle> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
