using System.Numerics;
using System.Text.RegularExpressions;
using Broadside.Engine;
using Xunit.Abstractions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Missions;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>
/// A first-time player's first hour, driven only through the input layer by <see cref="ScriptedNovice"/>: the
/// tutorial from a brand-new profile, lesson by lesson, and the first mission.
/// </summary>
public sealed class NovicePlayThroughTests : GameFixture
{
    private readonly ITestOutputHelper m_Output;

    // Ten frames a second, the low end of what a software-drawn window gives: every click still counts.
    public NovicePlayThroughTests(ITestOutputHelper output) : base(frameTime: 0.08) => m_Output = output;

    private static readonly string[] s_lessons = { "Tutor01", "Tutor02", "Tutor03", "Tutor04", "Tutor05", "Tutor06" };

    private List<string> TutorialEvents() => !File.Exists(AnalyticsLog.FilePath) ? new()
        : File.ReadAllLines(AnalyticsLog.FilePath)
            .Where(l => l.Contains("\"service\":\"engine\"") && l.Contains("\"event\":\"tm_"))
            .Select(l =>
            {
                var name = Regex.Match(l, "\"event\":\"(tm_[a-z_]+)\"").Groups[1].Value;
                var stage = Regex.Match(l, "\"stageNumber\":(\\d+)");
                return stage.Success ? $"{name} {stage.Groups[1].Value}" : name;
            }).ToList();

    /// <summary>Plays with the novice (or, with none, only lets the game run) until the condition holds or the game-time budget is spent.</summary>
    private bool PlayUntil(ScriptedNovice? novice, Func<bool> done, double gameSeconds, Action? eachFrame = null)
    {
        double end = Time.GameTimeExact + gameSeconds;
        // Time stands still while a window holds the game: a window that never lets go ends the run by its frames.
        int frames = (int)(gameSeconds / Host.FrameTime) * 2;
        while (!done())
        {
            if (Time.GameTimeExact > end || frames-- < 0) return false;
            novice?.Step();
            Host.Step();
            eachFrame?.Invoke();
        }
        return true;
    }

    private static string ShownText() =>
        UI_Game_MainManager.Instance?.GetComponent<FloatingTextManager>()?.currentFloatingText is { } t && EngineObject.IsAlive(t)
            ? t.SceneObject.GetComponent<FloatingText>()?.Text ?? "" : "";

    /// <summary>A click on the control at the path through the input layer, and the frames it takes.</summary>
    private void ClickThrough(string path)
    {
        Host.Platform.Input.Click(Broadside.Engine.UI.UiTestDriver.CenterOf(path));
        Host.Step(3);
    }

    /// <summary>A new process on a brand-new profile of its own.</summary>
    private void NewPlayer(int seed)
    {
        GameLaunch.EndProcess(Host);
        var dir = Path.Combine(DataDir, "player" + seed);
        Directory.CreateDirectory(dir);
        AppPaths.DataDir = dir;
        Prefs.UseFolder(dir);
        PlayerData.m_PlayerDataStruct = new PlayerDataStruct();
        GameRandom.SetSeed(seed);
    }

    /// <summary>The tutorial from the game's start to the lobby, played by the novice; false when it did not end there.</summary>
    private bool PlayTutorial(ScriptedNovice novice, Action? eachFrame = null)
    {
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Tutorial"), $"a new profile starts in the tutorial, not in {GameLaunch.ActiveScene}");
        return PlayUntil(novice, () => GameLaunch.ActiveScene == GameManager.LobbyScene && !Host.Runtime.Scenes.HasPendingLoads, 900, eachFrame);
    }

    /// <summary>"Mission 1" started from the lobby's map by clicks and played by the novice to its end window; true when won.</summary>
    private bool PlayMission1(ScriptedNovice novice)
    {
        int finished = 0;
        EventManager.Instance!.AddListener(EventType.MISSION_FINISHED, (t, s, p) => finished++);
        ClickThrough("Canvas/StartScreen/MapButton");
        ClickThrough($"{GameLaunch.MapPage}/MapMarks/Mission 1/Seal");
        ClickThrough("Canvas/MapScreen/BattleButton");
        if (SceneObject.Find("Canvas/MessageBoxWindow") is { ActiveInHierarchy: true }) ClickThrough("Canvas/MessageBoxWindow/Panel/GreenButton");
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"), $"the battle button led to {GameLaunch.ActiveScene}");
        bool ended = PlayUntil(novice, () => finished > 0 || EngineObject.FindFirstObjectByType<UI_EndMissionWindowController>() is { IsOpen: true }, 900);
        return ended && finished > 0;
    }

