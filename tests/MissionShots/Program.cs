using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Tests.Missions;

// Plays "Mission 1" in the game window with the scripted player and writes one screenshot:
//   start - the first stage a few seconds in, the player's ship sailing in towards the enemies;
//   won   - the first stage won, the player's ship before the open gate;
//   lobby - the lobby's start screen after the tutorial;
//   stage - the first stage's start message floating over the sea;
//   hud   - the heads-up display in the middle of the first stage;
//   pause - the pause window over the first stage;
//   end   - the first stage won and the mission's result window shown with what the run gathered.
// An optional fourth argument sets the window's size (WIDTHxHEIGHT, 1280x720 unless given).
string[] modes = { "start", "won", "lobby", "stage", "hud", "pause", "end" };
if (args.Length < 3 || !modes.Contains(args[1]))
{
    Console.Error.WriteLine("usage: Broadside.MissionShots OUT.png start|won|lobby|stage|hud|pause|end DATA_DIR [WIDTHxHEIGHT]");
    return 2;
}
var png = Path.GetFullPath(args[0]);
string mode = args[1];
AppPaths.DataDir = args[2];
int width = 1280, height = 720;
if (args.Length > 3)
{
    var wh = args[3].Split('x');
    if (wh.Length != 2 || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height))
    {
        Console.Error.WriteLine("the size is WIDTHxHEIGHT");
        return 2;
    }
}
Directory.CreateDirectory(AppPaths.DataDir);
Log.ConsoleEnabled = false;
using var logFile = new FileLogSink(Path.Combine(AppPaths.DataDir, "broadside.log"));
Log.AddSink(logFile);
GameRandom.SetSeed(5);
TypeRegistry.Register(typeof(GameAssembly).Assembly);

var window = new RaylibPlatform(width, height, targetFps: 0) { ScreenshotPath = png };
using var runtime = new EngineRuntime(window);
runtime.Scenes.LoadScene("LogoScene");
var captain = new ScriptedCaptain();
bool started = false, tutorialLeft = false;
int missionFrames = 0, lobbyFrames = 0;
double wonAt = -1;
for (long f = 0; f < 200_000 && !window.QuitRequested; f++)
{
    runtime.RunFrame(0.02);
    var scene = SceneManager.ActiveScene?.Name;
    if (!started)
    {
        // The tutorial is left as a player leaves it (the crew healed, its perks granted), then the lobby starts the mission.
        if (scene == "Mission_Tutorial" && !runtime.Scenes.HasPendingLoads && !tutorialLeft)
        {
            tutorialLeft = true;
            GameManager.Instance!.EndCurrentMission();
            continue;
        }
        if (scene != "S_Scene" || runtime.Scenes.HasPendingLoads) continue;
        if (mode != "lobby") GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        started = true;
        continue;
    }
    if (mode == "lobby")
    {
        if (++lobbyFrames >= 30) window.QuitRequested = true;
        continue;
    }
    if (scene != "Mission_Mission_1" || LevelController.Player is not { } ship) continue;
    missionFrames++;
    if (mode == "stage")
    {
        if (missionFrames >= 90) window.QuitRequested = true;
        continue;
    }
    if (mode == "pause" && missionFrames == 400)
    {
        UI_Game_MainManager.Instance?.pauseWindow?.OpenWindow();
        continue;
    }
    if (mode == "pause" && missionFrames > 400)
    {
        if (missionFrames >= 420) window.QuitRequested = true;
        continue;
    }
    captain.Step();
    if (mode is "start" or "hud")
    {
        if (missionFrames >= 400) window.QuitRequested = true;
        continue;
    }
    if (MissionController.ActiveLevel is { LevelState: LevelState.Finished } && wonAt < 0)
    {
        wonAt = Time.GameTimeExact;
        if (mode == "end") EventManager.Instance?.PostNotification(EventType.MISSION_FINISHED, MissionController.ActiveLevel);
    }
    if (mode == "end" && wonAt >= 0 && Time.GameTimeExact - wonAt > 1.0) window.QuitRequested = true;
    if (mode == "won" && wonAt >= 0 && Time.GameTimeExact - wonAt > 1.5 && ship.Transform.Position.Z > 222f) window.QuitRequested = true;
}
// The window writes its picture when it draws the frame after the quit request.
if (window.QuitRequested && !window.ScreenshotWritten) runtime.RunFrame(0.02);
if (Environment.GetEnvironmentVariable("SHOT_DEBUG") == "1" && UI_Game_MainManager.Instance?.GetComponentInChildren<UI_Game_PlayerSliders>() is { } b)
    Console.WriteLine($"bars: crew {b.crewSlider?.Value}/{b.crewSlider?.MaxValue} ship {b.shipSlider?.Value}/{b.shipSlider?.MaxValue} crewctl {b.crew?.TotalHP()}/{b.crew?.TotalMaxHP()}");
runtime.Quit();
if (!window.ScreenshotWritten)
{
    Console.Error.WriteLine($"no screenshot written ({mode}, mission frames {missionFrames})");
    return 1;
}
Console.WriteLine("Screenshot written to " + png);
return 0;
