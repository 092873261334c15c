using System.Globalization;
using Broadside.Engine;

namespace Broadside.Bench;

/// <summary>
/// Frigates in two facing lines, every one within broadside range of an enemy, fighting headless at 60 frames a
/// second: the mean and median cost of a frame against the 16.7 ms budget at 10 to 1,000 ships (or the counts given),
/// how it grows, what a steady frame allocates, and the floor it is compared with: the physics world alone holding
/// the bodies the battle's world held through the measured stretch (ships, wreckage and the rest, both counts
/// printed): the world is taken every 5 s of the stretch, and each is stepped for its 5 s with as many balls in flight
/// as the battle had then. Each size is measured from 30 s to 90 s of its battle, the stretch in which the first ships
/// sink, several times over, the sizes taking turns; the fastest pass counts. The figure is the frame's cost at 160
/// ships as a multiple of that floor.
/// </summary>
public sealed class BattleBenchmark : ISizedBenchmark
{
    private const double BudgetMs = 16.7;
    private const double LeadInSeconds = 30;
    private const double MeasuredSeconds = 60;
    private static readonly int[] DefaultSizes = { 10, 20, 40, 80, 160, 500, 1000 };

    public string Name => "battle";

    private static int Frames(double seconds) => (int)Math.Round(seconds / BattleField.FrameTime);

    private static int Passes(int ships) => ships <= 160 ? 5 : 3;

    private static (FrameStats battle, List<BattleField.Sample> worlds, string ballTag) Fight(int ships, double seconds)
    {
        Settle();
        using var battle = new BattleField(ships, 7);
        battle.Step(Frames(LeadInSeconds));
        var worlds = new List<BattleField.Sample>();
        var stats = battle.Measure(Frames(seconds), worlds, Parts(seconds));
        return (stats, worlds, battle.BallTag);
    }

    /// <summary>One world taken every 5 s of the stretch.</summary>
    private static int Parts(double seconds) => Math.Max(1, (int)Math.Round(seconds / 5));

    /// <summary>
    /// The floor of a stretch: for each world taken in it, the physics world alone holding that world's bodies with its
    /// balls in flight, for that world's share of the stretch; the runs joined as one. The bodies copied, on average.
    /// </summary>
    private static FrameStats Floor(List<BattleField.Sample> worlds, string ballTag, int ships, double seconds, out double copied)
    {
        var runs = new List<FrameStats>();
        long copies = 0;
        int frames = Frames(seconds), done = 0;
        for (int k = 0; k < worlds.Count; k++)
        {
            Settle();
            using var floor = new PhysicsFloor(worlds[k].World, ballTag, ships, (int)Math.Round(worlds[k].Balls), 7);
            copies += floor.Copied;
            floor.Step(Frames(2));
            int share = (int)((long)(k + 1) * frames / worlds.Count) - done;
            done += share;
            runs.Add(floor.Measure(share));
        }
        copied = (double)copies / worlds.Count;
        return FrameStats.Join(runs);
    }

    /// <summary>
    /// Collects what earlier passes left (a battle of another size, say) before a battle or a floor is built, so that
    /// no pass pays for the garbage of the one before it; what a battle leaves on the heap in its own lead-in stays,
    /// as it would in the game.
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    public void Run() => Run(DefaultSizes);

