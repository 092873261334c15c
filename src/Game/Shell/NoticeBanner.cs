using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Shell;

/// <summary>
/// The banner the game's notices share: a dark red band with one line of white text across the top of the screen,
/// on a canvas of its own, shown for a number of seconds of real time so that a pause does not hold it.
/// </summary>
public sealed class NoticeBanner
{
    private readonly SceneObject _band;
    private float _remaining;

    public NoticeBanner(Transform parent, string name, int sortingOrder)
    {
        var canvasObject = new SceneObject(name + "Canvas");
        canvasObject.Transform.SetParent(parent, false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().sortingOrder = sortingOrder;

        _band = new SceneObject(name);
        _band.Transform.SetParent(canvasObject.Transform, false);
        var rt = _band.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, 110f);
        var shade = _band.AddComponent<Image>();
        shade.color = new Color(0.45f, 0.08f, 0.06f, 0.9f);
        shade.raycastTarget = false;

        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(_band.Transform, false);
        var lrt = labelObject.AddComponent<RectTransform>();
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = new Vector2(-40f, 0f);
        Label = labelObject.AddComponent<Text>();
        Label.fontSize = 34;
        Label.color = Color.White;
        Label.raycastTarget = false;
        _band.SetActive(false);
    }

    public Text Label { get; }

    public bool IsShowing => _remaining > 0f && EngineObject.IsAlive(_band) && _band.ActiveSelf;

    public void Show(float seconds)
    {
        _remaining = seconds;
        _band.SetActive(true);
    }

    /// <summary>Counts the real time of one frame off the banner's time and hides it when that is spent.</summary>
    public void Tick(float realSeconds)
    {
        if (_remaining <= 0f) return;
        _remaining -= realSeconds;
        if (_remaining <= 0f && EngineObject.IsAlive(_band)) _band.SetActive(false);
    }
}
