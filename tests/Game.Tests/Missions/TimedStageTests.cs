using System.Globalization;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>A stage against the clock shows its countdown over the sea, one number a second.</summary>
public sealed class TimedStageTests : GameFixture
{
    [Fact]
    public void The_timed_stage_of_Mission_1_counts_its_seconds_down_on_screen()
    {
        GameRandom.SetSeed(5);
        GameLaunch.IntoLobby(Host);
        var captain = new ScriptedCaptain();
        // The second stage is lost when its 180 s run out.
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 1, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        Assert.Equal(180f, MissionController.ActiveLevel!.GetComponent<WinLossController>()!.listTriggersLoss.SelectMany(g => g.triggers).OfType<TimeOut>().Single().time);

        var shown = new List<(double at, int seconds)>();
        FloatingText? last = null;
        Assert.True(Host.RunUntil(() =>
        {
            captain.AnswerWindows();
            var news = UI_Game_MainManager.Instance?.GetComponent<GameFloatingTextManager>();
            var current = news?.currentFloatingText is { } t && EngineObject.IsAlive(t) ? t.SceneObject.GetComponent<FloatingText>() : null;
            if (current is not null && !ReferenceEquals(current, last))
            {
                last = current;
                if (int.TryParse(current.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) shown.Add((Time.GameTimeExact, s));
            }
            return shown.Count >= 5;
        }, 3000), $"the countdown did not show: {string.Join(", ", shown)}");

        // Yellow, each number lower than the one before, the first of them below the stage's time.
        Assert.True(shown[0].seconds < 180 && shown[0].seconds > 150);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i].seconds < shown[i - 1].seconds, string.Join(", ", shown));
        Assert.True(Color.TryParseHtml(GameFloatingTextManager.TimerColour, out var yellow));
        Assert.Equal(yellow, last!.Colour);
    }
}
