using System.Diagnostics;
using System.Numerics;
using Broadside.Engine;
using Broadside.Game;

namespace Broadside.Bench;

/// <summary>
/// 40 ships of two teams in one battle for 60 simulated seconds headless; the cost of one simulated second as a ratio
/// to a frame budget of 16.7 ms, and how the target scan's cost grows from 10 to 40 ships.
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    public string Name => "battle";

    private static HeadlessHost Battle(int ships, int seed)
    {
        var host = new HeadlessHost(0.02);
        GameRandom.SetSeed(seed);
        TargetController.ResetRegistry();
        EventManager.ResetInstance();
        ObjectPool.ResetInstance();
        TimeManager.ResetInstance();
        _ = new EventManager();
        _ = new ObjectPool();
        _ = new TimeManager();
        var sea = new SceneObject("Sea") { Tag = "Water", Layer = Layers.NameToLayer("Water") };
        sea.Transform.Position = new Vector3(0, -0.5f, 0);
        sea.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        var template = Resources.Load<SceneObject>("Ships/Frigate")!;
        for (int i = 0; i < ships; i++)
        {
            bool player = i % 2 == 0;
            int row = i / 2;
            var pos = new Vector3((row % 10) * 25f - 110f, 0, player ? -25f - row / 10 * 25f : 25f + row / 10 * 25f);
            var ship = EngineObject.Instantiate(template, pos, MathEx.FromEuler(0, 90, 0));
            var team = player ? TargetController.Team.Player : TargetController.Team.Enemy;
            if (ship.GetComponent<TargetController>() is { } t) t.TeamID = team;
            if (ship.GetComponent<ShootController>() is { } s) s.TeamId = team;
        }
        new SceneObject("Pools").AddComponent<BroadsidePoolPlanner>();
        return host;
    }

    private static double ScanMicroseconds(int ships)
    {
        using var host = Battle(ships, 1);
        host.Step(10);
        var shooters = EngineObject.FindObjectsByType<ShootController>();
        foreach (var s in shooters) s.ScanOnce();
        var sw = Stopwatch.StartNew();
        const int rounds = 200;
        for (int r = 0; r < rounds; r++)
            foreach (var s in shooters) s.ScanOnce();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000 / rounds;
    }

    public void Run()
    {
        Log.ConsoleEnabled = false;
        using (var warm = Battle(40, 7)) warm.Step(300);
        Thread.Sleep(300);
        const double seconds = 60;
        double perSecond;
        using (var host = Battle(40, 7))
        {
            int shots = 0;
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < (int)(seconds / 0.02); f++)
            {
                host.Step();
                if (f % 50 == 0) shots = Math.Max(shots, ObjectPool.Instance?.m_PoolDictionary.Values.Select(p => p.Objects.Count).DefaultIfEmpty(0).Max() ?? 0);
            }
            sw.Stop();
            perSecond = sw.Elapsed.TotalMilliseconds / seconds;
            int alive = TargetController.FindAllTargets().Count(t => t.IsAlive);
            Console.WriteLine($"40 ships, {seconds} s simulated in {sw.Elapsed.TotalMilliseconds:F0} ms: {perSecond:F2} ms per simulated second; {alive} ships afloat; largest pool {shots}");
        }
        double scan10 = ScanMicroseconds(10), scan40 = ScanMicroseconds(40);
        Console.WriteLine($"target scan of every ship: {scan10:F1} us with 10 ships, {scan40:F1} us with 40 ships ({scan40 / scan10:F1}x for 4x the ships)");
        Console.WriteLine($"battle: {perSecond / 16.7:F3}");
    }
}
