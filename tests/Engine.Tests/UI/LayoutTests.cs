/*
 * Checks where the layout puts interface elements, in pixels of a 1280 x 720 window with the
 * origin at the lower left. The tests build small trees of elements, change anchors, scales,
 * layout groups or masks, and read ScreenRect or the node from UiLayout.Compute. These reads
 * reflect the changes without a step of the host. Rectangles are given by their lower left corner
 * and size, so elements that are placed from the top have their height taken off.
 */
using System.Numerics;
using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    [Theory]
    // centred anchors: the pivot sits at the parent's centre plus the offset
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 10f, 20f, 550f, 330f, 200f, 100f)]
    // top right corner with the pivot in the corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -5f, -5f, 1175f, 665f, 100f, 50f)]
    // stretched with a 10 unit margin all round (size delta -20, centred)
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -20f, 0f, 0f, 10f, 10f, 1260f, 700f)]
    // stretched along the bottom edge, 80 high
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 80f, 0f, 0f, 0f, 0f, 1280f, 80f)]
    public void Anchors_pivot_and_offsets_place_the_rect(float a0x, float a0y, float a1x, float a1y, float px, float py,
        float sx, float sy, float ox, float oy, float x, float y, float w, float h)
    {
        var so = Element("E", Canvas, new(a0x, a0y), new(a1x, a1y), new(sx, sy), new(ox, oy));
        var rt = so.GetComponent<RectTransform>()!;
        rt.pivot = new(px, py);
        // In the first row the pivot is at 640 + 10 = 650 and 360 + 20 = 380, and half the size of
        // 200 x 100 less gives (550, 330). In the second the pivot is at (1275, 715), and the
        // whole size of 100 x 50 comes off.
        Assert.Equal(new UiRect(x, y, w, h), rt.ScreenRect);
    }

    [Fact]
    public void Screen_size_scaling_children_scale_and_offsets_compose()
    {
        Canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        Canvas.referenceResolution = new(1920f, 1080f);
        var panel = Centered("Panel", Canvas, new(300f, 150f), Vector2.Zero);
        // 1280x720 is two thirds of the reference: the panel is 200x100 pixels in the middle.
        var r = panel.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(540f, r.X, 3);
        Assert.Equal(310f, r.Y, 3);
        Assert.Equal(200f, r.Width, 3);

        // A child in the panel's lower left corner of a panel scaled twice about its centre.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = Element("Child", panel.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.Zero, new(30f, 30f), new(15f, 15f));
        var c = child.GetComponent<RectTransform>()!.ScreenRect;
        // The doubled panel is 400 x 200 pixels, so its corner is half of that away from the
        // centre. The child's offset of 15 is half its size of 30, which puts its own corner
        // exactly there.
        Assert.Equal(640f - 200f, c.X, 3);
        Assert.Equal(360f - 100f, c.Y, 3);
        // Both scales apply: 30 * 2/3 * 2 = 40.
        Assert.Equal(40f, c.Width, 3);

        var rt = child.GetComponent<RectTransform>()!;
        rt.SetScreenPosition(new Vector2(700f, 300f));
        Assert.Equal(new Vector2(700f, 300f), rt.ScreenPivot);
        // The offsets are the rect's corners measured from its anchors. Their difference becomes
        // the size, and the pivot, here the middle, becomes the anchored position: (60, 10) / 2 =
        // (30, 5).
        rt.OffsetMin = new(0f, 0f);
        rt.OffsetMax = new(60f, 10f);
        Assert.Equal(new Vector2(60f, 10f), rt.sizeDelta);
        Assert.Equal(new Vector2(30f, 5f), rt.anchoredPosition);
    }

    [Fact]
    public void A_world_canvas_stands_at_its_projection_and_hides_behind_the_camera()
    {
        var so = new SceneObject("Overhead");
        so.Transform.Position = new Vector3(3f, 0f, 7f);
        var rt = so.AddComponent<RectTransform>();
        rt.sizeDelta = new(40f, 10f);
        var canvas = so.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var bar = Element("Bar", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, typeof(Image));

        Canvas.WorldToScreen = p => p.Z > 0f ? new Vector3(p.X * 100f, p.Z * 10f, 5f) : null;
        // The position (3, 0, 7) projects to (300, 70), and the canvas of 40 x 10 is centred on
        // that point.
        Assert.Equal(new UiRect(280f, 65f, 40f, 10f), bar.GetComponent<RectTransform>()!.ScreenRect);

        so.Transform.Position = new Vector3(3f, 0f, -1f);
        // Without a projected point the canvas has no layout, so its children get no node and the
        // place where the bar stood takes no hits.
        Assert.Null(UiLayout.Compute(bar));
        Assert.Empty(EventSystem.RaycastAll(new Vector2(300f, 70f)));
    }

    [Fact]
    public void Groups_place_active_children_in_rows_and_grids_and_fit_their_height()
    {
        var list = Element("List", Canvas, new(0f, 1f), new(0f, 1f), new(200f, 10f), Vector2.Zero);
        var lrt = list.GetComponent<RectTransform>()!;
        lrt.pivot = new(0f, 1f);
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10f;
        v.paddingTop = 5f;
        v.fitContent = true;
        var a = Element("A", lrt, Vector2.Zero, Vector2.Zero, new(50f, 30f), Vector2.Zero);
        var hidden = Element("Hidden", lrt, Vector2.Zero, Vector2.Zero, new(50f, 30f), Vector2.Zero);
        hidden.SetActive(false);
        var b = Element("B", lrt, Vector2.Zero, Vector2.Zero, new(50f, 40f), Vector2.Zero);

        // The list's top is at 720. A starts 5 below it and is 30 high, so its lower edge is at
        // 685; B follows after a gap of 10, at 685 - 10 - 40 = 635. Both take the list's width of
        // 200 in place of their own 50.
        Assert.Equal(new UiRect(0f, 685f, 200f, 30f), a.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new UiRect(0f, 635f, 200f, 40f), b.GetComponent<RectTransform>()!.ScreenRect);
        // 5 + 30 + 10 + 40 = 85, which replaces the list's own height of 10. The hidden child adds
        // neither its height nor a gap.
        Assert.Equal(85f, lrt.ScreenRect.Height);

        var grid = Centered("Grid", Canvas, new(320f, 300f), Vector2.Zero);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new(100f, 50f);
        g.cellSpacing = new(10f, 20f);
        g.columns = 3;
        var cells = Enumerable.Range(0, 5).Select(i => Element("C" + i, grid.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero)).ToList();
        // The grid's upper left corner is (480, 510); the fifth cell is in row 2, column 2.
        Assert.Equal(new UiRect(590f, 390f, 100f, 50f), cells[4].GetComponent<RectTransform>()!.ScreenRect);
        // Three columns with two gaps are 320 wide, and two rows with one gap are 120 high.
        Assert.Equal(new Vector2(320f, 120f), g.PreferredSize);
    }

    [Fact]
    public void A_layout_sees_the_fades_masks_and_groups_an_object_gains_or_loses_between_layouts()
    {
        var panel = Centered("Panel", Canvas, new(200f, 100f), Vector2.Zero);
        var prt = panel.GetComponent<RectTransform>()!;
        var child = Element("Child", prt, Vector2.Zero, Vector2.Zero, new(50f, 30f), Vector2.Zero);
        // Computes the layout anew at each call, so every check below sees the components as they
        // are at that moment.
        UiNode Child() => UiLayout.Compute(child)!;
        var before = Child();
        Assert.Equal((1f, (UiRect?)null), (before.Alpha, before.Clip));

        var fade = panel.AddComponent<CanvasGroup>();
        fade.alpha = 0.5f;
        Assert.Equal(0.5f, Child().Alpha);
        var mask = panel.AddComponent<RectMask>();
        Assert.Equal(prt.ScreenRect, Child().Clip);
        // A mask that is switched off stops clipping although it is still on the object.
        mask.Enabled = false;
        Assert.Null(Child().Clip);
        mask.Enabled = true;
        EngineObject.DestroyImmediate(fade);
        Assert.Equal((1f, (UiRect?)prt.ScreenRect), (Child().Alpha, Child().Clip));

        var rows = panel.AddComponent<VerticalLayoutGroup>();
        var placed = Child().Screen;
        // The group moves the child from the panel's lower left corner to its upper left one.
        Assert.Equal((prt.ScreenRect.X, prt.ScreenRect.YMax), (placed.X, placed.YMax));
        EngineObject.DestroyImmediate(rows);
        EngineObject.DestroyImmediate(mask);
        // The rows placed the child; without them it stays where it is put.
        child.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(7f, 0f);
        Assert.Equal((placed.X + 7f, (UiRect?)null), (Child().Screen.X, Child().Clip));
    }
}
