namespace Broadside.Engine;

/// <summary>The one random source of the game; seed it for a run that replays the same way.</summary>
public static class GameRandom
{
    private static Random s_random = new(Environment.TickCount);

    public static int Seed { get; private set; }

    public static void SetSeed(int seed)
    {
        Seed = seed;
        s_random = new Random(seed);
    }

    /// <summary>A whole number in [min, max) (min when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>A whole number in [min, max], both ends possible.</summary>
    public static int RangeInclusive(int min, int max) => max <= min ? min : s_random.Next(min, max + 1);

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // Map 2^24 + 1 equally likely steps onto the closed range.
        int step = s_random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
