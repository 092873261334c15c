/*
 * Checks that EnvironmentController carries the chosen time of day over to the sky, the sun and
 * the water. Scene builds a controller with five presets of distinct colours, and the first two
 * tests read the result on enabling and after a changed choice. The last test loads the real
 * mission scenes and compares the global RenderSettings and the sea with the preset in force. A
 * separate test covers SituationMoverComponent, which shifts a pivot without its children.
 */
using Broadside.Engine;
using Broadside.Game.Missions;

namespace Broadside.Game.Tests.Missions;

public sealed class EnvironmentPresetTests : GameFixture
{
    /// <summary>
    /// Sky, sun and shallow water share one colour, so a single value identifies the preset; the
    /// ambient and deep water colours stay black, which shows up a swap of shallow and deep.
    /// </summary>
    private static TimeDay Preset(string colour) => new()
    {
        skyboxMaterial = new SkyMaterial { skyColor = Color.TryParseHtml(colour, out var c) ? c : Color.White, ambientColor = Color.Black },
        lightColor = Color.TryParseHtml(colour, out var l) ? l : Color.White,
        waterColor_GS = Color.TryParseHtml(colour, out var s) ? s : Color.White,
        waterColor_GD = Color.Black,
    };

    private (EnvironmentController env, Light sun, WaterRenderer sea) Scene(IdTimeDay chosen)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var sea = new SceneObject("Sea").AddComponent<WaterRenderer>();
        var so = new SceneObject("Environment");
        // The preset is applied on enabling, so the object stays inactive until the light, the
        // water, the presets and the choice are all set.
        so.SetActive(false);
        var env = so.AddComponent<EnvironmentController>();
        env.m_light = sun;
        env.m_water = sea.SceneObject;
        (env.morning, env.day, env.sunset, env.night, env.rainy_day) =
            (Preset("#FF0000"), Preset("#00FF00"), Preset("#0000FF"), Preset("#FFFF00"), Preset("#00FFFF"));
        env.timeDayID = chosen;
        so.SetActive(true);
        return (env, sun, sea);
    }

    [Theory]
    [InlineData(IdTimeDay.morning, "#FF0000")]
    [InlineData(IdTimeDay.day, "#00FF00")]
    [InlineData(IdTimeDay.sunset, "#0000FF")]
    [InlineData(IdTimeDay.night, "#FFFF00")]
    [InlineData(IdTimeDay.rainy_day, "#00FFFF")]
    public void The_chosen_preset_colours_the_sky_the_sun_and_the_water_when_enabled(IdTimeDay id, string colour)
    {
        var (env, sun, sea) = Scene(id);
        Assert.True(Color.TryParseHtml(colour, out var c));
        Assert.Equal((c, c, c, Color.Black), (RenderSettings.SkyColor, sun.color, sea.shallowColor, sea.deepColor));
        Assert.Equal(id, env.currentTimeDayID);
    }

    [Fact]
    public void A_changed_choice_is_applied_next_frame_and_a_value_outside_the_five_keeps_the_last_preset()
    {
        var (env, sun, _) = Scene(IdTimeDay.day);
        env.timeDayID = IdTimeDay.night;
        // Setting timeDayID alone changes nothing yet; the controller notices the new value during
        // its next frame.
        Host.Step();
        Assert.Same(env.night, env.currentTimeDay);
        Assert.Equal(env.night.lightColor, sun.color);
        env.timeDayID = IdTimeDay.day;
        Host.Step();
        Assert.Equal(env.day.lightColor, sun.color);

        // 7 matches none of the five presets. The ID is still taken over as current, while
        // currentTimeDay and the colours remain those of day.
        env.timeDayID = (IdTimeDay)7;
        Host.Step();
        Assert.Same(env.day, env.currentTimeDay);
        Assert.Equal((IdTimeDay)7, env.currentTimeDayID);
        // A colour set from outside survives the next frame, since the controller applies a preset
        // on a change of choice and not on every frame.
        sun.color = Color.White;
        Host.Step();
        Assert.Equal(Color.White, sun.color);
    }

    [Fact]
    public void The_mover_moves_its_pivot_and_leaves_what_hangs_below_it_in_place()
    {
        var pivot = new SceneObject("Pivot");
        var child = new SceneObject("Rock");
        child.Transform.SetParent(pivot.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1f, 0f, 2f);
        pivot.AddComponent<SituationMoverComponent>().Move(new System.Numerics.Vector3(5f, 0f, -3f));
        Assert.Equal(new System.Numerics.Vector3(5f, 0f, -3f), pivot.Transform.Position);
        // Simply moving the parent would carry the rock to (6, 0, -1); its world position must
        // stay at (1, 0, 2).
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 2f), child.Transform.Position);
    }

    [Theory]
    [InlineData("Tutorial", IdTimeDay.morning)]
    [InlineData("Mission 1", IdTimeDay.day)]
    [InlineData("Mission 2", IdTimeDay.sunset)]
    [InlineData("Bonus 1", IdTimeDay.night)]
    public void Every_mission_sails_at_its_own_time_of_day(string mission, IdTimeDay id)
    {
        var scene = Resources.Load<Mission>("Missions/" + mission)!.ScenePath;
        SceneManager.LoadScene(scene);
        // The scene's name alone is not enough: pending loads must also be done before its objects
        // are looked up.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == scene && !Host.Runtime.Scenes.HasPendingLoads, 100));
        var env = EngineObject.FindFirstObjectByType<EnvironmentController>();
        Assert.NotNull(env);
        Assert.Equal(id, env!.currentTimeDayID);
        Assert.Equal(env.Preset(id)!.skyboxMaterial.skyColor, RenderSettings.SkyColor);
        Assert.Equal(env.Preset(id)!.waterColor_GD, SceneObject.Find("Sea")!.GetComponent<WaterRenderer>()!.deepColor);
    }
}
