/*
 * Exercises buttons, drag and drop, sliders, toggles and scroll areas on a canvas whose centre is
 * at pixel (640, 360), with y running upwards. Input comes in two ways: UiTestDriver acts on an
 * element found by its path, and the result is there when the call returns, while the simulated
 * mouse needs the host to step and finds its target by position. Listeners append to lists, which
 * lets the tests check the order and number of calls as well as the final state. Changing a size
 * or offset therefore means working out the mouse coordinates again.
 */
using System.Numerics;
using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

/// <summary>A listener target that content files can name.</summary>
public sealed class ClickProbe : Component
{
    /// <summary>
    /// Static, so a test can read the calls without holding the probe that the content reader made;
    /// a test has to clear it first.
    /// </summary>
    public static readonly List<string> Calls = new();

    public void Hit(string what) => Calls.Add(what);
}

public sealed class ControlTests : UiFixture
{
    /// <summary>
    /// Builds a 400 x 400 panel in the middle of the canvas and a 200 x 80 button 50 above its
    /// centre, which puts the button's centre at (640, 410). The label is stretched over the whole
    /// button, so a mouse click there meets the label first.
    /// </summary>
    private Button MakeButton(out SceneObject panel)
    {
        panel = Centered("Panel", Canvas, new(400f, 400f), Vector2.Zero, typeof(Image));
        var b = Centered("BattleButton", panel.GetComponent<RectTransform>()!, new(200f, 80f), new(0f, 50f), typeof(Image), typeof(Button));
        Element("Label", b.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, typeof(Text));
        return b.GetComponent<Button>()!;
    }

