using System.Globalization;

namespace Broadside.Bench;

/// <summary>
/// Repeats a measured round until the code under test has settled. Tiered compilation first runs quickly compiled
/// code and recompiles what is hot in the background only once no new code has been compiled for a while, so a run
/// can sit on a plateau of slow code for several rounds before it drops; a plateau alone is no sign of being warm.
/// </summary>
internal static class WarmUp
{
    /// <summary>
    /// Runs rounds, with a pause after each for the background compiler, until the best round has not improved by more
    /// than the tolerance for <paramref name="settle"/> rounds in a row; the median of those last rounds and the count.
    /// </summary>
    public static (double figure, int rounds, bool stable) UntilStable(Func<double> round, double tolerance = 0.05, int settle = 5, int max = 40, bool pause = true)
    {
        double best = double.PositiveInfinity;
        var recent = new List<double>();
        for (int i = 1; i <= max; i++)
        {
            double current = round();
            if (Environment.GetEnvironmentVariable("BENCH_DEBUG") is not null) Console.WriteLine($"  round {i}: {current:F4}");
            if (current < best * (1 - tolerance)) recent.Clear();
            best = Math.Min(best, current);
            recent.Add(current);
            if (recent.Count >= settle) return (Median(recent), i, true);
            if (pause) Thread.Sleep(150);
        }
        return (Median(recent), max, false);
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    public static string Describe(string what, (double figure, int rounds, bool stable) w, string unit) =>
        string.Create(CultureInfo.InvariantCulture, $"warm-up ({what}): {w.rounds} rounds, settled at {w.figure:F3} {unit}{(w.stable ? "" : " (NOT settled)")}");
}
