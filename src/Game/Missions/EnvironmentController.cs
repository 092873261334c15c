using Broadside.Engine;

namespace Broadside.Game.Missions;

public enum IdTimeDay
{
    morning = 0,
    day = 1,
    sunset = 2,
    night = 3,
    rainy_day = 4,
}

/// <summary>The sky of a preset: its colour and the ambient light it casts on everything.</summary>
public class SkyMaterial
{
    public Color skyColor = RenderSettings.DefaultSky;
    public Color ambientColor = RenderSettings.DefaultAmbient;
}

/// <summary>One time-of-day look: sky, main light and the two colours of the water's depth gradient.</summary>
public class TimeDay
{
    public SkyMaterial skyboxMaterial = new();
    public Color lightColor = RenderSettings.DefaultLight;
    public Color waterColor_GS = WaterRenderer.DefaultShallow;
    public Color waterColor_GD = WaterRenderer.DefaultDeep;
}

/// <summary>
/// Gives a mission scene the look of one of five times of day; the chosen preset is applied when the component is
/// enabled and again in any frame in which the choice has changed.
/// </summary>
public class EnvironmentController : Component
{
    public Light? m_light;
    public SceneObject? m_water;
    public TimeDay morning = new();
    public TimeDay day = new();
    public TimeDay sunset = new();
    public TimeDay night = new();
    public TimeDay rainy_day = new();
    public IdTimeDay timeDayID = IdTimeDay.day;
    [NotSerialized] public IdTimeDay currentTimeDayID;
    [NotSerialized] public TimeDay? currentTimeDay;
    public List<SceneObject> weatherEffects = new();
    public SceneObject? currentWeatherEffect;

    protected override void OnEnable() => UpdateEnvironment();

    protected override void Update()
    {
        if (timeDayID != currentTimeDayID) UpdateEnvironment();
    }

    public void UpdateEnvironment()
    {
        // A value that names no preset keeps the one applied before, and counts as applied.
        currentTimeDay = Preset(timeDayID) ?? currentTimeDay ?? day;
        currentTimeDayID = timeDayID;
        RenderSettings.SkyColor = currentTimeDay.skyboxMaterial.skyColor;
        RenderSettings.AmbientColor = currentTimeDay.skyboxMaterial.ambientColor;
        if (m_light is not null && IsAlive(m_light)) m_light.color = currentTimeDay.lightColor;
        if (m_water is not null && IsAlive(m_water) && m_water.GetComponent<WaterRenderer>() is { } water)
        {
            water.SetColor(WaterRenderer.ShallowColorProperty, currentTimeDay.waterColor_GS);
            water.SetColor(WaterRenderer.DeepColorProperty, currentTimeDay.waterColor_GD);
        }
    }

    public TimeDay? Preset(IdTimeDay id) => id switch
    {
        IdTimeDay.morning => morning,
        IdTimeDay.day => day,
        IdTimeDay.sunset => sunset,
        IdTimeDay.night => night,
        IdTimeDay.rainy_day => rainy_day,
        _ => null,
    };
}

/// <summary>A level-editing aid: moves its object while what hangs below it keeps its place.</summary>
public class SituationMoverComponent : Component
{
    public void Move(System.Numerics.Vector3 deltaMove)
    {
        Transform.LocalPosition += deltaMove;
        foreach (var child in Transform.Children.ToArray()) child.LocalPosition -= deltaMove;
    }
}
