using System.Diagnostics;
using System.Globalization;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Tests.Missions;
using Raylib_cs;

namespace Broadside.Bench;

/// <summary>
/// The player's window (the same window, settings and drawing as the game's) at 1280x720 and 1920x1080: the frame
/// time of "Mission 1"'s first stage in fight and of the battle sandbox, each over the floor, the same window clearing
/// and presenting an empty frame. Frames are stepped by a fixed 0.02 s, so the simulation is the same whatever the
/// frame rate; a frame's time is the whole frame, simulation, drawing and the buffer swap. The machine may be shared:
/// floor and scene frames are measured in short turns at each size, so that a change of load falls on both alike,
/// and each figure is the median frame of its turns. Needs a display: run it under
/// xvfb-run -a -s "-screen 0 1920x1080x24".
/// </summary>
public sealed class DrawBenchmark : IBenchmark
{
    private const double Step = 0.02;
    private const int TurnFrames = 30;
    private const int TurnCount = 4;
    private static readonly (int w, int h)[] Sizes = { (1280, 720), (1920, 1080) };

    public string Name => "draw";

    public void Run()
    {
        if (OperatingSystem.IsLinux() && !RaylibPlatform.DisplayAvailable)
            throw new InvalidOperationException("the draw benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var dir = Path.Combine(Path.GetTempPath(), "broadside-bench-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppPaths.DataDir = dir;
        Prefs.UseFolder(dir);
        Log.ConsoleEnabled = false;
        GameRandom.SetSeed(5);
        TypeRegistry.Register(typeof(GameAssembly).Assembly);
        try
        {
            var window = new RaylibPlatform(Sizes[0].w, Sizes[0].h, targetFps: 0);
            using var runtime = new EngineRuntime(window);
            Console.WriteLine($"renderer: {window.RendererName}; multisampling {(window.Multisampled ? "on" : "off")}; window {(window.IsHidden ? "HIDDEN" : "shown")}");

            runtime.Scenes.LoadScene("BattleSandbox");
            // The sandbox's ships close and fight: they are let come within range first.
            for (int i = 0; i < 200; i++) runtime.RunFrame(Step);
            WarmUpTurns(runtime, window, () => runtime.RunFrame(Step));
            var (sandboxFloor, sandbox, _) = Turns(runtime, window, () => runtime.RunFrame(Step));

            var captain = new ScriptedCaptain();
            ReachMissionFight(runtime, window, captain);
            void MissionFrame()
            {
                runtime.RunFrame(Step);
                captain.Step();
            }
            var (missionFloor, mission, missionMain) = Turns(runtime, window, MissionFrame);
            if (Environment.GetEnvironmentVariable("BENCH_PARTS") is { } parts) DrawParts.Run(parts, runtime, window, MissionFrame, Sizes, EmptyFrame);
            int afloat = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy).Count(t => t.IsAlive);
            Console.WriteLine($"\"Mission 1\": measured from 8 s into the first stage, the player's ship among the enemies; {afloat} enemies afloat at the end");

            Console.WriteLine("size         Mission 1: floor ms, frame ms (x floor)   battle sandbox: floor ms, frame ms (x floor)");
            for (int s = 0; s < Sizes.Length; s++)
            {
                Console.WriteLine($"{Sizes[s].w}x{Sizes[s].h,-5}   {missionFloor[s],8:F2} {mission[s],8:F2} ({mission[s] / missionFloor[s],5:F2}x)          " +
                                  $"{sandboxFloor[s],8:F2} {sandbox[s],8:F2} ({sandbox[s] / sandboxFloor[s],5:F2}x)");
            }
            // What bounds a frame on a software renderer: the drawing thread's own work (the game, and handing every
            // triangle to the renderer), against the floor, which is mostly the wait for the display to take the frame.
            Console.WriteLine("\"Mission 1\", the main thread's own processor time a frame: " +
                              string.Join(", ", Sizes.Select((z, s) => $"{missionMain[s]:F2} ms at {z.w}x{z.h}")));
            double small = mission[0] / missionFloor[0], large = mission[1] / missionFloor[1];
            Console.WriteLine($"\"Mission 1\" over the floor: {small:F2} at 1280x720 (target at most 3), {large:F2} at 1920x1080 (target at most 4)");
            Console.WriteLine($"draw: {Math.Max(small / 3, large / 4):F3}");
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

    /// <summary>The floor's frame: the window cleared to the sky and presented, nothing drawn.</summary>
    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(140, 189, 235, 255));
        Raylib.EndDrawing();
    }

