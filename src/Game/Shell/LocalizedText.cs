namespace Broadside.Game.Shell;

/// <summary>Shows the interface text of its key in a label, and again whenever the texts are reloaded.</summary>
public sealed class LocalizedText : LanguageFollower
{
    public string key = "";

    public override void Refresh()
    {
        if (IsDestroyed || text is null || text.IsDestroyed) return;
        if (localizationManager is null || localizationManager.IsDestroyed)
        {
            text.text = key;
            return;
        }
        var value = LocalizationExtensions.UI(localizationManager, key);
        // The key itself comes back when it is missing: the text authored in the scene stays.
        if (value != key) text.text = value;
    }
}
