using System.Globalization;
using System.Text;

namespace Broadside.Engine.UI;

/// <summary>
/// A font of the content: a TrueType file under "content/Fonts" (and optionally its bold face), authored as a data
/// asset so that labels and font lists can name it.
/// </summary>
public sealed class Font : DataAsset
{
    /// <summary>The file name under "content/Fonts".</summary>
    public string file = "DejaVuSans.ttf";

    /// <summary>The bold face's file name under "content/Fonts"; empty draws bold with the regular face.</summary>
    public string boldFile = "";

    /// <summary>The italic face's file name under "content/Fonts"; empty draws italic with the regular face.</summary>
    public string italicFile = "";

    /// <summary>The bold italic face's file name under "content/Fonts"; empty falls back to the bold face.</summary>
    public string boldItalicFile = "";

    /// <summary>The font every label uses unless it names another.</summary>
    public const string DefaultFile = "DejaVuSans.ttf";

    public static string FontsFolder => Path.Combine(ContentRoot.Path, "Fonts");

    /// <summary>Every face named must be a file under "content/Fonts", exactly as named (a stray blank included).</summary>
    protected internal override IEnumerable<(string field, string reason)> CheckLoaded()
    {
        foreach (var (field, name) in new[] { ("file", file), ("boldFile", boldFile), ("italicFile", italicFile), ("boldItalicFile", boldItalicFile) })
        {
            if (field != "file" && name.Length == 0) continue;
            if (name.Length == 0 || name.Trim() != name || name.IndexOfAny(new[] { '/', '\\' }) >= 0 || !File.Exists(Path.Combine(FontsFolder, name)))
                yield return (field, $"no font file \"{name}\" in \"{FontsFolder}\"");
        }
    }
}

/// <summary>
/// A text label. With rich text on, the tags &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; and &lt;size=n&gt; style parts of the
/// text; anything else is shown as written.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    public bool wrap = true;

    /// <summary>A shadow drawn under the text (none while clear), offset in canvas units (down is negative y).</summary>
    public Color shadowColor = Color.Clear;
    public System.Numerics.Vector2 shadowOffset = new(3f, -3f);

    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    // The runs of the last paint: parsed again only when the text, its size, colour or scale changed.
    private List<TextRun>? _runs;
    private List<TextRun>? _shade;
    private (string text, int size, Color color, bool rich, float scale, Color shadow) _runsOf;

    public override void Paint(IUiPainter painter, UiNode node)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = EffectiveColor(node);
        if (c.A <= 0f) return;
        float pixelScale = MathF.Abs(node.Mapping.Scale.Y);
        var of = (text, fontSize, c, richText, pixelScale, shadowColor);
        if (_runs is null || _runsOf != of)
        {
            _runsOf = of;
            _runs = richText ? RichText.Parse(text, fontSize, c) : new List<TextRun> { new(text, fontSize, c, false, false) };
            // Sizes are in canvas units; a colour tag's alpha is already multiplied by the label's (faded) alpha.
            for (int i = 0; i < _runs.Count; i++) _runs[i] = _runs[i] with { Size = _runs[i].Size * pixelScale };
            _shade = shadowColor.A > 0f ? _runs.Select(r => r with { Color = shadowColor with { A = shadowColor.A * r.Color.A } }).ToList() : null;
        }
        if (_shade is not null)
        {
            var off = shadowOffset * pixelScale;
            var at = node.Screen;
            painter.DrawText(new UiRect(at.X + off.X, at.Y + off.Y, at.Width, at.Height), _shade, font, alignment, wrap);
        }
        painter.DrawText(node.Screen, _runs, font, alignment, wrap);
    }
}

/// <summary>Splits rich text into styled runs.</summary>
public static class RichText
{
    private readonly record struct Style(bool Bold, bool Italic, Color Color, float Size);

    public static List<TextRun> Parse(string text, float baseSize, Color baseColor)
    {
        var runs = new List<TextRun>();
        var stack = new List<(string tag, Style style)>();
        var style = new Style(false, false, baseColor, baseSize);
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var name, out var arg, out bool closing))
            {
                Style? next = null;
                if (closing)
                {
                    int at = stack.FindLastIndex(s => s.tag == name);
                    if (at >= 0)
                    {
                        Flush();
                        style = stack[at].style;
                        stack.RemoveRange(at, stack.Count - at);
                        i = end;
                        continue;
                    }
                }
                else
                {
                    next = name switch
                    {
                        "b" when arg is null => style with { Bold = true },
                        "i" when arg is null => style with { Italic = true },
                        "color" when arg is not null && Color.TryParseHtml(arg, out var col) => style with { Color = col with { A = col.A * baseColor.A } },
                        "size" when arg is not null && float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0f => style with { Size = sz },
                        _ => null,
                    };
                    if (next is { } n)
                    {
                        Flush();
                        stack.Add((name, style));
                        style = n;
                        i = end;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), style.Size, style.Color, style.Bold, style.Italic));
            sb.Clear();
        }
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, 1f, Color.White).Select(r => r.Text));

    private static bool TryTag(string text, int start, out int end, out string name, out string? arg, out bool closing)
    {
        end = text.IndexOf('>', start + 1);
        name = "";
        arg = null;
        closing = false;
        if (end < 0) return false;
        var body = text.Substring(start + 1, end - start - 1);
        end++;
        if (body.StartsWith('/'))
        {
            closing = true;
            name = body[1..];
            return name is "b" or "i" or "color" or "size";
        }
        int eq = body.IndexOf('=');
        if (eq >= 0)
        {
            name = body[..eq];
            arg = body[(eq + 1)..].Trim('"');
        }
        else name = body;
        return name is "b" or "i" or "color" or "size";
    }
}
