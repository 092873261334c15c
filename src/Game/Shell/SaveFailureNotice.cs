using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>
/// Tells the player, once per session, that the progress cannot be saved (a data folder that takes no writes, a
/// full disk): a band across the top of the screen for a few seconds. The game itself plays on.
/// </summary>
public class SaveFailureNotice : Component
{
    public const string TextKey = "CannotSave";
    public const float ShowSeconds = 8f;

    private SceneObject? _band;
    private float _left;
    private bool _shown;

    public bool IsShowing => _band is not null && _band.ActiveSelf;

    public Text? Label { get; private set; }

    protected override void Awake()
    {
        var canvasObject = new SceneObject("SaveFailureCanvas");
        canvasObject.Transform.SetParent(Transform, false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().sortingOrder = 1100;

        _band = new SceneObject("SaveFailure");
        _band.Transform.SetParent(canvasObject.Transform, false);
        var rt = _band.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, 72f);
        _band.AddComponent<Image>().color = new Color(0.45f, 0.08f, 0.06f, 0.9f);

        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(_band.Transform, false);
        var lrt = labelObject.AddComponent<RectTransform>();
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = new Vector2(-40f, 0f);
        var label = Label = labelObject.AddComponent<Text>();
        label.text = TextKey;
        label.fontSize = 26;
        label.color = Color.White;
        label.raycastTarget = false;
        labelObject.AddComponent<LocalizedText>().key = TextKey;

        _band.SetActive(false);
    }

    protected override void Update()
    {
        if (_band is null) return;
        if (!_shown && Prefs.FailedSaves > 0)
        {
            _shown = true;
            _left = ShowSeconds;
            _band.SetActive(true);
        }
        if (!_band.ActiveSelf) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) _band.SetActive(false);
    }
}
