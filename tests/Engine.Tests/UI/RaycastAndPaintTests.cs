/*
 * Exercises the UI layer without a window: layout, root canvas order, hit testing and painting,
 * plus radial fills and rich text as plain function calls. The layout tests build small trees on
 * the fixture's 1280x720 canvas, where a centred element sits around (640, 360), so expected
 * coordinates can be worked out by hand. Two tests set a slow, plain scan beside the engine's own
 * answer and compare them after each of a series of changes, which would expose an answer left
 * stale by a change.
 */
using System.Numerics;
using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

public sealed class RaycastAndPaintTests : UiFixture
{
    /// <summary>
    /// Turns each paint call into a short string so that a whole paint can be compared as one
    /// ordered list. Colours and text styling never reach the strings.
    /// </summary>
    private sealed class Recorder : IUiPainter
    {
        public readonly List<string> Calls = new();
        public void SetClip(UiRect? clip) => Calls.Add(clip is { } c ? $"clip {c.X},{c.Y},{c.Width},{c.Height}" : "clip none");
        public void FillRect(UiRect rect, Color color) => Calls.Add($"rect {rect.X},{rect.Y}");
        public void DrawSprite(string sprite, UiRect rect, Color tint, ImageFill fill) => Calls.Add($"sprite {sprite} {fill.Amount}");
        public void DrawText(UiRect rect, IReadOnlyList<TextRun> runs, Font? font, TextAnchor alignment, bool wrap) =>
            Calls.Add("text " + string.Concat(runs.Select(r => r.Text)));
    }

