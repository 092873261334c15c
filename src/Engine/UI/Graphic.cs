using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>A drawn interface element: colour (with alpha) and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Draws the element; the node tells where it stands this frame and how faded it is.</summary>
    public abstract void Paint(IUiPainter painter, UiNode node);

    /// <summary>The drawn colour: the element's own, the tint of its control and the fade of its groups.</summary>
    protected Color EffectiveColor(UiNode node)
    {
        var c = color;
        var sel = GetComponent<Selectable>();
        if (sel is not null && sel.Enabled && ReferenceEquals(sel.targetGraphic ?? this, this) && !sel.IsInteractable())
            c = new Color(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A * 0.5f);
        return c with { A = c.A * node.Alpha };
    }

    /// <summary>Fades the alpha to a target over seconds (real seconds when told to ignore the time scale).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (!IsActiveAndEnabled || duration <= 0f)
        {
            color = color with { A = alpha };
            return;
        }
        if (_fade is not null) StopRoutine(_fade);
        _fade = StartRoutine(Fade(alpha, duration, ignoreTimeScale));
    }

    private Routine? _fade;

    private IEnumerator<Wait> Fade(float target, float duration, bool real)
    {
        float from = color.A, t = 0f;
        while (t < duration)
        {
            yield return Wait.NextFrame;
            t += real ? Time.UnscaledDeltaTime : Time.DeltaTime;
            color = color with { A = from + (target - from) * Math.Clamp(t / duration, 0f, 1f) };
        }
        _fade = null;
    }
}

/// <summary>A rectangle of colour or a sprite, optionally filled only in part (bars, cooldown rings).</summary>
public sealed class Image : Graphic
{
    /// <summary>Resource path of the sprite ("UI/ShipIcons/Brig"); empty draws plain colour.</summary>
    public string sprite = "";
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;

    public string Sprite
    {
        get => sprite;
        set => sprite = value ?? "";
    }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public ImageFill Fill => type == ImageType.Filled
        ? new ImageFill(fillMethod, Math.Clamp(fillAmount, 0f, 1f), fillOrigin, fillClockwise)
        : ImageFill.Full;

    public override void Paint(IUiPainter painter, UiNode node)
    {
        var c = EffectiveColor(node);
        if (c.A <= 0f) return;
        var fill = Fill;
        if (string.IsNullOrEmpty(sprite) && fill.IsFull) painter.FillRect(node.Screen, c);
        else painter.DrawSprite(sprite, node.Screen, c, fill);
    }
}
