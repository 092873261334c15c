using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>Sets a label's font from the current language's font list, and again whenever the texts are reloaded.</summary>
public sealed class FontChanger : Component
{
    public int FontNumber;
    public LocalizationManager? localizationManager;

    /// <summary>The label whose font it sets; its own object's label when unset.</summary>
    public Text? text;

    private LocalizationManager? _subscribed;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        localizationManager ??= LocalizationExtensions.Manager;
        if (localizationManager is not null)
        {
            _subscribed = localizationManager;
            localizationManager.OnLanguageChanged += Refresh;
        }
        Refresh();
    }

    public void Refresh()
    {
        if (IsDestroyed || text is null || text.IsDestroyed || localizationManager is null || localizationManager.IsDestroyed) return;
        var font = localizationManager.fontData?.GetFont(FontNumber);
        if (font is not null) text.font = font;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnLanguageChanged -= Refresh;
        _subscribed = null;
    }
}
