namespace Broadside.Game.Shell;

/// <summary>Sets a label's font from the current language's font list, and again whenever the texts are reloaded.</summary>
public sealed class FontChanger : LanguageFollower
{
    public int FontNumber;

    public override void Refresh()
    {
        if (IsDestroyed || text is null || text.IsDestroyed || localizationManager is null || localizationManager.IsDestroyed) return;
        var font = localizationManager.fontData?.GetFont(FontNumber);
        if (font is not null) text.font = font;
    }
}
