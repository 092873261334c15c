using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>
/// A short message to the player in a banner across the top of the screen, over every scene, for a few seconds of
/// real time (a mission that could not be loaded, say). It lives on the root object, so it survives the scene change
/// that usually follows the message.
/// </summary>
public class ScreenNotice : Component
{
    public const float ShowSeconds = 6f;

    private SceneObject? _banner;
    private Text? _label;
    private float _remaining;

    /// <summary>The message on screen now; empty when none is shown.</summary>
    public string Shown => _remaining > 0f && _label is not null ? _label.text : "";

    /// <summary>Shows the text on the root object's banner; without a root object only the log has it.</summary>
    public static void Show(string text)
    {
        var root = GameManager.Instance;
        if (root is null) return;
        var notice = root.GetComponent<ScreenNotice>() ?? root.SceneObject.AddComponent<ScreenNotice>();
        notice.Display(text);
    }

    protected override void Awake()
    {
        var canvasObject = new SceneObject("NoticeCanvas");
        canvasObject.Transform.SetParent(Transform, false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().sortingOrder = 900;

        _banner = new SceneObject("Notice");
        _banner.Transform.SetParent(canvasObject.Transform, false);
        var rt = _banner.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, 110f);
        var shade = _banner.AddComponent<Image>();
        shade.color = new Color(0.45f, 0.08f, 0.06f, 0.9f);
        shade.raycastTarget = false;

        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(_banner.Transform, false);
        var lrt = labelObject.AddComponent<RectTransform>();
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = new Vector2(-40f, 0f);
        _label = labelObject.AddComponent<Text>();
        _label.fontSize = 34;
        _label.color = Color.White;
        _label.raycastTarget = false;
        _banner.SetActive(false);
    }

    private void Display(string text)
    {
        if (_label is not null) _label.text = text;
        _remaining = ShowSeconds;
        _banner?.SetActive(true);
    }

    protected override void Update()
    {
        if (_remaining <= 0f) return;
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0f) _banner?.SetActive(false);
    }
}
