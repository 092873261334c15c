using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>A control the player can use: interactable or not (also switched off by the groups above it).</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic that shows the control's state (dimmed while not interactable); the own one when unset.</summary>
    public Graphic? targetGraphic;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Interactable, and no group above switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.interactable) return false;
        }
        return true;
    }

    /// <summary>The pointer stands over the control (its graphic shows the hover look).</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The pointer went down on the control and has not let go yet (the pressed look).</summary>
    public bool IsPressedDown { get; private set; }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressedDown = true;
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressedDown = false;

    public void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public void OnPointerExit(PointerEventData e)
    {
        IsHovered = false;
        IsPressedDown = false;
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressedDown = false;
    }

    /// <summary>The look of the control's state applied to a colour: dimmed when off, lighter under the pointer, darker pressed.</summary>
    public Color Tint(Color c)
    {
        if (!IsInteractable()) return new Color(c.R * 0.55f + 0.2f, c.G * 0.55f + 0.2f, c.B * 0.55f + 0.2f, c.A * 0.6f);
        if (IsPressedDown) return new Color(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A);
        if (IsHovered) return new Color(MathF.Min(1f, c.R * 1.12f + 0.04f), MathF.Min(1f, c.G * 1.12f + 0.04f), MathF.Min(1f, c.B * 1.12f + 0.04f), c.A);
        return c;
    }
}

/// <summary>A push button: a click runs the persistent listeners, then the run-time ones.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button as the player would: selected first, then the listeners; nothing when not interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; its graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public bool isOn;
    public Graphic? graphic;
    public BoolEvent onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    protected override void Start() => ShowGraphic();

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
        IsOn = !isOn;
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A bar with a value between a minimum and a maximum; the fill and the handle follow the value, and dragging along
/// the bar sets it. Changing the bounds clamps the value, so set the maximum before a value above the old one.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public float value;
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the bar's start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;

    public FloatEvent onValueChanged = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => Clamp(value);
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get
        {
            float range = maxValue - minValue;
            return range == 0f ? 0f : Math.Clamp((Value - minValue) / range, 0f, 1f);
        }
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float old = value;
        value = Clamp(v);
        UpdateVisuals();
        if (notify && value != old) onValueChanged.Invoke(value);
    }

    protected override void Start()
    {
        value = Clamp(value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reverse ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }

        static void Set(ref Vector2 v, int axis, float x)
        {
            if (axis == 0) v.X = x;
            else v.Y = x;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var r = GetComponent<RectTransform>()?.ScreenRect ?? default;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float len = vertical ? r.Height : r.Width;
        if (len <= 0f) return;
        float t = vertical ? (screen.Y - r.Y) / len : (screen.X - r.X) / len;
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = reverse ? 1f - t : t;
    }
}

/// <summary>
/// A scroll area: its content moves by dragging and by the wheel, kept so that it covers the viewport (the area's
/// own rectangle, which also clips the content).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public bool horizontal;
    public bool vertical = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>When set, the content may not leave the viewport's edges.</summary>
    public bool clamped = true;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var node = content is null ? null : UiLayout.Compute(content.SceneObject);
        var per = node?.UnitsPerPixel ?? Vector2.One;
        MoveContent(e.Delta * per);
    }

    public void OnScroll(PointerEventData e) => MoveContent(new Vector2(0f, -e.ScrollDelta.Y * scrollSensitivity));

    /// <summary>Moves the content by canvas units, then keeps it within the viewport.</summary>
    public void MoveContent(Vector2 delta)
    {
        if (content is null || content.IsDestroyed) return;
        if (!horizontal) delta.X = 0f;
        if (!vertical) delta.Y = 0f;
        content.anchoredPosition += delta;
        if (clamped) Clamp();
    }

    /// <summary>The content's position set by code, kept within the viewport.</summary>
    public void SetContentPosition(Vector2 anchoredPosition)
    {
        if (content is null || content.IsDestroyed) return;
        content.anchoredPosition = anchoredPosition;
        if (clamped) Clamp();
    }

    private void Clamp()
    {
        var vn = UiLayout.Compute(SceneObject);
        var cn = content is null ? null : UiLayout.Compute(content.SceneObject);
        if (vn is null || cn is null) return;
        // Both in this area's canvas units: the content's rectangle is laid out in the viewport's.
        var view = new UiRect(0f, 0f, vn.Local.Width, vn.Local.Height);
        var c = content!.Layout(view);
        var shift = Vector2.Zero;
        if (c.Width <= view.Width) shift.X = view.X - c.X;
        else if (c.X > view.X) shift.X = view.X - c.X;
        else if (c.XMax < view.XMax) shift.X = view.XMax - c.XMax;
        // A short content sticks to the top.
        if (c.Height <= view.Height) shift.Y = view.YMax - c.YMax;
        else if (c.YMax < view.YMax) shift.Y = view.YMax - c.YMax;
        else if (c.Y > view.Y) shift.Y = view.Y - c.Y;
        if (!horizontal) shift.X = 0f;
        if (!vertical) shift.Y = 0f;
        content.anchoredPosition += shift;
    }
}
