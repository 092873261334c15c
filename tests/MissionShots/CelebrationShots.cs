using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;

namespace Broadside.MissionShots;

/// <summary>
/// Pictures of the show a mission puts on, "Mission 1" played by the scripted player:
///   firework - the last stage won, the victory firework over the sea;
///   confetti - the mission's result window with the confetti falling;
///   levelup  - the level-up stars at the player's first level-up;
///   tapmarker - the marker spreading where the player tapped the water;
///   countdown - the timed second stage, its seconds counting down over the sea;
///   sunset, night, rainy - the first stage a few seconds in, the scene switched to that time of day;
///   sinking - the second stage, a moment after the first ship sank: its debris flying and splashing;
///   status - the first stage, the player's ship poisoned and the nearest enemy burning;
///   boardchoice - the officer choice after a boarding over the first stage, three officers on the carousel.
/// </summary>
public static class CelebrationShots
{
    public static readonly string[] Modes = { "firework", "confetti", "levelup", "tapmarker", "countdown", "sunset", "night", "rainy", "sinking", "status", "boardchoice" };

    public static bool Handles(string mode) => Modes.Contains(mode);

    public static int Run(string png, string mode, string dataDir, string mission = "Mission 1")
    {
        AppPaths.DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Log.ConsoleEnabled = false;
        using var logFile = new FileLogSink(Path.Combine(dataDir, "broadside.log"));
        Log.AddSink(logFile);
        GameRandom.SetSeed(5);
        TypeRegistry.Register(typeof(GameAssembly).Assembly);
        var window = new RaylibPlatform(1280, 720, targetFps: 0) { ScreenshotPath = Path.GetFullPath(png) };
        using var runtime = new EngineRuntime(window);
        runtime.Scenes.LoadScene("LogoScene");
        var captain = new ScriptedCaptain();
        bool started = false, tutorialLeft = false;
        int frames = 0, lobbyFrames = 0;
        var moment = new Moment();
        string scenePath = "";
        for (long f = 0; f < 200_000 && !window.QuitRequested; f++)
        {
            runtime.RunFrame(0.02);
            var scene = SceneManager.ActiveScene?.Name;
            if (!started)
            {
                if (scene == "Mission_Tutorial" && !runtime.Scenes.HasPendingLoads && !tutorialLeft)
                {
                    tutorialLeft = true;
                    GameManager.Instance!.EndCurrentMission();
                    continue;
                }
                if (scene != "S_Scene" || runtime.Scenes.HasPendingLoads || ++lobbyFrames < 10) continue;
                var m = Resources.Load<Mission>("Missions/" + mission)!;
                scenePath = m.ScenePath;
                // The finish is met by playing the last of the three stages only: the whole mission takes too long in a window.
                int first = mode is "firework" or "confetti" ? 2 : mode is "countdown" or "sinking" ? 1 : 0;
                GameManager.Instance!.StartMission(m, first, false);
                EventManager.Instance!.AddListener(EventType.Player_LevelUP, (t, s, p) => moment.LevelUps++);
                EventManager.Instance.AddListener(EventType.MISSION_FINISHED, (t, s, p) => moment.FinishedAt = Time.GameTimeExact);
                EventManager.Instance.AddListener(EventType.SHIP_DEAD, (t, s, p) => moment.Sunk++);
                started = true;
                continue;
            }
            if (scene != scenePath || LevelController.Player is not { } ship) continue;
            frames++;
            if (Step(mode, ship, captain, frames, moment)) window.QuitRequested = true;
        }
        if (window.QuitRequested && !window.ScreenshotWritten) runtime.RunFrame(0.02);
        if (Environment.GetEnvironmentVariable("SHOT_DEBUG") == "1" && CameraController.Instance?.VisualEffects is { } fx && Camera.Main is { } cam)
            foreach (var e in fx.GetComponentsInChildren<ParticleEmitter>())
                Console.WriteLine($"{e.SceneObject.Name}: on {e.SceneObject.ActiveInHierarchy}, {e.ParticleCount} particles at {e.Transform.Position} seen at {cam.WorldToViewportPoint(e.Transform.Position)}");
        runtime.Quit();
        if (!window.ScreenshotWritten)
        {
            Console.Error.WriteLine($"no screenshot written ({mode}, mission frames {frames})");
            return 1;
        }
        Console.WriteLine("Screenshot written to " + png);
        return 0;
    }

