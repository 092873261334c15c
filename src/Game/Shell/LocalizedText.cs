using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>Shows the interface text of its key in a label, and again whenever the texts are reloaded.</summary>
public sealed class LocalizedText : Component
{
    public string key = "";
    public LocalizationManager? localizationManager;

    /// <summary>The label it fills; its own object's label when unset.</summary>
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

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnLanguageChanged -= Refresh;
        _subscribed = null;
    }
}
