using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.UI.Mission;

/// <summary>The animations a floating text plays; each value's name is also the name of its state.</summary>
public enum TextAnimationType
{
    floatingDamage = 0,
    movingFromLeftToCenter = 1,
    pulsatingWithBG = 2,
    darkToBright = 3,
    simpleMessageUp = 4,
    simpleMessageDown = 5,
    startAimtext = 6,
}

/// <summary>A floating message or number: plays its animation and destroys itself after its lifetime.</summary>
public class FloatingText : Component, IFetchAhead
{
    /// <summary>Canvas units per second a damage number rises.</summary>
    public float riseSpeed = 40f;

    [NotSerialized] public TextAnimationType animationType;
    [NotSerialized] public float lifeTime = 3f;

    /// <summary>At the end of its life the text is switched off for its owner to show again, not destroyed.</summary>
    [NotSerialized] public bool KeptForReuse;

    private Text? m_Text;
    private float m_Age;
    private bool m_Playing;
    private Vector2 m_Home;
    private Color m_Colour = Color.White;

    private Text? Label => m_Text ??= GetComponent<Text>() ?? GetComponentInChildren<Text>(includeInactive: true);

    private RectTransform? m_Rect;

    // The text's own rectangle, looked up again only once the one found is gone.
    private RectTransform? Rect => m_Rect is { IsDestroyed: false } rect ? rect : m_Rect = GetComponent<RectTransform>();

    public string Text
    {
        get => Label?.text ?? "";
        set
        {
            if (Label is { } label) label.text = value;
        }
    }

    /// <summary>The name of the state the text plays.</summary>
    public string animationName => GetName(animationType);

    /// <summary>Seconds from the start of the animation to the end of the text.</summary>
    public float animDuration => lifeTime;

    /// <summary>How fast the animation plays (1 is its own pace).</summary>
    public float AnimationSpeed { get; set; } = 1f;

    public int FontSize
    {
        get => Label?.fontSize ?? 0;
        set
        {
            if (Label is { } label) label.FontSize = value;
        }
    }

    /// <summary>The colour of an "#RRGGBB" text; anything that does not parse, the empty text too, gives white.</summary>
    public void SetColor(string html) => SetColor(Color.TryParseHtml(html, out var c) && html.StartsWith('#') ? c : Color.White);

    public void SetColor(Color colour)
    {
        m_Colour = colour;
        if (Label is { } label) label.color = colour;
    }

    public Color Colour => m_Colour;

    public void SetAnimation(TextAnimationType type, float lifetime)
    {
        animationType = type;
        lifeTime = lifetime;
    }

    public static string GetName(TextAnimationType type) => type.ToString();

    public void PlayAnimation()
    {
        m_Playing = true;
        m_Age = 0f;
        m_Home = Rect?.anchoredPosition ?? Vector2.Zero;
        if (KeptForReuse) SwitchOffAfter(SceneObject, lifeTime);
        else Destroy(SceneObject, lifeTime);
    }

    public bool IsPlaying => m_Playing;

    void IFetchAhead.FetchAhead()
    {
        if (!m_Playing) return;
        MemoryHint.Fetch(m_Rect);
        MemoryHint.Fetch(m_Text);
    }

    protected override void Update()
    {
        if (!m_Playing) return;
        float dt = Time.DeltaTime * AnimationSpeed;
        m_Age += dt;
        var rt = Rect;
        var label = Label;
        if (animationType == TextAnimationType.floatingDamage)
        {
            if (rt is not null) rt.anchoredPosition += new Vector2(0f, riseSpeed * dt);
            // Fully readable for the first half of its life, then it fades out.
            if (label is not null && lifeTime > 0f) label.color = label.color with { A = Math.Clamp(2f * (1f - m_Age / lifeTime), 0f, 1f) };
            return;
        }
        float fadeOut = lifeTime > 0f ? Math.Clamp((lifeTime - m_Age) / 0.35f, 0f, 1f) : 1f;
        float alpha = fadeOut;
        var offset = Vector2.Zero;
        float scale = 1f;
        switch (animationType)
        {
            case TextAnimationType.movingFromLeftToCenter:
                offset.X = -900f * MathF.Pow(1f - Math.Clamp(m_Age / 0.4f, 0f, 1f), 2f);
                break;
            case TextAnimationType.pulsatingWithBG:
                scale = 1f + 0.06f * MathF.Sin(m_Age * 6f);
                break;
            case TextAnimationType.darkToBright:
                alpha *= Math.Clamp(m_Age / 0.6f, 0f, 1f);
                break;
            case TextAnimationType.simpleMessageUp:
                offset.Y = 30f * m_Age;
                break;
            case TextAnimationType.simpleMessageDown:
                offset.Y = -30f * m_Age;
                break;
            case TextAnimationType.startAimtext:
                scale = 1f + 0.35f * MathF.Pow(1f - Math.Clamp(m_Age / 0.3f, 0f, 1f), 2f);
                break;
        }
        if (rt is not null) rt.anchoredPosition = m_Home + offset;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (label is not null) label.color = m_Colour with { A = m_Colour.A * alpha };
    }
}