    [Fact]
    public void Click_by_path_runs_persistent_then_runtime_listeners_after_selecting_the_button()
    {
        var button = MakeButton(out _);
        var calls = new List<string>();
        // Reads the selection while the listener runs, which shows that the button was selected
        // before its listeners were called.
        button.onClick.AddListener(() => calls.Add("runtime:" + EventSystem.Current!.CurrentSelectedGameObject?.Name));
        // Added after the runtime listener on purpose: persistent listeners run first whatever the
        // order of adding.
        button.onClick.AddPersistentListener(() => calls.Add("persistent"));

        UiTestDriver.Click("Canvas/Panel/BattleButton");
        Assert.Equal(new[] { "persistent", "runtime:BattleButton" }, calls);

        // Removing all listeners drops only those added at run time.
        button.onClick.RemoveAllListeners();
        calls.Clear();
        UiTestDriver.Click("Canvas/Panel/BattleButton");
        Assert.Equal(new[] { "persistent" }, calls);

        // A real mouse click on the label reaches the button through the hit test.
        calls.Clear();
        Mouse.Click(new Vector2(640f, 410f));
        Host.Step(2);
        Assert.Equal(new[] { "persistent" }, calls);

        // A copy of the button keeps the persistent listeners, not those code added to the original.
        button.onClick.AddListener(() => calls.Add("original"));
        calls.Clear();
        // The copy goes under the same panel and gets its own name, so that its path differs from
        // that of the original.
        EngineObject.Instantiate(button.SceneObject, button.Transform.Parent).Name = "Copy";
        UiTestDriver.Click("Canvas/Panel/Copy");
        Assert.Equal(new[] { "persistent" }, calls);

        var ex = Assert.Throws<UiLookupException>(() => UiTestDriver.Click("Canvas/Panel/Missing"));
        // The error for a missing element names a child that does exist under the same parent.
        Assert.Contains("BattleButton", ex.Message);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_in_a_closed_group_ignores_clicks()
    {
        var button = MakeButton(out var panel);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.Interactable = false;
        UiTestDriver.Click("Canvas/Panel/BattleButton");
        Mouse.Click(new Vector2(640f, 410f));
        Host.Step(2);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        // The button itself is interactable again here, so it is the group on its parent that
        // stops the click.
        panel.AddComponent<CanvasGroup>().interactable = false;
        UiTestDriver.Click("Canvas/Panel/BattleButton");
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Content_bound_listeners_call_the_named_method_of_an_object_of_the_file()
    {
        ClickProbe.Calls.Clear();
        var doc = JsonText.Parse("ui.json", """
            { "objects": [ { "name": "Menu", "components": [ { "type": "RectTransform" }, { "type": "Canvas", "scaleMode": "ConstantPixelSize" } ],
              "children": [
                { "name": "Probe", "components": [ { "type": "ClickProbe" } ] },
                { "name": "Go", "components": [ { "type": "RectTransform", "sizeDelta": [50, 50] }, { "type": "Image" },
                  { "type": "Button", "onClick": { "persistentCalls": [ { "target": { "ref": "Menu/Probe" }, "component": "ClickProbe", "method": "Hit", "argument": "go" } ] } } ] } ] } ] }
            """);
        // The listener is bound by the path of its target and by component and method name, and
        // "argument" is the string handed to Hit.
        var roots = ContentBinder.ReadScene(doc);
        EngineObject.Instantiate(roots[0]).Name = "Menu";
        UiTestDriver.Click("Menu/Go");
        Assert.Equal(new[] { "go" }, ClickProbe.Calls);
    }

    /// <summary>
    /// Logs the drag events that reach its object. The same type serves as source and target, so
    /// begin, end and drop carry the object's name to tell them apart.
    /// </summary>
    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public readonly List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin " + Name);
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end " + Name);
        public void OnDrop(PointerEventData e) => Log.Add($"drop on {Name} from {e.PointerDrag?.Name}");
    }

    [Fact]
    public void Dragging_one_element_onto_another_drops_there_then_ends()
    {
        var a = Centered("Icon", Canvas, new(100f, 100f), new(-300f, 0f), typeof(Image));
        var b = Centered("Slot", Canvas, new(100f, 100f), new(300f, 0f), typeof(Image));
        var pa = a.AddComponent<DragProbe>();
        var pb = b.AddComponent<DragProbe>();

        // The icon's centre is at 640 - 300 = 340 and the slot's at 640 + 300 = 940.
        MouseDrag(new Vector2(340f, 360f), new Vector2(940f, 360f));
        // The two logs are joined one after the other, so "end Icon" comes before the drop in this
        // list without having happened first. Plain drag entries are left out, as their number is
        // not what is checked.
        var seen = pa.Log.Concat(pb.Log).Where(s => s != "drag").ToList();
        Assert.Equal(new[] { "begin Icon", "end Icon", "drop on Slot from Icon" }, seen);
        Assert.Contains("drag", pa.Log);

        // The driver goes through the same dispatch: the drop comes before the end of the drag.
        pa.Log.Clear();
        pb.Log.Clear();
        UiTestDriver.Drag("Canvas/Icon", "Canvas/Slot");
        Assert.Equal("drop on Slot from Icon", pb.Log.Single());
        Assert.Equal("end Icon", pa.Log.Last());
    }

    [Fact]
    public void Slider_clamps_to_its_bounds_rounds_whole_numbers_and_follows_the_pointer()
    {
        var so = Centered("Slider", Canvas, new(400f, 40f), Vector2.Zero, typeof(Image), typeof(Slider));
        var fill = Element("Fill", so.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, typeof(Image));
        var s = so.GetComponent<Slider>()!;
        s.fillRect = fill.GetComponent<RectTransform>();
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        s.Value = 5f;
        // The upper bound is 1 until it is set, so 5 is cut to 1.
        Assert.Equal(1f, s.Value);
        s.MaxValue = 10f;
        s.Value = 5f;
        Assert.Equal(5f, s.Value);
        Assert.Equal(0.5f, fill.GetComponent<RectTransform>()!.anchorMax.X);
        s.MaxValue = 4f;
        // Lowering the bound below the value pulls the value down with it, and listeners hear of
        // that too.
        Assert.Equal(4f, s.Value);
        s.WholeNumbers = true;
        s.Value = 2.6f;
        Assert.Equal(3f, s.Value);
        s.Value = 3f;
        // Only real changes are reported: raising the bound, turning on whole numbers and setting
        // 3 a second time add nothing.
        Assert.Equal(new[] { 1f, 5f, 4f, 3f }, seen);

        // Pressing at three quarters of the bar and dragging to its end.
        MouseDrag(new Vector2(540f, 360f), new Vector2(900f, 360f));
        // The bar runs from x = 440 to 840, so 900 lies beyond its end and gives the maximum of 4.
        Assert.Equal(4f, s.Value);
        Mouse.Click(new Vector2(540f, 360f));
        Host.Step(2);
        // 540 is (540 - 440) / 400 = a quarter of the way along, and a quarter of 4 is 1.
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_shows_its_mark_and_reports_the_state()
    {
        var so = Centered("Sound", Canvas, new(60f, 60f), Vector2.Zero, typeof(Image), typeof(Toggle));
        var mark = Element("Mark", so.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, typeof(Image));
        var t = so.GetComponent<Toggle>()!;
        t.graphic = mark.GetComponent<Image>();
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        // The mark was assigned after the toggle was made; a step lets the toggle, which starts
        // off, hide it.
        Host.Step();
        Assert.False(mark.GetComponent<Image>()!.Enabled);

        UiTestDriver.Click("Canvas/Sound");
        Assert.True(t.IsOn);
        Assert.True(mark.GetComponent<Image>()!.Enabled);
        UiTestDriver.Click("Canvas/Sound");
        // Two clicks have left the toggle off. This turns it on without a report, and the click on
        // the disabled toggle below changes nothing, so the log stays at two entries.
        t.SetIsOnWithoutNotify(true);
        t.Interactable = false;
        UiTestDriver.Click("Canvas/Sound");
        Assert.True(t.IsOn);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Scroll_area_moves_its_content_by_wheel_and_drag_within_the_viewport()
    {
        var view = Centered("View", Canvas, new(200f, 200f), Vector2.Zero, typeof(Image), typeof(ScrollRect));
        var content = Element("Content", view.GetComponent<RectTransform>()!, new(0f, 1f), new(1f, 1f), new(0f, 600f), Vector2.Zero, typeof(Image));
        var crt = content.GetComponent<RectTransform>()!;
        // With the pivot on its top edge, an offset of 0 lines the content up with the top of the
        // view, and a larger y scrolls further down the content.
        crt.pivot = new(0.5f, 1f);
        view.GetComponent<ScrollRect>()!.content = crt;

        Mouse.MoveMouse(new Vector2(640f, 360f));
        Mouse.Scroll(-2f);
        Host.Step();
        // Two notches of the wheel move the content by 80, which is 40 a notch.
        Assert.Equal(80f, crt.anchoredPosition.Y, 3);
        MouseDrag(new Vector2(640f, 300f), new Vector2(640f, 1000f));
        // The content is 600 high and the view 200, so the offset stops at 400, although 80 + 700
        // would go beyond it.
        Assert.Equal(400f, crt.anchoredPosition.Y, 3);
        MouseDrag(new Vector2(640f, 400f), new Vector2(640f, -2000f));
        Assert.Equal(0f, crt.anchoredPosition.Y, 3);
    }
}
