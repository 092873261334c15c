using System.Diagnostics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Tests.Missions;

namespace Broadside.Bench;

/// <summary>
/// "Mission 1" played headless from its start to its finish by the scripted player: simulated seconds per wall
/// second, and the costliest frame as a ratio to the 16.7 ms frame budget.
/// </summary>
public sealed class MissionBenchmark : IBenchmark
{
    private const double FrameTime = 0.02;

    public string Name => "mission";

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "broadside-bench-mission-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppPaths.DataDir = dir;
        Prefs.UseFolder(dir);
        Log.ConsoleEnabled = false;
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
            host.RunUntil(() => SceneManager.ActiveScene?.Name == mission.ScenePath && !host.Runtime.Scenes.HasPendingLoads, 400);

            var captain = new ScriptedCaptain();
            int frames = 0;
            double peak = 0;
            var total = Stopwatch.StartNew();
            var frame = new Stopwatch();
            while (!finished && frames < 100_000)
            {
                frame.Restart();
                host.Step();
                captain.Step();
                peak = Math.Max(peak, frame.Elapsed.TotalMilliseconds);
                frames++;
            }
            total.Stop();
            double simulated = frames * FrameTime;
            double rate = simulated / total.Elapsed.TotalSeconds;
            Console.WriteLine($"\"{mission.MissionName}\" {(finished ? "finished" : "NOT finished")} after {simulated:F0} s simulated in {total.Elapsed.TotalSeconds:F2} s: " +
                              $"{rate:F1} simulated s per wall s; peak frame {peak:F2} ms ({peak / 16.7:F3} of the frame budget)");
            Console.WriteLine($"mission: {peak / 16.7:F3}");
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
