using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

public enum TextAnimationType
{
    floatingDamage = 0,
}

/// <summary>A floating number: rises, fades and destroys itself after its lifetime.</summary>
public class FloatingText : Component
{
    /// <summary>Canvas units per second the number rises.</summary>
    public float riseSpeed = 40f;

    [NotSerialized] public TextAnimationType animationType;
    [NotSerialized] public float lifeTime = 3f;

    private Text? m_Text;
    private float m_Age;
    private bool m_Playing;

    private Text? Label => m_Text ??= GetComponent<Text>() ?? GetComponentInChildren<Text>(includeInactive: true);

    public string Text
    {
        get => Label?.text ?? "";
        set
        {
            if (Label is { } label) label.text = value;
        }
    }

    public void SetColor(string html)
    {
        if (Label is { } label && Color.TryParseHtml(html, out var c)) label.color = c;
    }

    public void SetAnimation(TextAnimationType type, float lifetime)
    {
        animationType = type;
        lifeTime = lifetime;
    }

    public void PlayAnimation()
    {
        m_Playing = true;
        m_Age = 0f;
        Destroy(SceneObject, lifeTime);
    }

    protected override void Update()
    {
        if (!m_Playing || animationType != TextAnimationType.floatingDamage) return;
        m_Age += Time.DeltaTime;
        if (GetComponent<RectTransform>() is { } rt) rt.anchoredPosition += new Vector2(0f, riseSpeed * Time.DeltaTime);
        // Fully readable for the first half of its life, then it fades out.
        if (Label is { } label && lifeTime > 0f) label.color = label.color with { A = Math.Clamp(2f * (1f - m_Age / lifeTime), 0f, 1f) };
    }
}