    [Fact]
    public void Raycast_gives_every_element_under_the_point_front_most_first()
    {
        var panel = Centered("Panel", Canvas, new(400f, 400f), Vector2.Zero, typeof(Image));
        var prt = panel.GetComponent<RectTransform>()!;
        var button = Centered("Button", prt, new(200f, 100f), Vector2.Zero, typeof(Image), typeof(Button));
        var label = Element("Label", button.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, typeof(Text));
        // Added after the button, this would be the first hit at the centre if raycastTarget did
        // not rule it out.
        var decoration = Centered("Decoration", prt, new(50f, 50f), Vector2.Zero, typeof(Image));
        decoration.GetComponent<Image>()!.raycastTarget = false;
        var hidden = Centered("Hidden", prt, new(50f, 50f), Vector2.Zero, typeof(Image));
        hidden.SetActive(false);

        var hits = EventSystem.RaycastAll(new Vector2(640f, 360f)).Select(h => h.Object.Name).ToList();
        Assert.Equal(new[] { "Label", "Button", "Panel" }, hits);
        // The panel covers y 160 to 560 and the button only 310 to 410, so y 530 reaches the panel
        // alone.
        Assert.Equal(new[] { "Panel" }, EventSystem.RaycastAll(new Vector2(640f, 530f)).Select(h => h.Object.Name));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(10f, 10f)));

        // A group that lets rays through hides its subtree from the pointer.
        panel.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Empty(EventSystem.RaycastAll(new Vector2(640f, 360f)));
        _ = label;
    }

    [Fact]
    public void Root_canvases_are_the_outermost_enabled_ones_of_every_active_tree_in_drawing_order_as_the_hierarchy_changes()
    {
        static SceneObject CanvasObject(string name, Transform? parent)
        {
            var so = new SceneObject(name);
            if (parent is not null) so.Transform.SetParent(parent, false);
            so.AddComponent<RectTransform>();
            so.AddComponent<Canvas>();
            return so;
        }
        // Every canvas of every active tree, kept when it is active and enabled and lays out its own tree.
        static List<Canvas> Scanned()
        {
            var all = new List<Canvas>();
            var scenes = EngineRuntime.Current.Scenes;
            // The persistent scene comes last, so at equal sorting orders a canvas kept across
            // loads sorts after those of the loaded scenes.
            foreach (var scene in scenes.LoadedScenes.Append(scenes.PersistentScene))
                foreach (var root in scene.RootObjects)
                    root.GetComponentsInChildren(false, all);
            // RootOf gives the canvas that lays out the object's tree, so a nested canvas gets
            // back another one and drops out. The index keeps hierarchy order between equal
            // sorting orders.
            return all.Where(c => c.IsActiveAndEnabled && ReferenceEquals(Canvas.RootOf(c.SceneObject), c))
                .Select((c, i) => (c, i)).OrderBy(p => p.c.sortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        }

        var holder = new SceneObject("Holder");
        var outer = CanvasObject("Outer", holder.Transform);
        var inner = CanvasObject("Inner", outer.Transform);
        var box = new SceneObject("Box");
        box.Transform.SetParent(inner.Transform, false);
        var deep = CanvasObject("Deep", box.Transform);
        var side = CanvasObject("Side", null);
        var late = CanvasObject("Late", null);
        // A tree without a canvas, as the scenery is, that gains one deep down.
        var bare = new SceneObject("Bare");
        var twig = new SceneObject("Twig");
        twig.Transform.SetParent(bare.Transform, false);
        // Each change builds on the ones before, so their order matters. Deep's order of -1 counts
        // because the canvases above it are off by then. Side and Late tie at 2 and fall back to
        // hierarchy order, until Side moves to the persistent scene and goes behind Late.
        var changes = new (string what, Action change)[]
        {
            ("as built", () => { }),
            ("the outer canvas switched off", () => outer.GetComponent<Canvas>()!.Enabled = false),
            ("a second canvas on an object", () => inner.AddComponent<Canvas>()),
            ("the inner canvas switched off", () => inner.GetComponent<Canvas>()!.Enabled = false),
            ("sorting orders", () => { side.GetComponent<Canvas>()!.sortingOrder = 2; deep.GetComponent<Canvas>()!.sortingOrder = -1; }),
            ("the same order, hierarchy order", () => late.GetComponent<Canvas>()!.sortingOrder = 2),
            ("a parent switched off", () => holder.SetActive(false)),
            ("kept across loads", () => { holder.SetActive(true); EngineObject.DontDestroyOnLoad(side); }),
            ("moved under another", () => late.Transform.SetParent(deep.Transform, false)),
            ("a canvas added deep in a tree without one", () => { twig.AddComponent<RectTransform>(); twig.AddComponent<Canvas>(); }),
            ("that tree's canvas destroyed", () => EngineObject.DestroyImmediate(twig.GetComponent<Canvas>()!)),
            ("a copy of a tree with canvases put under the bare tree", () => EngineObject.Instantiate(outer, twig.Transform)),
            ("a tree with canvases moved to the top and back", () => { box.Transform.SetParent(null, false); box.Transform.SetParent(bare.Transform, false); }),
            ("the bare tree's copies destroyed", () => EngineObject.DestroyImmediate(twig)),
            ("destroyed", () => EngineObject.DestroyImmediate(deep)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(Scanned().SequenceEqual(UiLayout.RootCanvases()), what);
        }
        // Late went with Deep, its parent by then. Inner is missing too: with the canvas that
        // GetComponent finds switched off, the second one added to that object does not become a
        // root.
        Assert.Equal(new[] { "Canvas", "Side" }, UiLayout.RootCanvases().Select(c => c.Name));
        // Box still hangs under Bare, but its canvases are destroyed, so the count must be back at
        // zero after all the adding, copying, moving and destroying.
        Assert.Equal(0, bare.Transform.CanvasesBelow);
    }

    [Fact]
    public void The_hit_test_matches_a_scan_of_the_laid_out_tree_as_the_interface_changes()
    {
        var panel = Centered("Panel", Canvas, new(400f, 300f), Vector2.Zero, typeof(Image));
        var prt = panel.GetComponent<RectTransform>()!;
        var list = Centered("List", prt, new(200f, 200f), new(-50f, 0f), typeof(Image), typeof(VerticalLayoutGroup));
        for (int i = 0; i < 3; i++) Centered($"Row{i}", list.GetComponent<RectTransform>()!, new(200f, 60f), Vector2.Zero, typeof(Image));
        var view = Centered("View", prt, new(120f, 80f), new(120f, 60f), typeof(Image), typeof(ScrollRect));
        var content = Centered("Content", view.GetComponent<RectTransform>()!, new(200f, 200f), new(40f, -40f), typeof(Image));
        var overlayObject = new SceneObject("Overlay");
        overlayObject.AddComponent<RectTransform>();
        var overlay = overlayObject.AddComponent<Canvas>();
        overlay.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var popup = Centered("Popup", overlay, new(150f, 150f), new(100f, 0f), typeof(Image));

        // These accumulate as well. After the CanvasGroup only the popup can be hit, and after the
        // last change nothing can, which covers the empty result.
        var changes = new Action[]
        {
            () => { },
            () => overlay.sortingOrder = -1,
            () => content.GetComponent<RectTransform>()!.anchoredPosition = new(-30f, 20f),
            () => list.Transform.GetChild(1).SceneObject.SetActive(false),
            () => Centered("Late", list.GetComponent<RectTransform>()!, new(200f, 60f), Vector2.Zero, typeof(Image)),
            () => panel.AddComponent<CanvasGroup>().blocksRaycasts = false,
            () => popup.Transform.LocalScale = new Vector3(2f, 2f, 1f),
            () => overlayObject.SetActive(false),
        };
        foreach (var change in changes)
        {
            change();
            var scanned = UiLayout.CollectAll();
            // The grid of 27 by 21 points runs past the panel (440 to 840 across) and past the
            // popup, which at scale 2 reaches from 590 to 890.
            for (float x = 380f; x <= 900f; x += 20f)
                for (float y = 160f; y <= 560f; y += 20f)
                {
                    var p = new Vector2(x, y);
                    var expected = new List<UiNode>();
                    // The scan lists nodes back to front, so going backwards gives the front-most
                    // first, as RaycastAll does.
                    for (int i = scanned.Count - 1; i >= 0; i--)
                    {
                        var n = scanned[i];
                        if (!n.BlocksRaycasts || !n.Screen.Contains(p) || (n.Clip is { } clip && !clip.Contains(p))) continue;
                        if (n.Object.GetComponent<Graphic>() is { raycastTarget: true, Enabled: true }) expected.Add(n);
                    }
                    var hits = EventSystem.RaycastAll(p);
                    Assert.Equal(expected.Select(n => (n.Object, n.Screen, n.Clip, n.Order)), hits.Select(h => (h.Object, h.Node.Screen, h.Node.Clip, h.Node.Order)));
                    Assert.Equal(expected.FirstOrDefault()?.Object, EventSystem.RaycastTop(p)?.Object);
                    Assert.Equal(expected.Count > 0, EventSystem.IsPointerOverUI(p));
                }
        }
    }

    [Fact]
    public void Painting_walks_back_to_front_and_clips_scroll_content()
    {
        var bg = Centered("Background", Canvas, new(400f, 400f), Vector2.Zero, typeof(Image));
        var view = Centered("View", Canvas, new(100f, 100f), Vector2.Zero, typeof(Image), typeof(ScrollRect));
        // Stretched across the view's width of 100 but 300 tall, the content is larger than the
        // view, so the clip has to cut part of it off.
        var content = Element("Content", view.GetComponent<RectTransform>()!, new(0f, 1f), new(1f, 1f), new(0f, 300f), Vector2.Zero, typeof(Text));
        content.GetComponent<RectTransform>()!.pivot = new(0.5f, 1f);
        content.GetComponent<Text>()!.text = "<b>Hi</b>";
        var bar = Centered("Bar", Canvas, new(10f, 10f), Vector2.Zero, typeof(Image));
        var img = bar.GetComponent<Image>()!;
        img.type = ImageType.Filled;
        img.FillAmount = 0.25f;
        img.sprite = "UI/Ring";
        _ = bg;

        var painter = new Recorder();
        UiPaint.Paint(painter);
        // The corners follow from the centre: 640 - 200 and 360 - 200 give 440,160, and taking off
        // 50 gives 590,310. The clip starts after the view's own image and is lifted before the
        // bar. An image without a sprite comes out as a plain rect.
        Assert.Equal(new[]
        {
            "clip none", "rect 440,160", "rect 590,310", "clip 590,310,100,100", "text Hi", "clip none", "sprite UI/Ring 0.25",
        }, painter.Calls);

        // Content outside the view is not hit.
        Assert.DoesNotContain(EventSystem.RaycastAll(new Vector2(640f, 250f)), h => h.Object.Name == "Content");
        Assert.Contains(EventSystem.RaycastAll(new Vector2(640f, 400f)), h => h.Object.Name == "Content");
    }

    [Theory]
    [InlineData(0.25f, 0, true)]
    [InlineData(0.5f, 2, false)]
    [InlineData(0.625f, 1, true)]
    [InlineData(0.875f, 3, false)]
    [InlineData(1f, 0, true)]
    public void A_radial_fill_covers_its_share_of_the_rect_at_eighths(float amount, int origin, bool clockwise)
    {
        // Lines from the centre to the corners and edge middles cut a rect into eight triangles of
        // equal area, here 40 * 20 / 2 = 400 of 3200. So at 0.625 the fan must cover 5 * 400 =
        // 2000.
        var r = new UiRect(10f, 20f, 80f, 40f);
        var fan = FillGeometry.RadialFan(r, new ImageFill(FillMethod.Radial360, amount, origin, clockwise));
        float area = 0f;
        // The triangles share fan[0]. Half the cross product of two sides is a triangle's area,
        // and Abs lets either winding count as positive.
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        Assert.Equal(amount * r.Width * r.Height, area, 1);
        // A fan that spilled over one edge and fell short at another could still add up to the
        // right area.
        Assert.All(fan, p => Assert.True(r.Contains(p)));
    }

    [Fact]
    public void Rich_text_styles_runs_and_leaves_unknown_tags_as_written()
    {
        // Tags nest, so c is both bold and italic. Closing a tag restores what held before it, so
        // the last run is back at the base size of 20, with the unknown tag kept inside its text.
        var runs = RichText.Parse("a<b>b<i>c</i></b><color=#FF0000>d</color><size=10>e</size><u>f</u>", 20f, Color.White);
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "<u>f</u>" }, runs.Select(r => r.Text));
        Assert.True(runs[1].Bold && !runs[1].Italic);
        Assert.True(runs[2].Bold && runs[2].Italic);
        Assert.Equal(new Color(1f, 0f, 0f), runs[3].Color);
        Assert.Equal(10f, runs[4].Size);
        Assert.Equal(20f, runs[5].Size);
        Assert.Equal("x < y", RichText.Strip("x < y"));
    }
}
