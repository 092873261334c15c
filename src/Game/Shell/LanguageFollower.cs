using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Shell;

/// <summary>A label helper that refreshes itself at its start and whenever the texts are reloaded.</summary>
public abstract class LanguageFollower : Component
{
    public LocalizationManager? localizationManager;

    /// <summary>The label it looks after; its own object's label when unset.</summary>
    public Text? text;

    private readonly Subscriptions _subs = new();

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        localizationManager ??= LocalizationManager.SetUp();
        if (localizationManager is { } texts) _subs.Add(() => texts.OnLanguageChanged += Refresh, () => texts.OnLanguageChanged -= Refresh);
        Refresh();
    }

    public abstract void Refresh();

    protected override void OnDestroy() => _subs.Dispose();
}