    internal static double Time(Action frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Turns at both sizes until the scene's median frame has settled (the drawing code compiled and warm).</summary>
    private static void WarmUpTurns(EngineRuntime runtime, RaylibPlatform window, Action frame)
    {
        var w = WarmUp.UntilStable(() =>
        {
            var (floor, scene, _) = Turns(runtime, window, frame, turns: 1);
            return scene[0] / floor[0];
        }, settle: 3, max: 10, pause: false);
        if (Environment.GetEnvironmentVariable("BENCH_DEBUG") is not null) Console.WriteLine(WarmUp.Describe("turns", w, "x floor"));
    }

    /// <summary>
    /// Per size, the median floor frame and the median scene frame over turns of each at each size, and the median
    /// over the turns of the main thread's own processor time a scene frame.
    /// </summary>
    private static (double[] floor, double[] scene, double[] main) Turns(EngineRuntime runtime, RaylibPlatform window, Action frame, int turns = TurnCount)
    {
        var floor = Sizes.Select(_ => new List<double>()).ToArray();
        var scene = Sizes.Select(_ => new List<double>()).ToArray();
        var main = Sizes.Select(_ => new List<double>()).ToArray();
        for (int t = 0; t < turns; t++)
        {
            for (int s = 0; s < Sizes.Length; s++)
            {
                window.Resize(Sizes[s].w, Sizes[s].h);
                // A frame or two after a resize go to the new buffers; they count for neither.
                for (int i = 0; i < 3; i++) EmptyFrame();
                for (int i = 0; i < TurnFrames; i++) floor[s].Add(Time(EmptyFrame));
                frame();
                double m0 = ThreadClock.Milliseconds();
                for (int i = 0; i < TurnFrames; i++) scene[s].Add(Time(frame));
                main[s].Add((ThreadClock.Milliseconds() - m0) / TurnFrames);
            }
        }
        return (floor.Select(WarmUp.Median).ToArray(), scene.Select(WarmUp.Median).ToArray(), main.Select(WarmUp.Median).ToArray());
    }

    /// <summary>
    /// "Mission 1" reached as a player reaches it (the tutorial left, the mission started from the lobby), its first
    /// stage fought by the scripted player until the ships are at each other.
    /// </summary>
    private static void ReachMissionFight(EngineRuntime runtime, RaylibPlatform window, ScriptedCaptain captain)
    {
        window.Resize(Sizes[0].w, Sizes[0].h);
        runtime.Scenes.LoadScene("LogoScene");
        bool tutorialLeft = false, started = false;
        int missionFrames = 0;
        for (int f = 0; f < 20_000 && missionFrames < 400; f++)
        {
            runtime.RunFrame(Step);
            var scene = SceneManager.ActiveScene?.Name;
            if (!started)
            {
                if (scene == "Mission_Tutorial" && !runtime.Scenes.HasPendingLoads && !tutorialLeft)
                {
                    tutorialLeft = true;
                    GameManager.Instance!.EndCurrentMission();
                    continue;
                }
                if (scene != "S_Scene" || runtime.Scenes.HasPendingLoads) continue;
                GameRandom.SetSeed(5);
                GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
                started = true;
                continue;
            }
            if (scene != "Mission_Mission_1" || LevelController.Player is null) continue;
            captain.Step();
            missionFrames++;
        }
        if (missionFrames < 400) throw new InvalidOperationException("\"Mission 1\" did not reach its fight");
    }
}
