using System.Globalization;
using Broadside.Engine;

namespace Broadside.Bench;

/// <summary>
/// Frigates in two facing lines, every one within broadside range of an enemy, fighting headless at 60 frames a
/// second: the mean cost of a frame against the 16.7 ms budget at 10, 20, 40, 80 and 160 ships, how it grows, what a
/// steady frame allocates, and the floor it is compared with (the physics world alone stepping the same ships and
/// as many balls in flight as the battle averaged). Each size is measured from 30 s to 90 s of its battle, the stretch
/// in which the first ships sink, five times over; the fastest pass counts. The figure is the frame's cost at 160 ships as a multiple of
/// that floor.
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    private const double BudgetMs = 16.7;
    private const double LeadInSeconds = 30;
    private const double MeasuredSeconds = 60;
    private const int Passes = 5;
    private static readonly int[] Sizes = { 10, 20, 40, 80, 160 };

    public string Name => "battle";

    private static int Frames(double seconds) => (int)Math.Round(seconds / BattleField.FrameTime);

    private static FrameStats Fight(int ships, double seconds)
    {
        using var battle = new BattleField(ships, 7);
        battle.Step(Frames(LeadInSeconds));
        return battle.Measure(Frames(seconds));
    }

    private static FrameStats Floor(int ships, int balls, double seconds)
    {
        using var floor = new PhysicsFloor(ships, balls, 7);
        floor.Step(Frames(2));
        return floor.Measure(Frames(seconds));
    }

    public void Run()
    {
        Log.ConsoleEnabled = false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Whole battles, sinkings included, so that every path the measured ones take is compiled.
        var warmBattle = WarmUp.UntilStable(() => Fight(20, MeasuredSeconds).MeanMs);
        Console.WriteLine(WarmUp.Describe("whole 20-ship battles", warmBattle, "ms a frame"));
        var warmFloor = WarmUp.UntilStable(() => Floor(40, 60, 8).MeanMs);
        Console.WriteLine(WarmUp.Describe("40-ship physics floor, 8 s", warmFloor, "ms a frame"));

        // Each size is fought five times (the same battle each time: one seed) and the fastest pass is kept: the rest
        // of the machine can only ever add time, so the fastest is the nearest to what the code costs.
        var passes = Sizes.ToDictionary(n => n, _ => (battles: new List<FrameStats>(), floors: new List<FrameStats>()));
        for (int pass = 0; pass < Passes; pass++)
        {
            foreach (int n in Sizes)
            {
                var battle = Fight(n, MeasuredSeconds);
                passes[n].battles.Add(battle);
                passes[n].floors.Add(Floor(n, (int)Math.Round(battle.Balls), MeasuredSeconds));
            }
        }
        var rows = new List<(int ships, FrameStats battle, FrameStats floor)>();
        foreach (int n in Sizes)
        {
            var battle = Fastest(passes[n].battles);
            var floor = Fastest(passes[n].floors);
            rows.Add((n, battle, floor));
            Console.WriteLine(($"{n,4} ships: {battle.MeanMs,7:F3} ms a frame ({battle.MeanMs / BudgetMs:F3} of the 16.7 ms budget; 95th percentile {battle.P95Ms:F3} ms; " +
                                $"passes {string.Join(", ", passes[n].battles.Select(b => b.MeanMs.ToString("F3")))} ms), " +
                                $"{battle.MeanMs / n * 1000:F1} us a ship; {battle.Sunk} sunk between {LeadInSeconds:F0} s and {LeadInSeconds + MeasuredSeconds:F0} s; {battle.Balls:F1} balls in flight on average; " +
                                $"allocated {battle.MedianBytes} B in the median frame, {battle.MeanBytes:F0} B on average; " +
                                $"physics floor {floor.MeanMs:F3} ms ({battle.MeanMs / floor.MeanMs:F2}x), allocating {floor.MedianBytes} B in its median frame; " +
                                $"physics steps within the battle's frame {battle.PhysicsMs:F3} ms ({battle.PhysicsMs / floor.PhysicsMs:F2}x the floor's {floor.PhysicsMs:F3} ms); " +
                                $"{battle.Bodies} bodies at the end of the battle, {floor.Bodies} in the floor"));
        }
        for (int i = 1; i < rows.Count; i++)
        {
            var (a, b) = (rows[i - 1], rows[i]);
            Console.WriteLine(($"growth {a.ships} -> {b.ships} ships: exponent {Exponent(a.ships, a.battle.MeanMs, b.ships, b.battle.MeanMs):F2} (floor {Exponent(a.ships, a.floor.MeanMs, b.ships, b.floor.MeanMs):F2}; 1 is linear)"));
        }
        var r40 = rows.First(r => r.ships == 40);
        var r160 = rows.First(r => r.ships == 160);
        double overFloor = r160.battle.MeanMs / r160.floor.MeanMs;
        double perShip = r160.battle.MeanMs / 160 / (r40.battle.MeanMs / 40);
        Console.WriteLine(($"growth 40 -> 160 ships: exponent {Exponent(40, r40.battle.MeanMs, 160, r160.battle.MeanMs):F2}; cost per ship at 160 / at 40: {perShip:F2} (target at most 1.2)"));
        Console.WriteLine(($"steady frame at 160 ships: {r160.battle.MedianBytes} B allocated (target under 1024 B)"));
        Console.WriteLine(($"frame at 160 ships / physics floor: {overFloor:F2} (target at most 5)"));
        Console.WriteLine(($"{Name}: {overFloor:F3}"));
    }

    private static FrameStats Fastest(List<FrameStats> runs) => runs.MinBy(r => r.MeanMs)!;

    private static double Exponent(int n1, double c1, int n2, double c2) => Math.Log(c2 / c1) / Math.Log((double)n2 / n1);
}
