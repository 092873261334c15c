using System.Text.RegularExpressions;
using Broadside.Engine;

namespace Broadside.Game.Tests.Missions;

/// <summary>
/// A first-time player's first hour, driven only through the input layer by <see cref="ScriptedNovice"/>: the
/// tutorial from a brand-new profile, lesson by lesson, and the first mission.
/// </summary>
public sealed class NovicePlayThroughTests : GameFixture
{
    public NovicePlayThroughTests() : base(frameTime: 0.04) { }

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

    /// <summary>Plays with the novice until the condition holds or the game-time budget is spent.</summary>
    private bool PlayUntil(ScriptedNovice novice, Func<bool> done, double gameSeconds, Action? eachFrame = null)
    {
        double end = Time.GameTimeExact + gameSeconds;
        while (!done())
        {
            // Time stands still while a window holds the game: the budget is counted in frames then.
            if (Time.GameTimeExact > end) return false;
            novice.Step();
            Host.Step();
            eachFrame?.Invoke();
            if (Time.TimeScale == 0f) end += Host.FrameTime * 0.2;
        }
        return true;
    }

    private static string ShownText() =>
        UI_Game_MainManager.Instance?.GetComponent<FloatingTextManager>()?.currentFloatingText is { } t && EngineObject.IsAlive(t)
            ? t.SceneObject.GetComponent<FloatingText>()?.Text ?? "" : "";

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
