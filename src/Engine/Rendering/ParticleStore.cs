using System.Collections;
using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// An emitter's live particles, oldest first, in one array (a particle's position, velocity, age and lifetime side
/// by side, so that a walk reads one run of memory). The live ones are the window from <see cref="Start"/> to
/// <see cref="End"/>: the spent oldest are dropped by moving the start, and new ones are added at the end; the window
/// goes back to the front of the array only when the end runs out of room.
/// </summary>
internal sealed class ParticleStore : IReadOnlyList<Particle>
{
    public Particle[] Items = Array.Empty<Particle>();
    public int Start;
    public int End;

    public int Count => End - Start;

    public Particle this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return Items[Start + index];
        }
    }

    public void Add(Vector3 position, Vector3 velocity, float lifetime)
    {
        if (End == Items.Length) MakeRoom();
        Items[End] = new Particle { Position = position, Velocity = velocity, Age = 0f, Lifetime = lifetime };
        End++;
    }

    public void Clear() => Start = End = 0;

    /// <summary>
    /// Ages and moves the particles by <paramref name="dt"/> seconds, newest first; those whose life ran out are
    /// dropped and the rest close up towards the newest in their order.
    /// </summary>
    public void Advance(float dt)
    {
        var items = Items;
        int kept = End;
        for (int i = End - 1; i >= Start; i--)
        {
            ref var p = ref items[i];
            float a = p.Age + dt;
            if (a >= p.Lifetime) continue;
            kept--;
            ref var to = ref items[kept];
            to.Position = p.Position + p.Velocity * dt;
            to.Age = a;
            if (kept == i) continue;
            to.Velocity = p.Velocity;
            to.Lifetime = p.Lifetime;
        }
        Start = kept;
    }

    // The window slides back to the front when at least a quarter of the array lies free (so a slide comes at most
    // every quarter's worth of new particles); otherwise it doubles.
    private void MakeRoom()
    {
        int count = Count;
        int size = Items.Length;
        if (count > size - size / 4 || size == 0) size = Math.Max(16, size * 2);
        if (size != Items.Length)
        {
            var to = new Particle[size];
            Array.Copy(Items, Start, to, 0, count);
            Items = to;
        }
        else
        {
            Array.Copy(Items, Start, Items, 0, count);
        }
        Start = 0;
        End = count;
    }

    public IEnumerator<Particle> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
