using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Shell;

/// <summary>
/// Tells the player, once per session, that the progress cannot be saved (a data folder that takes no writes, a
/// full disk): the notice banner for a few seconds. The game itself plays on.
/// </summary>
public class SaveFailureNotice : Component
{
    public const string TextKey = "CannotSave";
    public const float ShowSeconds = 8f;

    private NoticeBanner? _banner;
    private bool _shown;

    public bool IsShowing => _banner is { IsShowing: true };

    public Text? Label => _banner?.Label;

    protected override void Awake()
    {
        // Above the other notices: losing progress matters more than what they tell.
        _banner = new NoticeBanner(Transform, "SaveFailure", 1100);
        _banner.Label.text = TextKey;
        _banner.Label.SceneObject.AddComponent<LocalizedText>().key = TextKey;
    }

    protected override void Update()
    {
        if (_banner is null) return;
        if (!_shown && Prefs.FailedSaves > 0)
        {
            _shown = true;
            _banner.Show(ShowSeconds);
        }
        _banner.Tick(Time.UnscaledDeltaTime);
    }
}
