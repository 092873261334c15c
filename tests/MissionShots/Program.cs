using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Tests.Missions;

// Plays "Mission 1" in the game window with the scripted player and writes one screenshot:
//   start - the first stage a few seconds in, the player's ship sailing in towards the enemies;
//   won   - the first stage won, the player's ship before the open gate;
//   perks - the heads-up perk bar, one perk cooling down; aim - the same with a ship-aimed perk being aimed.
if (args.Length < 3 || args[1] is not ("start" or "won" or "perks" or "aim"))
{
    Console.Error.WriteLine("usage: Broadside.MissionShots OUT.png start|won|perks|aim DATA_DIR");
    return 2;
}
var png = Path.GetFullPath(args[0]);
string mode = args[1];
AppPaths.DataDir = args[2];
Directory.CreateDirectory(AppPaths.DataDir);
Log.ConsoleEnabled = false;
using var logFile = new FileLogSink(Path.Combine(AppPaths.DataDir, "broadside.log"));
Log.AddSink(logFile);
GameRandom.SetSeed(5);
TypeRegistry.Register(typeof(GameAssembly).Assembly);

var window = new RaylibPlatform(targetFps: 0) { ScreenshotPath = png };
using var runtime = new EngineRuntime(window);
runtime.Scenes.LoadScene("LogoScene");
var captain = new ScriptedCaptain();
bool started = false;
int missionFrames = 0;
double wonAt = -1;
for (long f = 0; f < 200_000 && !window.QuitRequested; f++)
{
    runtime.RunFrame(0.02);
    var scene = SceneManager.ActiveScene?.Name;
    if (!started)
    {
        if (scene != "Mission_Tutorial" || runtime.Scenes.HasPendingLoads) continue;
        PlayerData.IsTutorialMissionFinished = true;
        if (mode is "perks" or "aim") Broadside.MissionShots.PerkBarStage.Crew();
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        started = true;
        continue;
    }
    if (scene != "Mission_Mission_1" || LevelController.Player is not { } ship) continue;
    missionFrames++;
    captain.Step();
    if (mode is "perks" or "aim")
    {
        if (Broadside.MissionShots.PerkBarStage.Step(ship, missionFrames, mode == "aim")) window.QuitRequested = true;
        continue;
    }
    if (mode == "start")
    {
        if (missionFrames >= 400) window.QuitRequested = true;
        continue;
    }
    if (MissionController.ActiveLevel is { LevelState: LevelState.Finished } && wonAt < 0) wonAt = Time.GameTimeExact;
    if (wonAt >= 0 && Time.GameTimeExact - wonAt > 1.5 && ship.Transform.Position.Z > 222f) window.QuitRequested = true;
}
// The window writes its picture when it draws the frame after the quit request.
if (window.QuitRequested && !window.ScreenshotWritten) runtime.RunFrame(0.02);
runtime.Quit();
if (!window.ScreenshotWritten)
{
    Console.Error.WriteLine($"no screenshot written ({mode}, mission frames {missionFrames})");
    return 1;
}
Console.WriteLine("Screenshot written to " + png);
return 0;
