using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Tests.Missions;

// Plays "Mission 1" in the game window with the scripted player and writes one screenshot:
//   start - the first stage a few seconds in, the player's ship sailing in towards the enemies;
//   won   - the first stage won, the player's ship before the open gate;
//   ai    - the first stage with the player's ship left idle, one picture every 2 simulated seconds for 16 s
//           (OUT-01.png ... OUT-08.png): the enemies on their trees manoeuvring around it;
//   chest - a sunk ship's chest paying out, its pickup particles on their way to the player's ship;
//   fortress - the second stage's fortress under fire, pieces broken off its walls.
if (args.Length < 3 || args[1] is not ("start" or "won" or "ai" or "chest" or "fortress"))
{
    Console.Error.WriteLine("usage: Broadside.MissionShots OUT.png start|won|ai|chest|fortress DATA_DIR");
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
int shotAt = -1;
for (long f = 0; f < 200_000 && !window.QuitRequested; f++)
{
    runtime.RunFrame(0.02);
    var scene = SceneManager.ActiveScene?.Name;
    if (!started)
    {
        if (scene != "Mission_Tutorial" || runtime.Scenes.HasPendingLoads) continue;
        PlayerData.IsTutorialMissionFinished = true;
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        started = true;
        continue;
    }
    if (scene != "Mission_Mission_1" || LevelController.Player is not { } ship) continue;
    missionFrames++;
    if (mode == "ai")
    {
        // One picture each 100 frames of 0.02 s, written when the next frame is drawn.
        if (missionFrames % 100 == 0)
        {
            int k = missionFrames / 100;
            window.ScreenshotPath = Path.Combine(Path.GetDirectoryName(png)!, $"{Path.GetFileNameWithoutExtension(png)}-{k:00}.png");
            window.ScreenshotFrame = window.FrameNumber + 1;
            if (k == 8) window.QuitRequested = true;
        }
        continue;
    }
    captain.Step();
    if (mode == "start")
    {
        if (missionFrames >= 400) window.QuitRequested = true;
        continue;
    }
    if (mode == "chest")
    {
        // Half a second after the burst, when the particles are on their way.
        if (shotAt < 0 && EngineObject.FindObjectsByType<AddingExperiencePS>().Any(p => p.part is { ParticleCount: >= 3 })) shotAt = missionFrames + 25;
        if (shotAt >= 0 && missionFrames >= shotAt) window.QuitRequested = true;
        continue;
    }
    if (mode == "fortress")
    {
        if (EngineObject.FindFirstObjectByType<FortressController>() is { modelSwitched: true } fort
            && fort.max_count_DP - fort.m_LiveDestructibleParts.Count >= 6 && InMiddleOfView(fort.Transform.Position)
            && fort.GetComponentsInChildren<FortressDestructiblePartController>().Any(p => p.rigidbody is { IsKinematic: false } body && body.Velocity.Length() > 3f))
            window.QuitRequested = true;
        continue;
    }
    if (MissionController.ActiveLevel is { LevelState: LevelState.Finished } && wonAt < 0) wonAt = Time.GameTimeExact;
    if (wonAt >= 0 && Time.GameTimeExact - wonAt > 1.5 && ship.Transform.Position.Z > 222f) window.QuitRequested = true;
}
static bool InMiddleOfView(System.Numerics.Vector3 world)
{
    if (Camera.Main is not { } cam) return false;
    var p = cam.WorldToViewportPoint(world);
    return p.Z > 0 && p.X > 0.15f && p.X < 0.85f && p.Y > 0.2f && p.Y < 0.8f;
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
