using System.Numerics;

namespace Broadside.Engine;

/// <summary>The scene's sky and light, read by the renderer every frame.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultSky = new(0.55f, 0.74f, 0.92f);
    public static readonly Color DefaultAmbient = new(0.45f, 0.47f, 0.52f);
    public static readonly Color DefaultLight = new(0.75f, 0.72f, 0.65f);
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    public static Color SkyColor { get; set; } = DefaultSky;

    public static Color AmbientColor { get; set; } = DefaultAmbient;

    public static Color LightColor { get; set; } = DefaultLight;

    /// <summary>The direction the light travels in (world frame).</summary>
    public static Vector3 LightDirection { get; set; } = DefaultLightDirection;

    public static void Reset()
    {
        SkyColor = DefaultSky;
        AmbientColor = DefaultAmbient;
        LightColor = DefaultLight;
        LightDirection = DefaultLightDirection;
    }
}

/// <summary>Sets the sky and ambient colours while it is enabled.</summary>
public sealed class Sky : Component
{
    public Color skyColor = RenderSettings.DefaultSky;
    public Color ambientColor = RenderSettings.DefaultAmbient;

    protected override void OnEnable()
    {
        RenderSettings.SkyColor = skyColor;
        RenderSettings.AmbientColor = ambientColor;
    }
}

/// <summary>A directional light shining along its transform's forward.</summary>
public sealed class Light : Component
{
    public Color color = RenderSettings.DefaultLight;
    public float intensity = 1f;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        float k = Math.Max(0f, intensity);
        RenderSettings.LightColor = new Color(color.R * k, color.G * k, color.B * k);
        RenderSettings.LightDirection = Transform.Forward;
    }
}
