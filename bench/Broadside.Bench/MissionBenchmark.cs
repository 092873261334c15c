using System.Diagnostics;
using System.Globalization;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Tests.Missions;

namespace Broadside.Bench;

/// <summary>
/// "Mission 1" played headless from its start to its finish by the scripted player, several times in one process: the
/// first (cold) pass compiles what the mission runs, the later ones are warm, and the figure is taken from warm passes
/// once they have settled (the cold one printed beside them). Reported: simulated seconds per wall second, the costliest
/// frame against the 16.7 ms budget, the stage switches (what the frame that brings the next stage allocates, and the
/// costliest frame of the second around it) and the garbage collections of the run; beside them, when the costliest
/// frame came (game seconds into the mission) and the costliest frame of the mission scene's load before it.
/// </summary>
public sealed class MissionBenchmark : IBenchmark
{
    private const double FrameTime = 0.02;
    private const double BudgetMs = 16.7;

    public string Name => "mission";

    private sealed record Pass(bool Finished, double Simulated, double Wall, double PeakMs, double PeakAt, double LoadPeakMs, int Gen0, int Gen1, int Gen2, List<(long bytes, double ms, double aroundMs)> Switches)
    {
        public double Rate => Simulated / Wall;
    }

    public void Run()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Log.ConsoleEnabled = false;
        var passes = new List<Pass>();
        var cold = Play();
        passes.Add(cold);
        Print("cold", cold);
        var warm = WarmUp.UntilStable(() =>
        {
            var p = Play();
            passes.Add(p);
            return 1 / p.Rate;
        }, settle: 3, max: 10);
        var warmPasses = passes.Skip(passes.Count - 3).ToList();
        foreach (var (p, i) in warmPasses.Select((p, i) => (p, i))) Print($"warm {i + 1}", p);
        var median = warmPasses.OrderBy(p => p.Rate).ElementAt(1);
        double peak = warmPasses.Max(p => p.PeakMs);
        Console.WriteLine($"warm ({passes.Count - 1} warm passes, {(warm.stable ? "settled" : "NOT settled")}; the last three): median {median.Rate:F1} simulated s per wall s (target at least 100), " +
                          $"peak frame {peak:F2} ms ({peak / BudgetMs:F3} of the budget), gen2 collections {warmPasses.Sum(p => p.Gen2)}; " +
                          $"cold: {cold.Rate:F1} simulated s per wall s, peak frame {cold.PeakMs:F2} ms ({cold.PeakMs / BudgetMs:F3}), gen2 collections {cold.Gen2}");
        var switches = warmPasses.SelectMany(p => p.Switches).ToList();
        if (switches.Count > 0)
            Console.WriteLine($"warm stage switches: at most {switches.Max(s => s.bytes) / 1024.0:F1} KB allocated in the switching frame (target under 50 KB), " +
                              $"the costliest frame of the second around a switch {switches.Max(s => s.aroundMs):F2} ms (target within 16.7 ms)");
        Console.WriteLine($"mission: {peak / BudgetMs:F3}");
    }

    private static void Print(string what, Pass p) =>
        Console.WriteLine($"{what}: \"Mission 1\" {(p.Finished ? "finished" : "NOT finished")} after {p.Simulated:F0} s simulated in {p.Wall:F2} s: {p.Rate:F1} simulated s per wall s; " +
                          $"peak frame {p.PeakMs:F2} ms ({p.PeakMs / BudgetMs:F3} of the budget) at {p.PeakAt:F2} s; the load's costliest frame {p.LoadPeakMs:F2} ms; collections gen0 {p.Gen0}, gen1 {p.Gen1}, gen2 {p.Gen2}; stage switches " +
                          string.Join(", ", p.Switches.Select(s => $"{s.bytes / 1024.0:F1} KB in {s.ms:F2} ms (worst frame around it {s.aroundMs:F2} ms)")));

    /// <summary>One whole mission in a fresh host and data folder, from the logo scene to the mission's end.</summary>
    private static Pass Play()
    {
        var dir = Path.Combine(Path.GetTempPath(), "broadside-bench-mission-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppPaths.DataDir = dir;
        Prefs.UseFolder(dir);
        try
        {
            using var host = new HeadlessHost(FrameTime);
            GameRandom.SetSeed(5);
            SceneManager.LoadScene("LogoScene");
            host.RunUntil(() => SceneManager.ActiveScene?.Name == "Mission_Tutorial" && !host.Runtime.Scenes.HasPendingLoads, 400);
            PlayerData.IsTutorialMissionFinished = true;
            bool finished = false;
            EventManager.Instance!.AddListener(EventType.MISSION_FINISHED, (t, s, p) => finished = true);
            var mission = Resources.Load<Mission>("Missions/Mission 1")!;
            GameManager.Instance!.StartMission(mission, 0, false);
            double loadPeak = 0;
            for (int i = 0; i < 400 && !(SceneManager.ActiveScene?.Name == mission.ScenePath && !host.Runtime.Scenes.HasPendingLoads); i++)
            {
                long l0 = Stopwatch.GetTimestamp();
                host.Step();
                loadPeak = Math.Max(loadPeak, Stopwatch.GetElapsedTime(l0).TotalMilliseconds);
            }

            var captain = new ScriptedCaptain();
            var times = new List<double>();
            var switchFrames = new List<(int frame, long bytes)>();
            LevelController? stage = MissionController.ActiveLevel;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var total = Stopwatch.StartNew();
            while (!finished && times.Count < 100_000)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                captain.Step();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                var now = MissionController.ActiveLevel;
                if (now is not null && !ReferenceEquals(now, stage))
                {
                    if (stage is not null) switchFrames.Add((times.Count - 1, bytes));
                    stage = now;
                }
            }
            total.Stop();
            int around = (int)(1 / FrameTime / 2);
            var switches = switchFrames.Select(s => (s.bytes, times[s.frame],
                times.Skip(Math.Max(0, s.frame - around)).Take(2 * around + 1).Max())).ToList();
            double peakMs = times.Max();
            return new Pass(finished, times.Count * FrameTime, total.Elapsed.TotalSeconds, peakMs, times.IndexOf(peakMs) * FrameTime, loadPeak,
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, switches);
        }
        finally
        {
            Prefs.UseFolder(null);
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
