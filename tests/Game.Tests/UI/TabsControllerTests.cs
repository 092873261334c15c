/*
 * Checks which tab TabsController highlights at the start and after clicks. The constructor builds
 * three tabs, each with a hidden mark, and one button outside the row, all under an inactive
 * canvas. Tabs then adds the controller, wires it and switches the canvas on, and Highlighted
 * reads the result back from the marks.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>A row of tabs keeping exactly one highlighted as they are clicked.</summary>
public sealed class TabsControllerTests : GameFixture
{
    private readonly SceneObject _root;
    private readonly List<Button> _tabs = new();

    public TabsControllerTests()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        _root = new SceneObject("Canvas");
        UiKit.MakeCanvas(_root);
        _root.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            // The centres lie at x -300, 0 and 300; at 200 wide, neighbours leave a gap of 100, so
            // a click meets one tab only.
            var tab = UiKit.Node("Tab" + i, _root, new Vector2(0.5f, 0.5f), new Vector2(200f, 80f), new Vector2(-300f + 300f * i, 0f));
            _tabs.Add(UiKit.Button(tab, UiTheme.ButtonBlue, "Tab"));
            var mark = UiKit.Fill(TabsController.SelectImageName, tab).AddComponent<Image>();
            // The mark fills its tab, so it must let the pointer through to the button. It starts
            // disabled, so that a highlight seen later is the controller's doing.
            mark.raycastTarget = false;
            mark.Enabled = false;
        }
        UiKit.Button(UiKit.Node("Other", _root, new Vector2(0.5f, 0.5f), new Vector2(200f, 80f), new Vector2(0f, 300f)), UiTheme.ButtonRed, "Other");
    }

    /// <summary>
    /// Names are joined, so two highlights would read "Tab0,Tab1" and none an empty string;
    /// equality with a single name therefore proves that just one is lit.
    /// </summary>
    private string Highlighted => string.Join(",", _tabs.Where(t => t.Transform.Find(TabsController.SelectImageName)!.SceneObject.GetComponent<Image>()!.Enabled).Select(t => t.SceneObject.Name));

    /// <summary>
    /// The fields are set while the canvas is still off, so the controller finds them when it
    /// starts. A null current leaves currentTab untouched.
    /// </summary>
    private TabsController Tabs(int? current, bool withTabs = true)
    {
        var controller = _root.AddComponent<TabsController>();
        if (withTabs) controller.tabs = _tabs.ToList();
        if (current is { } c) controller.currentTab = _tabs[c];
        _root.SetActive(true);
        Host.Step();
        return controller;
    }

    [Theory]
    [InlineData(null, true, "Tab0")]
    [InlineData(2, true, "Tab2")]
    [InlineData(null, false, "")]
    public void TheFirstHighlightIsTheGivenTabElseTheFirst(int? current, bool withTabs, string expected)
    {
        Tabs(current, withTabs);
        Assert.Equal(expected, Highlighted);
    }

    [Fact]
    public void AClickMovesTheHighlight_AndAClickElsewhereKeepsIt()
    {
        var controller = Tabs(null);
        UiTestDriver.Click("Canvas/Tab1");
        Assert.Equal("Tab1", Highlighted);
        // A second click on the lit tab must not switch it off.
        UiTestDriver.Click("Canvas/Tab1");
        Assert.Equal("Tab1", Highlighted);
        UiTestDriver.Click("Canvas/Other");
        // ClickTab takes no argument and has to find the clicked tab itself; with the outside
        // button clicked last, it must keep Tab1.
        controller.ClickTab();
        Assert.Equal("Tab1", Highlighted);
        Assert.Same(_tabs[1], controller.currentTab);
    }
}
