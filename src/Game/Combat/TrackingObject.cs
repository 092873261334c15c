using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Combat;

/// <summary>
/// Base of everything that can show an off-screen marker: builds the marker icon on an overlay canvas of its own and
/// keeps the process-wide list of tracked objects. The marker system moves the icons; this class only clamps them to
/// the screen.
/// </summary>
public class TrackingObject : Component
{
    public const string DefaultIconSprite = "UI/check icon";
    private static readonly Vector2 s_defaultSize = new(24f, 24f);

    /// <summary>Every object whose icon was built and not yet taken down, in build order.</summary>
    public static readonly List<TrackingObject> TrackingObjects = new();

    /// <summary>The icon's sprite; empty means the default marker.</summary>
    public string Icon = "";

    /// <summary>The icon's size in screen pixels; (0, 0) means 24 × 24.</summary>
    public Vector2 SpriteSize;

    /// <summary>The collider whose bounds decide whether the object is in view; none means the object's own.</summary>
    public Collider? Collider;

    [NotSerialized] protected bool m_IsTrackingEnabled;
    [NotSerialized] public SceneObject? m_ShipNavIcon;
    [NotSerialized] public Canvas? m_Canvas;

    public Collider? CustomCollider => Collider;

    public bool IsTrackingEnabled
    {
        get => m_IsTrackingEnabled;
        set
        {
            m_IsTrackingEnabled = value;
            SetNavShipIconActive(value);
        }
    }

    /// <summary>True when the icon is hidden, that is when the object was in view at the last update.</summary>
    public virtual bool IsVisible => m_ShipNavIcon is not { } icon || !IsAlive(icon) || !icon.ActiveSelf;

    /// <summary>Builds the icon on a new overlay canvas and joins the tracked objects.</summary>
    public virtual void Init()
    {
        if (IsAlive(m_Canvas)) return;
        var canvasObject = new SceneObject(SceneObject.Name + "Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        // One canvas unit is one screen pixel, so icon positions and sizes are in pixels.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.scaleFactor = 1f;
        m_Canvas = canvas;

        var icon = new SceneObject("NavIcon");
        icon.Transform.SetParent(canvasObject.Transform, false);
        var rect = icon.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        var image = icon.AddComponent<Image>();
        image.Sprite = string.IsNullOrEmpty(Icon) ? DefaultIconSprite : Icon;
        if (SpriteSize == Vector2.Zero) SpriteSize = s_defaultSize;
        rect.sizeDelta = SpriteSize;
        m_ShipNavIcon = icon;

        if (!TrackingObjects.Contains(this)) TrackingObjects.Add(this);
    }

    /// <summary>Takes the icon down with its canvas and leaves the tracked objects.</summary>
    public virtual void DestroyTracking()
    {
        if (m_Canvas is { } canvas && IsAlive(canvas))
        {
            // Hidden at once: the canvas itself goes at the end of the frame, after this frame's drawing.
            canvas.SceneObject.SetActive(false);
            Destroy(canvas.SceneObject);
        }
        m_Canvas = null;
        m_ShipNavIcon = null;
        TrackingObjects.Remove(this);
    }

    public virtual void SetNavShipIconActive(bool flag)
    {
        if (m_ShipNavIcon is { } icon && IsAlive(icon) && icon.ActiveSelf != flag) icon.SetActive(flag);
    }

    /// <summary>Places the icon at a screen point (pixels, origin bottom left), kept inside the screen.</summary>
    public void SetNavShipIconPosition(Vector3 screenPoint)
    {
        if (m_ShipNavIcon is not { } icon || !IsAlive(icon) || icon.GetComponent<RectTransform>() is not { } rect) return;
        float w = SpriteSize.X, h = SpriteSize.Y;
        float x = screenPoint.X, y = screenPoint.Y;
        if (!float.IsFinite(x)) x = w / 2f;
        if (!float.IsFinite(y)) y = h / 2f;
        float sw = Screen.Width, sh = Screen.Height;
        if (x < w / 2f) x = w / 2f;
        else if (x > sw - w / 2f) x = sw - w / 2f;
        // The top bound is the screen height itself: an icon pinned to the top edge is centred on it.
        if (y < h / 2f) y = h / 2f;
        else if (y > sh) y = sh;
        rect.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>Where the icon stands on the screen (its centre, in pixels); none without an icon.</summary>
    public Vector2? NavIconPosition => m_ShipNavIcon?.GetComponent<RectTransform>()?.anchoredPosition;
}
