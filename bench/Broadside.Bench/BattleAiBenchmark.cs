using System.Diagnostics;
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game;
using Broadside.Game.Combat;

namespace Broadside.Bench;

/// <summary>
/// The battle with a tree on every ship: 10, 20, 40 and 80 frigates of two teams, each skirmishing under its tree
/// (seeking a foe, closing in, circling it broadside on) over a navigation grid, for 20 simulated seconds headless at
/// 0.02 s a frame. Prints the mean frame's cost with the trees (the ships manoeuvring) and with the trees switched off
/// (the ships at rest), each against the 16.7 ms frame budget (the fastest of three passes, after a warm-up of whole
/// battles until they have settled); the last line is the 80-ship frame with trees over the budget.
/// </summary>
public sealed class BattleAiBenchmark : IBenchmark
{
    private const double Budget = 16.7;
    private const double Seconds = 20;
    private const double FrameTime = 0.02;

    public string Name => "battle-ai";

    private static HeadlessHost Battle(int ships, bool trees)
    {
        var host = new HeadlessHost(FrameTime);
        BattleField.FreshGame(3);
        BattleField.Sea(2000f);
        var grid = new SceneObject("NavigationGrid");
        grid.SetActive(false);
        var nav = grid.AddComponent<NavigationGrid>();
        nav.width = 150;
        nav.depth = 150;
        grid.SetActive(true);
        var template = Resources.Load<SceneObject>("Ships/Frigate")!;
        var skirmisher = Resources.Load<BehaviorTreeAsset>("BehaviorTrees/BT_Skirmisher")!;
        for (int i = 0; i < ships; i++)
        {
            bool player = i % 2 == 0;
            int row = i / 2;
            var pos = new Vector3((row % 10) * 25f - 110f, 0, player ? -18f - row / 10 * 25f : 18f + row / 10 * 25f);
            var ship = EngineObject.Instantiate(template, pos, MathEx.FromEuler(0, player ? 0 : 180, 0));
            var team = player ? TargetController.Team.Player : TargetController.Team.Enemy;
            if (ship.GetComponent<TargetController>() is { } t) t.TeamID = team;
            if (ship.GetComponent<ShootController>() is { } s) s.TeamId = team;
            if (ship.GetComponent<BehaviorTree>() is not { } tree) continue;
            if (trees)
            {
                tree.ExternalBehavior = skirmisher;
                tree.EnableBehavior();
            }
            else
            {
                tree.Enabled = false;
            }
        }
        new SceneObject("Pools").AddComponent<BroadsidePoolPlanner>();
        return host;
    }

    /// <summary>The mean frame of the fastest of three passes, so that a pause of the machine does not count.</summary>
    private static (double msPerFrame, int afloat) Measure(int ships, bool trees)
    {
        double best = double.MaxValue;
        int afloat = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            using var host = Battle(ships, trees);
            var sw = Stopwatch.StartNew();
            host.RunFor(Seconds);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / (Seconds / FrameTime));
            afloat = TargetController.FindAllTargets().Count(t => t.IsAlive);
        }
        return (best, afloat);
    }

    /// <summary>The trees' own ticks, made by hand on the running battle: microseconds per ship and tick.</summary>
    private static double TickMicroseconds(int ships)
    {
        using var host = Battle(ships, true);
        host.RunFor(5);
        var trees = EngineObject.FindObjectsByType<BehaviorTree>();
        const int rounds = 200;
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
            foreach (var t in trees) t.Tick();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000 / rounds / Math.Max(1, trees.Count);
    }

    public void Run()
    {
        Log.ConsoleEnabled = false;
        // Whole battles of each kind until their cost has settled, so that the first size measured is as warm as the last.
        var warm = WarmUp.UntilStable(() => Measure(20, true).msPerFrame);
        Console.WriteLine(WarmUp.Describe("20-ship battles with trees", warm, "ms a frame"));
        var warmOff = WarmUp.UntilStable(() => Measure(20, false).msPerFrame);
        Console.WriteLine(WarmUp.Describe("20-ship battles with the trees off", warmOff, "ms a frame"));
        double last = 0;
        foreach (int n in new[] { 10, 20, 40, 80 })
        {
            var (with, afloat) = Measure(n, true);
            var (without, _) = Measure(n, false);
            Console.WriteLine($"{n} ships: {with:F3} ms a frame with trees ({with / Budget:F3} of the 16.7 ms budget), "
                + $"{without:F3} ms with the trees off and the ships at rest ({without / Budget:F3}); {afloat} afloat after {Seconds} s; "
                + $"one tree's tick {TickMicroseconds(n):F1} us");
            last = with / Budget;
        }
        Console.WriteLine($"battle-ai: {last:F3}");
    }
}
