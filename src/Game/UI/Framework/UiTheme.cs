/*
 * Parses the palette's hex strings once, when the class is initialised, and keeps the colours in
 * readonly fields beside constant sizes, so screens share values that cannot be reassigned at run
 * time.
 */
using Broadside.Engine;

namespace Broadside.Game.UI.Framework;

/// <summary>The one palette and the few type sizes every screen is drawn with (canvas units of the 1920x1080 layout).</summary>
public static class UiTheme
{
    public static readonly Color PanelFill = Hex("#1B2A3A");
    public static readonly Color PanelBorder = Hex("#C9A45C");
    public static readonly Color PanelInner = Hex("#263B50");
    /// <summary>
    /// The fourth component is opacity: at 0.45 the black still lets what lies beneath show
    /// through.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Shade = new(0.02f, 0.04f, 0.08f, 0.6f);
    public static readonly Color Text = Hex("#F3EBD8");
    public static readonly Color TextDim = Hex("#B9C4CF");
    public static readonly Color Gold = Hex("#F2C14E");
    public static readonly Color GoldDark = Hex("#A8771F");
    public static readonly Color Gem = Hex("#4FD1E8");
    public static readonly Color GemDark = Hex("#1E7F9A");
    public static readonly Color Parchment = Hex("#D9C39A");
    public static readonly Color ButtonGreen = Hex("#3E9B4F");
    public static readonly Color ButtonRed = Hex("#B8412F");
    public static readonly Color ButtonBlue = Hex("#2F6FA8");
    public static readonly Color ButtonGold = Hex("#C98A2B");
    public static readonly Color Hull = Hex("#D8553F");
    public static readonly Color Crew = Hex("#5DBB63");
    /// <summary>
    /// Equal to Gold but parsed separately, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Color Experience = Hex("#F2C14E");
    public static readonly Color BarBack = Hex("#0E1720");

    public const int TitleSize = 64;
    public const int HeadingSize = 44;
    public const int BodySize = 32;
    public const int SmallSize = 24;

    public const float Corner = 18f;

    /// <summary>
    /// Falls back to white when a string does not parse; throwing here, inside a static field
    /// initialiser, would make the whole class unusable.
    /// </summary>
    private static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;
}
