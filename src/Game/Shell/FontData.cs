using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Shell;

/// <summary>The fonts of a language, by number (data asset "LocalizedFonts/" + language code).</summary>
public sealed class FontData : DataAsset
{
    public List<Font> fonts = new();

    /// <summary>The font of that number; none when the number is negative or not below the list's length.</summary>
    public Font? GetFont(int number) => number >= 0 && number < fonts.Count ? fonts[number] : null;
}
