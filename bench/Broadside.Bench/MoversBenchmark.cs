/*
 * Times sailing ships at rising ship counts and reduces each run to milliseconds of wall time per
 * simulated second. Run first repeats the 25-ship case through WarmUp, then calls Measure for 25,
 * 50 and 100 ships and derives the growth and the final ratio from the first and last results.
 * Each Measure call builds its own host, scene, ships and random generator, and starts its clock
 * only once the ships have destinations. FreePoint supplies both starting places and destinations.
 */
using System.Diagnostics;
using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.DevTools;
using Broadside.Game.Ships;

namespace Broadside.Bench;

/// <summary>
/// Ships sailing paths across the ship sandbox for 60 simulated seconds headless, at 60 frames a second: physics,
/// the movers and path finding (each ship takes a new random destination when it arrives). Guns are off. The
/// figure is the mean cost of a frame with 100 ships as a ratio to the frame budget of 16.7 ms; the growth from 25
/// to 100 ships is printed before it.
/// </summary>
public sealed class MoversBenchmark : IBenchmark
{
    private const double FrameTime = 1.0 / 60.0;
    private const double SimulatedSeconds = 60.0;
    private const double BudgetMs = 16.7;

    public string Name => "movers";

    public void Run()
    {
        var warm = WarmUp.UntilStable(() =>
        {
            Measure(25, out double perSecond, out _);
            return perSecond;
        }, settle: 3, max: 12);
        Console.WriteLine(WarmUp.Describe("25 ships", warm, "ms per simulated second"));
        var results = new List<(int ships, double msPerSimSecond, double msPerFrame)>();
        foreach (int n in new[] { 25, 50, 100 })
        {
            Measure(n, out double perSecond, out long arrivals);
            // One simulated second holds 60 frames, so 600 ms per simulated second is 10 ms a
            // frame, or 0.599 of the budget.
            double perFrame = perSecond * FrameTime;
            results.Add((n, perSecond, perFrame));
            Console.WriteLine($"{n,4} ships: {perSecond:F1} ms per simulated second, {perFrame:F2} ms a frame " +
                              $"({perFrame / BudgetMs:F3} of the frame budget), {arrivals} arrivals");
        }
        // Relies on the counts above running in ascending order: the first entry is 25 ships, the
        // last 100.
        var (_, s25, f25) = results[0];
        var (_, s100, f100) = results[^1];
        Console.WriteLine($"growth from 25 to 100 ships: x{s100 / s25:F2} (x4 would be linear)");
        Console.WriteLine($"movers: {f100 / BudgetMs:F3}");
    }

    private static void Measure(int ships, out double msPerSimulatedSecond, out long arrivals)
    {
        TargetController.ResetRegistry();
        using var host = new HeadlessHost(FrameTime);
        SceneManager.LoadScene("ShipSandbox");
        host.RunUntil(() => SceneManager.ActiveScene?.Name == "ShipSandbox" && !host.Runtime.Scenes.HasPendingLoads, 100);
        EngineObject.FindFirstObjectByType<SandboxBootstrap>()!.openingDamage = 0f;
        host.Step(2);
        var grid = NavigationGrid.Active ?? throw new InvalidOperationException("the sandbox has no navigation grid");
        var template = Resources.Load<SceneObject>("Ships/Schooner") ?? throw new InvalidOperationException("no ship template");
        // The seed depends only on the ship count (20261243 for 25), so repeated passes at one
        // count start from the same random sequence.
        var rng = new Random(20261218 + ships);
        var movers = new List<ShipMoveController>();
        for (int i = 0; i < ships; i++)
        {
            var ship = EngineObject.Instantiate(template);
            var start = FreePoint(grid, rng);
            ship.Transform.SetPositionAndRotation(start, MathEx.FromEuler(0f, rng.Next(360), 0f));
            if (ship.GetComponent<ShootController>() is { } guns) guns.Enabled = false;
            movers.Add(ship.GetComponent<ShipMoveController>()!);
        }
        host.Step(2);
        foreach (var m in movers) m.SetDestination(FreePoint(grid, rng));

        arrivals = 0;
        // 60 s at 1/60 s makes 3600 frames; rounding keeps a quotient just under that from being
        // cut to 3599.
        int frames = (int)Math.Round(SimulatedSeconds / FrameTime);
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            // Arrivals are looked for every 30 frames, half a simulated second, so a ship may wait
            // up to 29 frames for its next destination.
            if (f % 30 != 0) continue;
            foreach (var m in movers)
            {
                // A ship with no path also gets a new destination, but only one that reached its
                // end counts as an arrival.
                if (!m.ReachedEndOfPath && m.HasPath) continue;
                if (m.ReachedEndOfPath) arrivals++;
                m.SetDestination(FreePoint(grid, rng));
            }
        }
        msPerSimulatedSecond = sw.Elapsed.TotalMilliseconds / SimulatedSeconds;
    }

    private static Vector3 FreePoint(NavigationGrid grid, Random rng)
    {
        for (int tries = 0; tries < 100; tries++)
        {
            var p = new Vector3(rng.Next(-90, 90), 0f, rng.Next(-90, 90));
            // The drawn point itself is returned, not the node's position, so it may lie up to 2
            // units from the walkable node that vouches for it.
            if (grid.GetNearest(p) is { } node && grid.Graph.IsWalkable(node) && Vector3.Distance(grid.Graph.NodePosition(node), p) < 2f) return p;
        }
        return Vector3.Zero;
    }
}
