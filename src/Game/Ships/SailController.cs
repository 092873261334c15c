using Broadside.Engine;

namespace Broadside.Game.Ships;

/// <summary>One sail: grows more transparent as sail health falls, down to <see cref="MinimalAlphaValue"/>.</summary>
public class SailController : Component
{
    public float MinimalAlphaValue = 0.5f;

    private MeshRenderer? m_Renderer;

    public float AlphaValue => MinimalAlphaValue;

    protected override void Awake() => m_Renderer = GetComponent<MeshRenderer>();

    public void SetSailHealth(float value)
    {
        m_Renderer ??= GetComponent<MeshRenderer>();
        if (m_Renderer is null) return;
        var c = m_Renderer.color;
        m_Renderer.color = new Color(c.R, c.G, c.B, MathF.Max(MinimalAlphaValue, value));
    }
}
