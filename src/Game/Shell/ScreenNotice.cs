using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>
/// A short message to the player in a banner across the top of the screen, over every scene, for a few seconds of
/// real time (a mission that could not be loaded, say). It lives on the root object, so it survives the scene change
/// that usually follows the message.
/// </summary>
public class ScreenNotice : Component
{
    public const float ShowSeconds = 6f;

    private NoticeBanner? _banner;

    /// <summary>The message on screen now; empty when none is shown.</summary>
    public string Shown => _banner is { IsShowing: true } b ? b.Label.text : "";

    /// <summary>Shows the text on the root object's banner; without a root object only the log has it.</summary>
    public static void Show(string text)
    {
        var root = GameManager.Instance;
        if (root is null) return;
        var notice = root.GetComponent<ScreenNotice>() ?? root.SceneObject.AddComponent<ScreenNotice>();
        notice.Display(text);
    }

    protected override void Awake() => _banner = new NoticeBanner(Transform, "Notice", 900);

    private void Display(string text)
    {
        if (_banner is null) return;
        _banner.Label.text = text;
        _banner.Show(ShowSeconds);
    }

    protected override void Update() => _banner?.Tick(Time.UnscaledDeltaTime);
}
