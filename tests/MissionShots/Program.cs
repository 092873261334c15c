using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;

// Plays "Mission 1" in the game window with the scripted player and writes one screenshot:
//   start - the first stage a few seconds in, the player's ship sailing in towards the enemies;
//   won   - the first stage won, the player's ship before the open gate;
//   lobby - the lobby's start screen after the tutorial;
//   map   - the lobby's mission map, its first mission won;
//   stage - the first stage's start message floating over the sea;
//   hud   - the heads-up display in the middle of the first stage;
//   pause - the pause window over the first stage;
//   end   - the first stage won and the mission's result window shown with what the run gathered (a sample of
//           each reward when it gathered nothing).
//   ai    - the first stage with the player's ship left idle, one picture every 2 simulated seconds for 16 s
//           (OUT-01.png ... OUT-08.png): the enemies on their trees manoeuvring around it;
//   chest - a sunk ship's chest paying out, its pickup particles on their way to the player's ship;
//   fortress - the second stage's fortress under fire, pieces broken off its walls;
//   perks - the heads-up perk bar, one perk cooling down; aim - the same with a ship-aimed perk being aimed;
//   column - the officer column along the right edge, the first officer's perks unfolded;
//   store - the ship store with an affordable ship selected; carousel - a carousel of the fleet in mid-drag;
//   garage - the ship garage on an upgraded ship; upgrade, sell, captainpick - its windows over it; losses - the
//           losses window as the lobby opens;
//   crew - the officer garage with an officer carried over the crew panel; officerup - the officer level-up window;
//   officers - the officer shop with an officer selected; captain - the captain screen with a perk on sale selected;
//   story - the new player's greeting at the lobby's start after the first mission; crewhand - then the officer garage
//           with the guidance's hand at the officer in the carousel's middle;
//   fps   - the first-person view at the ship's side, its crosshair on an enemy, with its controls;
//   boarding - the player's ship roped to an enemy of the first stage, the camera closing in on the pair;
//   screens - all of lobby, stage, hud, pause and end in one run, OUT being a folder for lobby.png ... end.png.
//   hook  - the grappling hook thrown in "Mission 1" by real clicks on the display (xdotool), each click's outcome printed
//           (a fifth argument, hull, mast or marker, names the spot of the first click);
//   bombaim - the bomb perk aimed by the display's pointer (xdotool), its area on the water under the pointer;
//   tutorial - a brand-new profile's Tutorial mission with its first lesson's text on screen;
//   fill  - two radial fills over a white screen, one without a sprite and one of the round sprite;
//   windows - the run's windows in one run, OUT being a folder for booster.png, levelup.png and revival.png.
// An optional fourth argument sets the window's size (WIDTHxHEIGHT, 1280x720 unless given).
if (args.Length >= 3 && Broadside.MissionShots.ArmsStage.Handles(args[1])) return Broadside.MissionShots.ArmsStage.Run(args[0], args[1], args[2]);
if (args.Length >= 3 && Broadside.MissionShots.DevToolShots.Handles(args[1])) return Broadside.MissionShots.DevToolShots.Run(args[0], args[1], args[2], args.Length > 3 ? args[3] : "1280x720");
if (args.Length >= 3 && Broadside.MissionShots.HookShot.Handles(args[1])) return Broadside.MissionShots.HookShot.Run(args[0], args[2], args.Length > 3 ? args[3] : "1280x720", args.Length > 4 ? args[4] : "hull");
if (args.Length >= 3 && Broadside.MissionShots.BombAimShot.Handles(args[1])) return Broadside.MissionShots.BombAimShot.Run(args[0], args[2], args.Length > 3 ? args[3] : "1280x720");
if (args.Length >= 3 && Broadside.MissionShots.TutorialShot.Handles(args[1])) return Broadside.MissionShots.TutorialShot.Run(args[0], args[2], args.Length > 3 ? args[3] : "1280x720");
if (args.Length >= 3 && Broadside.MissionShots.WeaponsStage.Handles(args[1])) return Broadside.MissionShots.WeaponsStage.Run(args[0], args[1], args[2]);
if (args.Length >= 3 && Broadside.MissionShots.CelebrationShots.Handles(args[1])) return Broadside.MissionShots.CelebrationShots.Run(args[0], args[1], args[2]);
if (args.Length >= 3 && Broadside.MissionShots.PerksStage.Handles(args[1])) return Broadside.MissionShots.PerksStage.Run(args[0], args[1], args[2]);
if (args.Length >= 3 && Broadside.MissionShots.FillShot.Handles(args[1])) return Broadside.MissionShots.FillShot.Run(args[0], args[2]);
if (args.Length >= 3 && Broadside.MissionShots.SummonsStage.Handles(args[1])) return Broadside.MissionShots.SummonsStage.Run(args[0], args[1], args[2]);
string[] modes = { "start", "won", "ai", "chest", "fortress", "perks", "aim", "fps", "boarding", "lobby", "stage", "hud", "pause", "end", "screens", "store", "carousel", "map", "windows", "crew", "officerup", "officers", "captain", "story", "crewhand", "column" };
modes = modes.Concat(Broadside.MissionShots.GarageShots.Modes).ToArray();
if (args.Length < 3 || !modes.Contains(args[1]))
{
    Console.Error.WriteLine("usage: Broadside.MissionShots OUT.png " + string.Join('|', modes) + " DATA_DIR [WIDTHxHEIGHT]");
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

bool all = mode is "screens" or "windows";
var window = new RaylibPlatform(width, height, targetFps: 0) { ScreenshotPath = all ? null : png, DrawsOnlyPictures = true };
int taken = 0;
// In the all-pictures run each picture is written when its moment comes; the others wait for the quit.
bool Moment(string name)
{
    if (!all) return mode == name;
    window.ScreenshotNextFrame(Path.Combine(png, name + ".png"));
    taken++;
    return false;
}
using var runtime = new EngineRuntime(window);
runtime.Scenes.LoadScene("LogoScene");
var captain = new ScriptedCaptain();
bool started = false, tutorialLeft = false;
int missionFrames = 0, lobbyFrames = 0;
double wonAt = -1, shownAt = 0;
bool shown = false;
int shotAt = -1;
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
        if (mode is "store" or "carousel")
        {
            if (Broadside.MissionShots.StoreShots.Step(mode, ++lobbyFrames)) window.QuitRequested = true;
            continue;
        }
        if (Broadside.MissionShots.GarageShots.Modes.Contains(mode))
        {
            if (Broadside.MissionShots.GarageShots.Step(mode, ++lobbyFrames)) window.QuitRequested = true;
            continue;
        }
        if (mode is "crew" or "officerup")
        {
            if (Broadside.MissionShots.CrewShots.Step(mode, ++lobbyFrames)) window.QuitRequested = true;
            continue;
        }
        if (mode is "officers" or "captain" or "story" or "crewhand")
        {
            if (Broadside.MissionShots.OfficerShots.Step(mode, ++lobbyFrames)) window.QuitRequested = true;
            continue;
        }
        if (mode == "map")
        {
            if (Broadside.MissionShots.MapShot.Step()) window.QuitRequested = true;
            continue;
        }
        if (++lobbyFrames < 30) continue;
        if (Moment("lobby"))
        {
            window.QuitRequested = true;
            continue;
        }
        if (mode is "perks" or "aim" or "column") Broadside.MissionShots.PerkBarStage.Crew();
        // The enemies' patrol points come from the game's random numbers, which the tutorial and the lobby draw from
        // too: a fresh seed at the mission's start keeps the manoeuvre pictures the same whatever the screens before did.
        if (mode == "ai") GameRandom.SetSeed(5);
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        started = true;
        continue;
    }
    if (scene != "Mission_Mission_1" || LevelController.Player is not { } ship) continue;
    missionFrames++;
    if (mode == "windows")
    {
        if (Broadside.MissionShots.RunWindowsStage.Step(captain, ship, missionFrames, Moment)) window.QuitRequested = true;
        continue;
    }
    if (mode == "column")
    {
        LevelsContainer.Instance?.boosters.Clear();
        if (Broadside.MissionShots.PerkBarStage.ColumnStep(ship, missionFrames)) window.QuitRequested = true;
        continue;
    }
    if (mode is "perks" or "aim")
    {
        // No booster choice over the bar's pictures: the pool is emptied before the ship is handed to the interface.
        LevelsContainer.Instance?.boosters.Clear();
        if (Broadside.MissionShots.PerkBarStage.Step(ship, missionFrames, mode == "aim")) window.QuitRequested = true;
        continue;
    }
    // The booster choice a fresh mission opens is taken at once: the other pictures show the game going on.
    if (captain.AnswerWindows()) continue;
    if (mode == "fps")
    {
        if (Broadside.MissionShots.FirstPersonStage.Step(ship, captain)) window.QuitRequested = true;
        continue;
    }
    if (mode == "boarding")
    {
        if (Broadside.MissionShots.BoardingStage.Step(ship, captain, missionFrames)) window.QuitRequested = true;
        continue;
    }
    if (mode == "ai")
    {
        // The idle player's guns stay silent: the pictures follow the enemies as their trees sail them, sails set,
        // rather than their wrecks under the player's broadsides.
        if (ship.GetComponent<ShootController>() is { Enabled: true } guns) guns.Enabled = false;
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
    if (missionFrames == 90 && Moment("stage"))
    {
        window.QuitRequested = true;
        continue;
    }
    if (mode == "stage") continue; // the ship waits at the start while the message floats
    if (missionFrames == 400 && Moment("hud"))
    {
        window.QuitRequested = true;
        continue;
    }
    if ((mode == "pause" || all) && missionFrames is > 400 and <= 421)
    {
        if (missionFrames == 401) UI_Game_MainManager.Instance?.pauseWindow?.OpenWindow();
        if (missionFrames == 420 && Moment("pause")) window.QuitRequested = true;
        if (missionFrames == 421) UI_Game_MainManager.Instance?.pauseWindow?.Click_Play();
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
    if (MissionController.ActiveLevel is { LevelState: LevelState.Finished } && wonAt < 0)
    {
        wonAt = Time.GameTimeExact;
    }
    // The result shows once the won stage's gatherings are the run's (the next stage has begun).
    if ((mode == "end" || all) && wonAt >= 0 && !shown && (GameManager.m_MissionController?.ActiveLevelIndex ?? 0) >= 1)
    {
        shown = true;
        shownAt = Time.GameTimeExact;
        // The picture shows every kind of tile: a run that gathered nothing gets a sample of each.
        if (PlayerData.CoinsRuntimeAmount == 0 && PlayerData.DiamondsRuntimeAmount == 0)
        {
            PlayerData.CoinsRuntimeAmount = 120;
            PlayerData.DiamondsRuntimeAmount = 2;
            PlayerData.MapPartsRuntimeAmount = 1;
            var officer = Resources.Load<Officer>("Crew/Officers/Old Tobiah")!.CloneNamed<Officer>();
            officer.isCapture = true;
            PlayerData.OfficerAwardRuntimeAmount.Add(officer);
        }
        EventManager.Instance?.PostNotification(EventType.MISSION_FINISHED, MissionController.ActiveLevel);
    }
    if ((mode == "end" || all) && shown && Time.GameTimeExact - shownAt > 1.0)
    {
        Moment("end");
        window.QuitRequested = true;
    }
    if (mode == "won" && wonAt >= 0 && Time.GameTimeExact - wonAt > 1.5 && ship.Transform.Position.Z > 222f) window.QuitRequested = true;
}
static bool InMiddleOfView(System.Numerics.Vector3 world)
{
    if (Camera.Main is not { } cam) return false;
    var p = cam.WorldToViewportPoint(world);
    return p.Z > 0 && p.X > 0.15f && p.X < 0.85f && p.Y > 0.2f && p.Y < 0.8f;
}

// The window writes its picture when it draws the frame after the quit request.
if (window.QuitRequested && !window.ScreenshotWritten) runtime.RunFrame(0.02);
if (Environment.GetEnvironmentVariable("SHOT_DEBUG") == "1" && UI_Game_MainManager.Instance?.GetComponentInChildren<UI_Game_PlayerSliders>() is { } b)
    Console.WriteLine($"bars: crew {b.crewSlider?.Value}/{b.crewSlider?.MaxValue} ship {b.shipSlider?.Value}/{b.shipSlider?.MaxValue} crewctl {b.crew?.TotalHP()}/{b.crew?.TotalMaxHP()}");
runtime.Quit();
if (all ? taken < (mode == "windows" ? 3 : 5) : !window.ScreenshotWritten)
{
    Console.Error.WriteLine($"no screenshot written ({mode}, mission frames {missionFrames})");
    return 1;
}
Console.WriteLine("Screenshot written to " + png);
return 0;
