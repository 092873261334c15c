/*
 * Covers the developer tool box at two levels. Two tests drive a bare MenuManager with three pages
 * built by Menu, and follow currentState, page visibility and switchingHistory through forward,
 * back and failed moves. The third loads a real mission and works the tuning panel through UI
 * clicks and sliders, then reads the values back from the ship and the camera.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.DevTools.ToolBox;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.DevTools;

public sealed class TuningCanvasTests : GameFixture
{
    /// <summary>
    /// Page A is made current by hand and not through GoToState, so the history starts empty and
    /// the tests can count from there.
    /// </summary>
    private static MenuManager Menu(out UIState a, out UIState b, out UIState c)
    {
        var menu = new SceneObject("Menu").AddComponent<MenuManager>();
        UIState Page(string name) => new SceneObject(name).AddComponent<UIState>();
        (a, b, c) = (Page("A"), Page("B"), Page("C"));
        menu.customStates = new List<UIState> { a, b, c };
        menu.Initialize(null);
        menu.currentState = a;
        a.Show(null);
        return menu;
    }

    [Fact]
    public void Going_forward_twice_and_back_twice_returns_to_the_first_page_with_an_empty_history()
    {
        var menu = Menu(out var a, out var b, out var c);
        menu.GoToState(b);
        menu.GoToState("C", null);
        Assert.True(c.SceneObject.ActiveSelf && !b.SceneObject.ActiveSelf);
        // The history holds A and B by now; the first step back takes B, the second A.
        menu.GoToPreviousState();
        menu.GoToPreviousState();
        Assert.Same(a, menu.currentState);
        Assert.True(a.SceneObject.ActiveSelf && !c.SceneObject.ActiveSelf);
        Assert.Empty(menu.switchingHistory);
        // With nothing left in the history, going back must leave the current page alone.
        menu.GoToPreviousState();
        Assert.Same(a, menu.currentState);
    }

    [Fact]
    public void An_unknown_page_is_logged_and_the_page_left_shows_again_with_its_name_kept_in_the_history()
    {
        var menu = Menu(out var a, out _, out _);
        menu.GoToState("Nowhere", null);
        Assert.Same(a, menu.currentState);
        Assert.True(a.SceneObject.ActiveSelf);
        // The page being left is recorded before the lookup fails, and that entry is not taken out
        // again.
        Assert.Equal(new[] { "A" }, menu.switchingHistory);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.StartsWith("Error with try open Nowhere\n"));
    }

    [Fact]
    public void The_canvas_sets_the_players_speed_and_the_cameras_height_in_a_running_mission()
    {
        SceneManager.LoadScene("Test_Mission_1");
        Assert.True(Host.RunUntil(() => LevelController.player is { } p && EngineObject.IsAlive(p), 600), "no player ship");
        const string Panel = "TuningCanvas/TuningCanvas/UIPanel";
        // A panel that cannot be found counts as closed, just like an inactive one.
        Assert.False(SceneObject.Find(Panel)?.ActiveInHierarchy ?? false, "the panel should start closed");
        UiTestDriver.Click("TuningCanvas/TuningCanvas/DevButton");
        UiTestDriver.Click(Panel + "/SelectingPanel/NavigationButton");
        Host.Step();
        UiTestDriver.Find<Slider>(Panel + "/NavigationPanel/SpeedSlider").Value = 12f;
        var ship = LevelController.player!.GetComponent<ShipMoveController>()!;
        Assert.Equal(12f, ship.GetComponent<StatController>()!.stat.speed.base_v);
        // The label is compared with the ship's own getSpeed and not with 12, because the slider
        // sets only the base value of the speed stat.
        Assert.Equal("Speed: " + ship.getSpeed().ToString(System.Globalization.CultureInfo.InvariantCulture), UiTestDriver.Find<Text>(Panel + "/NavigationPanel/SpeedText").text);

        UiTestDriver.Click(Panel + "/NavigationPanel/BackButton");
        UiTestDriver.Click(Panel + "/SelectingPanel/CameraButton");
        Host.Step();
        UiTestDriver.Find<Slider>(Panel + "/CameraPanel/min YSlider").Value = 15f;
        Assert.Equal(15f, CameraController.Instance!.minYCam);
    }
}
