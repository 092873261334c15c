/*
 * Measures the logo scene for a player who has finished the tutorial. The first launch saves such
 * a profile, then the singletons and scenes are reset and the logo is loaded again. The slider is
 * sampled once per step until the scene changes, and the samples show how long the logo stayed and
 * how evenly the bar filled.
 */
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Tests.Shell;

public sealed class LogoLoaderTests : GameFixture
{
    [Fact]
    public void The_logo_stays_while_its_bar_fills_over_five_seconds_then_the_lobby_opens()
    {
        // A profile that has been through the tutorial, then a new launch.
        SceneManager.LoadScene("LogoScene");
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == "Mission_Tutorial", 100));
        PlayerData.IsTutorialMissionFinished = true;
        // Saved before the reset, because the second launch chooses the lobby from the stored
        // profile.
        GameManager.playerData!.SaveData();
        GameManager.ResetForTests();
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        ObjectPool.ResetInstance();
        FleetController.ResetInstance();
        Host.Runtime.Scenes.DestroyAllForTests();
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        var loader = EngineObject.FindFirstObjectByType<LogoSceneLoadProgress>()!;
        var bar = loader.GetComponent<Slider>()!;
        var values = new List<float>();
        double opened = Time.GameTimeExact;
        while (SceneManager.ActiveScene?.Name == "LogoScene" && values.Count < 1000)
        {
            // Read before the step, so the last sample is the bar's value just before the lobby
            // replaced it.
            values.Add(bar.Value);
            Host.Step();
        }
        double shown = Time.GameTimeExact - opened;

        Assert.Equal("S_Scene", SceneManager.ActiveScene?.Name);
        Assert.InRange(shown, LogoSceneLoadProgress.BarSeconds, LogoSceneLoadProgress.BarSeconds + 0.2);
        Assert.True(values[0] < 0.05f, $"the bar starts at {values[0]}");
        Assert.Equal(1f, values[^1], 2);
        Assert.Equal(values.OrderBy(v => v), values); // it only grows
        float half = values[values.Count / 2];
        Assert.InRange(half, 0.4f, 0.6f);
    }
}