    private sealed class Moment
    {
        public int LevelUps;
        public double FinishedAt = -1;
        public double At = -1;
        public int Sunk;
    }

    private static bool Step(string mode, SceneObject ship, ScriptedCaptain captain, int frames, Moment moment)
    {
        switch (mode)
        {
            case "sinking":
                captain.Step();
                if (moment.Sunk > 0 && moment.At < 0) moment.At = frames;
                return moment.At >= 0 && frames - moment.At >= 75;
            case "status":
                if (captain.AnswerWindows()) return false;
                if (frames == 150)
                {
                    EngineObject.Instantiate(Resources.Load<Effect>("Effects/E_Toxin")!).LinkController(ship.GetComponent<StatController>()!);
                    var enemy = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
                        .OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, ship.Transform.Position)).FirstOrDefault();
                    if (enemy?.GetComponent<StatController>() is { } stats) EngineObject.Instantiate(Resources.Load<Effect>("Effects/E_Burning")!).LinkController(stats);
                }
                if (frames < 150) captain.Step();
                return frames == 200;
            case "boardchoice":
                if (captain.AnswerWindows()) return false;
                if (frames == 120)
                {
                    foreach (var name in new[] { "Old Tobiah", "Bosun Kettle", "Ines Gunwale" })
                    {
                        PlayerData.m_Officers[name] = BaseGO.m_Officers[name];
                        if (!PlayerData.m_PlayerCrew.Contains(name)) PlayerData.m_PlayerCrew.Add(name);
                    }
                    UI_Game_MainManager.Instance!.GetModal<UI_Game_OfficerSelectAfterBoarding>().Show();
                }
                if (frames < 120) captain.Step();
                return frames == 140;
            case "sunset" or "night" or "rainy":
                if (captain.AnswerWindows()) return false;
                if (frames == 1 && EngineObject.FindFirstObjectByType<EnvironmentController>() is { } env)
                    env.timeDayID = mode == "rainy" ? IdTimeDay.rainy_day : Enum.Parse<IdTimeDay>(mode);
                captain.Step();
                return frames == 300;
            case "tapmarker":
                if (captain.AnswerWindows()) return false;
                if (frames == 200)
                {
                    // A tap on the water ahead and to the side of the ship, as a player's click.
                    var at = ship.Transform.Position + new Vector3(8f, 0f, 14f);
                    var screen = Camera.Main!.WorldToScreenPoint(at);
                    ship.GetComponent<PlayerController>()!.HandleShortTap(new Vector3(screen.X, screen.Y, 0f));
                }
                return frames == 215;
            case "levelup":
                // The stars come with the level-up news; the picture is taken a little after (in frames: the offer
                // that follows may hold the game's clock).
                if (moment.LevelUps > 0 && moment.At < 0) moment.At = frames;
                if (moment.At >= 0) return frames - moment.At >= 25;
                captain.Step();
                return false;
            case "firework":
                captain.Step();
                if (moment.At < 0 && CameraController.Instance?.VisualEffects?.victoryFirework is { ActiveSelf: true }) moment.At = Time.GameTimeExact;
                return moment.At >= 0 && Time.GameTimeExact - moment.At > 1.3;
            case "countdown":
                // The second stage runs against the clock: the picture shows its countdown over the sea.
                captain.Step();
                var news = UI_Game_MainManager.Instance?.GetComponent<GameFloatingTextManager>();
                if (moment.At < 0 && news?.currentFloatingText is { } t && EngineObject.IsAlive(t)
                    && int.TryParse(t.SceneObject.GetComponent<FloatingText>()!.Text, out int left) && left < 170)
                    moment.At = Time.GameTimeExact;
                return moment.At >= 0 && Time.GameTimeExact - moment.At > 0.3;
            case "confetti":
                captain.Step();
                return moment.FinishedAt >= 0 && Time.GameTimeExact - moment.FinishedAt > 1.2;
        }
        return true;
    }
}