    public void Run(IReadOnlyList<int> sizes)
    {
        Log.ConsoleEnabled = false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Whole battles, sinkings included, so that every path the measured ones take is compiled.
        var warmBattle = WarmUp.UntilStable(() => Fight(20, MeasuredSeconds).battle.MeanMs);
        Console.WriteLine(WarmUp.Describe("whole 20-ship battles", warmBattle, "ms a frame"));
        var (_, warmWorlds, warmTag) = Fight(40, 10);
        var warmFloor = WarmUp.UntilStable(() => Floor(warmWorlds, warmTag, 40, 10, out _).MeanMs);
        Console.WriteLine(WarmUp.Describe("40-ship physics floor, 10 s", warmFloor, "ms a frame"));

        // Each size is fought several times (the same battle each time: one seed) and the fastest pass is kept: the
        // rest of the machine can only ever add time, so the fastest is the nearest to what the code costs. The sizes
        // take turns, a pass of each in every round, so that a machine slowing down or speeding up over the run
        // weighs on every size alike and the growth from one size to the next is not the machine's.
        var ordered = sizes.Distinct().Order().ToList();
        var passes = ordered.ToDictionary(n => n, _ => (battles: new List<(FrameStats stats, List<BattleField.Sample> worlds, string tag)>(), floors: new List<(FrameStats stats, double copied)>()));
        for (int round = 0; ordered.Any(n => round < Passes(n)); round++)
        {
            foreach (int n in ordered)
            {
                if (round >= Passes(n)) continue;
                var fought = Fight(n, MeasuredSeconds);
                passes[n].battles.Add(fought);
                passes[n].floors.Add((Floor(fought.worlds, fought.ballTag, n, MeasuredSeconds, out double copied), copied));
            }
        }
        var rows = new List<(int ships, FrameStats battle, FrameStats floor)>();
        foreach (int n in ordered)
        {
            var (battles, floors) = passes[n];
            var best = battles.MinBy(b => b.stats.MeanMs);
            var bestFloor = floors.MinBy(f => f.stats.MeanMs);
            var battle = best.stats;
            var floor = bestFloor.stats;
            rows.Add((n, battle, floor));
            Console.WriteLine($"{n,4} ships: {battle.MeanMs,7:F3} ms a frame, median {battle.MedianMs:F3} ms ({battle.MeanMs / BudgetMs:F3} of the 16.7 ms budget; 95th percentile {battle.P95Ms:F3} ms; " +
                              $"passes {string.Join(", ", battles.Select(b => b.stats.MeanMs.ToString("F3")))} ms), " +
                              $"{battle.MeanMs / n * 1000:F1} us a ship; {battle.Sunk} sunk between {LeadInSeconds:F0} s and {LeadInSeconds + MeasuredSeconds:F0} s; {battle.Balls:F1} balls in flight on average; " +
                              $"allocated {battle.MedianBytes} B in the median frame, {battle.MeanBytes:F0} B on average; " +
                              $"physics floor {floor.MeanMs:F3} ms ({battle.MeanMs / floor.MeanMs:F2}x), allocating {floor.MedianBytes} B in its median frame; " +
                              $"physics steps within the battle's frame {battle.PhysicsMs:F3} ms ({battle.PhysicsMs / floor.PhysicsMs:F2}x the floor's {floor.PhysicsMs:F3} ms)");
            var middle = best.worlds[best.worlds.Count / 2].World;
            Console.WriteLine($"      bodies: the battle's world {battle.BodiesAtStart} at {LeadInSeconds:F0} s, {middle.Bodies.Count} halfway ({middle.Census()}), {battle.Bodies} at {LeadInSeconds + MeasuredSeconds:F0} s, " +
                              $"{battle.MeanBodies:F0} on average; the floor: the {best.worlds.Count} worlds taken every 5 s, of {best.worlds.Min(w => w.World.Bodies.Count)} to {best.worlds.Max(w => w.World.Bodies.Count)} bodies, " +
                              $"{bestFloor.copied:F0} copied on average with {floor.Balls:F0} balls of its own");
        }
        for (int i = 1; i < rows.Count; i++)
        {
            var (a, b) = (rows[i - 1], rows[i]);
            Console.WriteLine($"growth {a.ships} -> {b.ships} ships: exponent {Exponent(a.ships, a.battle.MeanMs, b.ships, b.battle.MeanMs):F2} (floor {Exponent(a.ships, a.floor.MeanMs, b.ships, b.floor.MeanMs):F2}; 1 is linear); " +
                              $"cost per ship {b.battle.MeanMs / b.ships / (a.battle.MeanMs / a.ships):F2}x");
        }
        var r160 = rows.FirstOrDefault(r => r.ships == 160);
        var r500 = rows.FirstOrDefault(r => r.ships == 500);
        var r1000 = rows.FirstOrDefault(r => r.ships == 1000);
        if (r160.battle is not null && r1000.battle is not null)
            Console.WriteLine($"cost per ship at 1000 / at 160: {r1000.battle.MeanMs / 1000 / (r160.battle.MeanMs / 160):F2} (target at most 1.3); " +
                              $"the physics floor's alone {r1000.floor.MeanMs / 1000 / (r160.floor.MeanMs / 160):F2}");
        if (r500.battle is not null)
            Console.WriteLine($"median frame at 500 ships: {r500.battle.MedianMs:F3} ms (the budget is 16.7 ms on an idle machine; for information)");
        if (r160.battle is not null)
        {
            double overFloor = r160.battle.MeanMs / r160.floor.MeanMs;
            Console.WriteLine($"steady frame at 160 ships: {r160.battle.MedianBytes} B allocated (target under 1024 B)");
            Console.WriteLine($"frame at 160 ships / its like-for-like physics floor: {overFloor:F2} (target at most 4)");
            Console.WriteLine($"{Name}: {overFloor:F3}");
        }
        else
        {
            var last = rows[^1];
            Console.WriteLine($"{Name}: {last.battle.MeanMs / last.floor.MeanMs:F3}");
        }
    }

    private static double Exponent(int n1, double c1, int n2, double c2) => Math.Log(c2 / c1) / Math.Log((double)n2 / n1);
}
