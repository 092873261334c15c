/*
 * Builds a hidden video panel in code, then shows it for as long as AdService reports a placement
 * playing. Update also drives the service's clock through Tick, so the countdown advances only
 * while this component is updated. The close button calls the service and leaves the panel alone;
 * Update hides it once no placement is playing.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Shell;

/// <summary>
/// What the player sees of a rewarded video on the desktop: a full-screen panel that counts a few seconds of real
/// time down; its close button ends the video early, which counts as skipped.
/// </summary>
public class RewardedVideoOverlay : Component
{
    private SceneObject? _panel;
    private Text? _label;

    protected override void Awake()
    {
        var canvasObject = new SceneObject("RewardedVideoCanvas");
        canvasObject.Transform.SetParent(Transform, false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        // Lower than the 1100 of SaveFailureNotice, so that banner is drawn over the video.
        canvas.sortingOrder = 1000;

        _panel = Stretch("Video", canvasObject);
        var shade = _panel.AddComponent<Image>();
        shade.color = new Color(0.02f, 0.03f, 0.06f, 0.92f);

        var labelObject = Stretch("Countdown", _panel);
        _label = labelObject.AddComponent<Text>();
        _label.fontSize = 40;
        _label.color = Color.White;

        var close = new SceneObject("Close");
        close.Transform.SetParent(_panel.Transform, false);
        var rt = close.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(1f, 1f);
        rt.sizeDelta = new Vector2(160f, 60f);
        rt.anchoredPosition = new Vector2(-20f, -20f);
        close.AddComponent<Image>().color = new Color(0.8f, 0.2f, 0.2f);
        close.AddComponent<Button>().onClick.AddListener(AdService.Close);
        var closeText = Stretch("Label", close).AddComponent<Text>();
        closeText.text = "X";
        closeText.fontSize = 32;
        // Lets clicks on the X pass through to the button behind it.
        closeText.raycastTarget = false;

        _panel.SetActive(false);
    }

    /// <summary>
    /// Anchors at opposite corners with a zero size delta make the child fill its parent at any
    /// size.
    /// </summary>
    private static SceneObject Stretch(string name, SceneObject parent)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        var rt = so.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return so;
    }

    protected override void Update()
    {
        bool playing = AdService.PlayingPlacement is not null;
        // Switches the panel only when the playing state has changed.
        if (_panel is not null && _panel.ActiveSelf != playing) _panel.SetActive(playing);
        if (!playing) return;
        // Unscaled time keeps the video running while game time is paused.
        AdService.Tick(Time.UnscaledDeltaTime);
        // Rounds up, so 2.3 seconds left reads 3, and a negative remainder reads 0.
        if (_label is not null) _label.text = $"Video  {Math.Ceiling(Math.Max(0, AdService.RemainingSeconds))}";
    }
}
