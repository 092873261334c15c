using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.UI.Framework;

/// <summary>
/// Builds the screens' objects in the game's look: one reference layout of 1920x1080 canvas units that the canvas
/// scales to the window, rounded panels, buttons with their state looks, labels that shrink their text to fit.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Reference = new(1920f, 1080f);

    /// <summary>A screen canvas scaling the reference layout to the window: as large as fits, landscape or portrait.</summary>
    public static Canvas MakeCanvas(SceneObject so, int sortingOrder = 0)
    {
        if (so.GetComponent<RectTransform>() is null) so.AddComponent<RectTransform>();
        var canvas = so.GetComponent<Canvas>() ?? so.AddComponent<Canvas>();
        canvas.referenceResolution = Reference;
        canvas.scaleMode = CanvasScaleMode.FitInside;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An object under the parent anchored at a point of it (anchor and pivot alike), with a size and an offset.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        var rt = so.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return so;
    }

    /// <summary>An object filling its parent, inset by a margin on every side.</summary>
    public static SceneObject Fill(string name, SceneObject parent, float inset = 0f)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        var rt = so.AddComponent<RectTransform>();
        rt.Stretch();
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return so;
    }

    public static RoundedPanel Panel(SceneObject so, Color fill, float corner = UiTheme.Corner, bool border = true, bool shadow = true)
    {
        var p = so.AddComponent<RoundedPanel>();
        p.color = fill;
        p.cornerRadius = corner;
        if (border)
        {
            p.borderWidth = 4f;
            p.borderColor = UiTheme.PanelBorder;
        }
        if (shadow)
        {
            p.shadowColor = UiTheme.Shadow;
            p.shadowOffset = new Vector2(0f, -8f);
        }
        return p;
    }

    /// <summary>A full-window shade that catches every click behind a window, so nothing reaches the sea.</summary>
    public static SceneObject Blocker(SceneObject parent)
    {
        var so = Fill("Shade", parent);
        var img = so.AddComponent<Image>();
        img.color = UiTheme.Shade;
        return so;
    }

    /// <summary>A label; the text shrinks (never below half its size) until it fits its box.</summary>
    public static Text Label(SceneObject so, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = so.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        so.AddComponent<FitText>();
        return t;
    }

    /// <summary>A label child filling the parent (inset), showing the interface text of a key when one is given.</summary>
    public static Text LabelChild(SceneObject parent, string name, string text, int size, Color color, float inset = 8f, string uiKey = "")
    {
        var so = Fill(name, parent, inset);
        var t = Label(so, text, size, color);
        if (uiKey.Length > 0) UiKit.Localize(so, uiKey);
        return t;
    }

    /// <summary>
    /// Shows the interface text of a key in the object's label. The key stands in until the texts are read (and stays
    /// where the language's text is the key itself).
    /// </summary>
    public static void Localize(SceneObject so, string key)
    {
        if (so.GetComponent<Text>() is { } t) t.text = key;
        so.AddComponent<LocalizedText>().key = key;
    }

    /// <summary>A rounded button with a centred label (its "Label" child).</summary>
    public static Button Button(SceneObject so, Color fill, string text, int size = UiTheme.BodySize, string uiKey = "")
    {
        Panel(so, fill, 14f, border: true, shadow: true).borderColor = new Color(0f, 0f, 0f, 0.35f);
        var b = so.AddComponent<Button>();
        if (text.Length > 0 || uiKey.Length > 0) LabelChild(so, "Label", text, size, UiTheme.Text, 10f, uiKey);
        return b;
    }

    /// <summary>A round button showing one drawn icon.</summary>
    public static Button IconButton(SceneObject so, UiIconKind icon, Color fill)
    {
        var side = RectTransform.Of(so)!.sizeDelta.Y;
        Panel(so, fill, side / 2f, border: true, shadow: true);
        var b = so.AddComponent<Button>();
        Icon(Fill("Icon", so, side * 0.2f), icon, UiTheme.Text);
        return b;
    }

    public static UiIcon Icon(SceneObject so, UiIconKind kind, Color color)
    {
        var i = so.AddComponent<UiIcon>();
        i.kind = kind;
        i.color = color;
        i.raycastTarget = false;
        return i;
    }

    /// <summary>The place floating messages appear and the template they are made from, handed to their manager.</summary>
    public static void News(SceneObject root, Vector2 anchor, Vector2 size, Vector2 offset, FloatingTextManager? manager)
    {
        var parent = Node("FloatingTexts", root, anchor, size, offset);
        var template = Fill("FloatingText", parent);
        var t = Label(template, "", UiTheme.HeadingSize, UiTheme.Text);
        t.richText = false;
        t.shadowColor = new Color(0f, 0f, 0f, 0.8f);
        template.AddComponent<FloatingText>();
        template.SetActive(false);
        if (manager is null) return;
        manager.floatingTextTemplate = template.GetComponent<FloatingText>();
        manager.floatingTextParent = parent.Transform;
    }

    /// <summary>A horizontal bar: a dark rounded back, a fill that follows the value, and a label child "Label".</summary>
    public static Slider Bar(SceneObject so, Color fill, int labelSize = UiTheme.SmallSize)
    {
        Panel(so, UiTheme.BarBack, 12f, border: true, shadow: true).borderColor = new Color(0f, 0f, 0f, 0.6f);
        so.GetComponent<RoundedPanel>()!.raycastTarget = false;
        var area = Fill("Fill Area", so, 5f);
        var f = Fill("Fill", area);
        var fp = f.AddComponent<RoundedPanel>();
        fp.color = fill;
        fp.cornerRadius = 8f;
        fp.raycastTarget = false;
        var s = so.AddComponent<Slider>();
        s.fillRect = f.GetComponent<RectTransform>();
        s.interactable = false;
        var label = LabelChild(so, "Label", "", labelSize, UiTheme.Text, 4f);
        // A dark edge keeps the light caption readable over every fill, the yellow one too.
        label.shadowColor = new Color(0f, 0f, 0f, 0.85f);
        label.shadowOffset = new System.Numerics.Vector2(2f, -2f);
        return s;
    }
}

