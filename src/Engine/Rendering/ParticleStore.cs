using System.Collections;
using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// An emitter's live particles, oldest first, one array per field. The live ones are the window from
/// <see cref="Start"/> to <see cref="End"/>: the spent oldest are dropped by moving the start, and new ones are added at
/// the end; the window goes back to the front of the arrays only when the end runs out of room.
/// </summary>
internal sealed class ParticleStore : IReadOnlyList<Particle>
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Velocities = Array.Empty<Vector3>();
    public float[] Ages = Array.Empty<float>();
    public float[] Lifetimes = Array.Empty<float>();
    public int Start;
    public int End;

    public int Count => End - Start;

    public Particle this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int i = Start + index;
            return new Particle { Position = Positions[i], Velocity = Velocities[i], Age = Ages[i], Lifetime = Lifetimes[i] };
        }
    }

    public void Add(Vector3 position, Vector3 velocity, float lifetime)
    {
        if (End == Positions.Length) MakeRoom();
        Positions[End] = position;
        Velocities[End] = velocity;
        Ages[End] = 0f;
        Lifetimes[End] = lifetime;
        End++;
    }

    public void Clear() => Start = End = 0;

    /// <summary>
    /// Ages and moves the particles by <paramref name="dt"/> seconds, newest first; those whose life ran out are
    /// dropped and the rest close up towards the newest in their order.
    /// </summary>
    public void Advance(float dt)
    {
        var pos = Positions;
        var vel = Velocities;
        var age = Ages;
        var life = Lifetimes;
        int kept = End;
        for (int i = End - 1; i >= Start; i--)
        {
            float a = age[i] + dt;
            if (a >= life[i]) continue;
            kept--;
            age[kept] = a;
            pos[kept] = pos[i] + vel[i] * dt;
            if (kept == i) continue;
            vel[kept] = vel[i];
            life[kept] = life[i];
        }
        Start = kept;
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