    /// <summary>New players of seeds 1 to n, each through the tutorial and then "Mission 1": how many passed and won, and what each did.</summary>
    private (int tutorials, int wins, string report) PlayNewcomers(int seeds, bool byClicks)
    {
        var report = new List<string>();
        int wins = 0, tutorials = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            NewPlayer(seed);
            var novice = new ScriptedNovice(Host) { SteerByClicks = byClicks };
            bool passed = PlayTutorial(novice);
            if (passed) tutorials++;
            int tutorialClicks = novice.WaterClicks;
            novice = new ScriptedNovice(Host) { SteerByClicks = byClicks, CloseEndWindow = false };
            bool won = passed && PlayMission1(novice);
            if (won) wins++;
            report.Add($"seed {seed}: tutorial {(passed ? "passed" : "failed")}, Mission 1 {(won ? "won" : "lost")} at stage {GameManager.m_MissionController?.ActiveLevelIndex}, " +
                       $"revivals {novice.Revivals}, perks pressed {novice.PerksPressed}" + (byClicks ? $", clicks on the water {tutorialClicks} and {novice.WaterClicks}" : ""));
        }
        report.ForEach(m_Output.WriteLine);
        m_Output.WriteLine($"Mission 1 won in {wins} of {seeds}, the tutorial passed in {tutorials} of {seeds}");
        return (tutorials, wins, string.Join("\n", report));
    }

    [Fact]
    public void TheNoviceWinsMission1InMostSeedsAndPassesTheTutorialInEvery()
    {
        var (tutorials, wins, report) = PlayNewcomers(10, byClicks: false);
        Assert.True(tutorials == 10, report);
        Assert.True(wins >= 7, $"{wins} of 10 won:\n" + report);
    }

    [Fact]
    public void A_newcomer_steering_by_clicks_on_the_water_alone_passes_the_tutorial_and_wins_Mission_1()
    {
        var (tutorials, wins, report) = PlayNewcomers(3, byClicks: true);
        Assert.True(tutorials == 3, report);
        Assert.True(wins >= 2, $"{wins} of 3 won:\n" + report);
    }

    [Fact]
    public void A_click_on_the_water_sails_the_ship_there()
    {
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Tutorial"), $"a new profile starts in the tutorial, not in {GameLaunch.ActiveScene}");
        var ship = LevelController.player!;
        var steering = ship.GetComponent<PlayerController>()!;
        // The steering is the player's once the ship has sailed in.
        Assert.True(PlayUntil(null, () => !steering.lock_GOTO, 30), "the steering never unlocked");

        var target = ship.Transform.Position + new Vector3(15f, 0f, 10f);
        var screen = Camera.Main!.WorldToScreenPoint(target);
        Host.Platform.Input.MoveMouse(new Vector2(screen.X, screen.Y));
        Host.Platform.Input.MouseDown();
        Host.RunFor(0.2);
        Host.Platform.Input.MouseUp();
        Assert.True(PlayUntil(null, () => Flat(ship.Transform.Position - target) < 4f, 40),
            $"the ship at {ship.Transform.Position} never reached the clicked point {target}");
        Assert.True(EngineObject.IsAlive(steering.goToFX) && Flat(steering.goToFX!.Transform.Position - target) < 1f, "no tap marker at the clicked point");
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void ANewPlayerIsLedThroughEveryLessonOfTheTutorialAndEndsInTheLobby()
    {
        GameRandom.SetSeed(1);
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Tutorial"), $"a new profile starts in the tutorial, not in {GameLaunch.ActiveScene}");
        var novice = new ScriptedNovice(Host);
        var texts = s_lessons.Select(k => k.LocalizedDescription()).ToList();
        Assert.All(texts, t => Assert.False(string.IsNullOrEmpty(t)));
        var seen = new List<string>();
        void Watch()
        {
            var shown = ShownText();
            if (shown.Length > 0 && (seen.Count == 0 || seen[^1] != shown)) seen.Add(shown);
        }

        Assert.True(PlayUntil(novice, () => GameLaunch.ActiveScene == GameManager.LobbyScene, 600, Watch),
            $"the tutorial did not end in the lobby; lessons seen: {seen.Count}, stage {GameManager.m_MissionController?.ActiveLevelIndex}");

        Assert.Equal(texts, seen);
        Assert.Equal(new[] { "tm_progress 0", "tm_use_joystick", "tm_progress 1", "tm_progress 2", "tm_progress 3" }, TutorialEvents());
        Assert.True(PlayerData.IsTutorialMissionFinished);
    }
}