/// <summary>
/// Keeps a label inside its box: before each frame's drawing it lowers the drawn size until an estimate of the text's
/// width and height fits the rectangle (never below half the authored size).
/// </summary>
public sealed class FitText : Component
{
    private int _authored;
    // The last fit: the size depends only on the text, the authored size and the box, so an unchanged label reuses it.
    private string? _fittedText;
    private Vector2 _fittedBox;
    private int _fittedAuthored;
    private int _fitted;

    protected override void LateUpdate()
    {
        var t = GetComponent<Text>();
        var rt = GetComponent<RectTransform>();
        if (t is null || rt is null) return;
        if (_authored == 0) _authored = t.fontSize;
        var box = rt.RectSize;
        if (_fittedText is null || !ReferenceEquals(_fittedText, t.text) || _fittedBox != box || _fittedAuthored != _authored)
        {
            _fitted = FittedSize(t.text, _authored, box);
            (_fittedText, _fittedBox, _fittedAuthored) = (t.text, box, _authored);
        }
        t.fontSize = _fitted;
    }

    /// <summary>The largest size not above the authored one at which the text fits the box (estimate of the face's widths).</summary>
    public static int FittedSize(string text, int authored, Vector2 box)
    {
        if (string.IsNullOrEmpty(text) || box.X <= 0f || box.Y <= 0f) return authored;
        var lines = RichText.Strip(text).Replace("\r\n", "\n").Split('\n');
        int size = authored;
        int floor = Math.Max(8, authored / 2);
        while (size > floor && !Fits(lines, size, box)) size--;
        return size;
    }

    /// <summary>Whether the text fits the box at the size (the same estimate the shrinking uses).</summary>
    public static bool Fits(string text, int size, Vector2 box) =>
        string.IsNullOrEmpty(text) || Fits(RichText.Strip(text).Replace("\r\n", "\n").Split('\n'), size, box);

    private static bool Fits(string[] lines, int size, Vector2 box)
    {
        // Lines wrap at the box's width; the longest word must still fit on its own.
        int rows = 0;
        foreach (var l in lines)
        {
            foreach (var word in l.Split(' ')) if (Width(word) * size > box.X) return false;
            rows += Math.Max(1, (int)MathF.Ceiling(Width(l) * size * 1.08f / box.X));
        }
        return rows * size * 1.15f <= box.Y;
    }

    /// <summary>Width in ems of a line in the sans face (capitals and Cyrillic are wider than lower-case Latin).</summary>
    private static float Width(string line)
    {
        float w = 0f;
        foreach (char c in line)
        {
            if (c == ' ') w += 0.32f;
            else if (char.IsDigit(c)) w += 0.64f;
            else if (c >= '\u0400' && c <= '\u04FF') w += char.IsUpper(c) ? 0.75f : 0.62f;
            else if (char.IsUpper(c)) w += 0.72f;
            else if (char.IsLetter(c)) w += 0.6f;
            else w += 0.4f;
        }
        return w;
    }
}

/// <summary>The frame every window shares: a shade over the whole window and a centred panel with a title.</summary>
public static class UiWindow
{
    /// <summary>A window object filling the parent with its shade, and its panel (returned) of the given size.</summary>
    public static SceneObject Frame(SceneObject window, Vector2 size, string titleKey, out Text title)
    {
        UiKit.Blocker(window);
        var panel = UiKit.Node("Panel", window, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        UiKit.Panel(panel, UiTheme.PanelFill, 28f);
        var band = UiKit.Node("TitleBand", panel, new Vector2(0.5f, 1f), new Vector2(size.X - 60f, 96f), new Vector2(0f, -24f));
        UiKit.Panel(band, UiTheme.PanelInner, 20f, border: false, shadow: false).raycastTarget = false;
        title = UiKit.LabelChild(band, "Title", "", UiTheme.HeadingSize, UiTheme.Gold, 12f, titleKey);
        return panel;
    }

    /// <summary>A filled object of a window: the whole parent, active or not.</summary>
    public static SceneObject Window(string name, SceneObject parent)
    {
        var so = UiKit.Fill(name, parent);
        return so;
    }
}
