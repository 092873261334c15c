/*
 * Checks the tools used to set up and inspect scenes: the test harness with its fleet and camera
 * limits, small helper components, scenery placement and the CSV rows of stages and perks. Most
 * tests build the component on a bare object, call its method directly and read the result from
 * the object, the static game state or the captured logs. Components that act on waking are added
 * to an inactive object, given their fields, and only then switched on. The camera test instead
 * runs the host's clock, because the harness looks for a camera at intervals.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.DevTools;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.DevTools;

public sealed class DevToolRulesTests : GameFixture
{
    /// <summary>
    /// A bare object is enough here, because the test that uses it expects no ship to be added.
    /// </summary>
    private static SceneObject Ship(string name)
    {
        var so = new SceneObject(name);
        return so;
    }

    /// <summary>
    /// The number added is the smaller of the two counts, and only surplus ships give a warning: 3
    /// officers and 5 ships add 3 and warn, while 5 officers and 3 ships add 3 silently.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3, true)]
    [InlineData(5, 3, 3, false)]
    [InlineData(2, 2, 2, false)]
    public void Officer_k_captains_fleet_ship_k_and_a_longer_fleet_is_reported(int officers, int ships, int added, bool warned)
    {
        _ = new BaseGO();
        var harness = new SceneObject("Harness").AddComponent<SceneTesting>();
        var brig = Resources.Load<SceneObject>("Ships/Brig_player")!;
        harness.Officers = Enumerable.Range(0, officers).Select(i => new Officer { Name = "Officer " + i }).ToList();
        harness.Fleet = Enumerable.Range(0, ships).Select(_ => brig).ToList();
        // The player data is static, so a new one is set before the call and the ships counted
        // below come from this harness alone.
        PlayerData.m_PlayerDataStruct = new PlayerDataStruct();
        harness.AddFleet();

        var captains = PlayerData.m_Ships.Values.Select(s => s.ShipCaptain).ToList();
        // Comparing the sequences checks the pairing as well as the count: ship 0 has Officer 0,
        // ship 1 has Officer 1, and so on.
        Assert.Equal(Enumerable.Range(0, added).Select(i => "Officer " + i), captains);
        Assert.Equal(warned, Logs.Messages(LogLevel.Warning).Contains(SceneTesting.CountWarning));
    }

    [Fact]
    public void Without_officers_no_fleet_ship_is_added()
    {
        var harness = new SceneObject("Harness").AddComponent<SceneTesting>();
        harness.Fleet = new List<SceneObject> { Ship("A") };
        PlayerData.m_PlayerDataStruct = new PlayerDataStruct();
        harness.AddFleet();
        Assert.Empty(PlayerData.m_Ships);
        Assert.Contains(SceneTesting.NoOfficersWarning, Logs.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void TurnOffOnPlay_hides_its_object_only_beside_a_harness_and_when_enabled(bool withHarness, bool enable, bool staysActive)
    {
        var harness = new SceneObject("Harness");
        // The harness stays inactive throughout: TurnOffOnPlay only needs the reference to it.
        harness.SetActive(false);
        var testScript = harness.AddComponent<SceneTesting>();
        var scenery = new SceneObject("Scenery");
        scenery.SetActive(false);
        var off = scenery.AddComponent<TurnOffOnPlay>();
        off.testScript = withHarness ? testScript : null;
        off.enable = enable;
        // Activation is what triggers the component, so both fields must be set by now. When it
        // hides the object it does so within this call, and no step is needed before the check.
        scenery.SetActive(true);
        Assert.Equal(staysActive, scenery.ActiveSelf);
    }

    /// <summary>
    /// The cycle is 0, 2, 4, 8 and back to 0. A value outside it, such as 3, is left alone, and so
    /// is the label.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 8)]
    [InlineData(8, 0)]
    [InlineData(3, 3)]
    public void The_antialiasing_button_steps_the_samples_round_and_leaves_other_values(int from, int to)
    {
        // The setting is static and would carry over into other tests, so it is put back even when
        // an assertion fails.
        int kept = QualitySettings.antiAliasing;
        try
        {
            QualitySettings.antiAliasing = from;
            var label = new SceneObject("Label").AddComponent<Text>();
            label.text = "before";
            var test = new SceneObject("AA").AddComponent<AntiAlliasingTest>();
            test.button = label;
            test.ChangeAntiAliasing();
            Assert.Equal(to, QualitySettings.antiAliasing);
            Assert.Equal(from == to ? "before" : to.ToString(), label.text);
        }
        finally
        {
            QualitySettings.antiAliasing = kept;
        }
    }

    [Fact]
    public void The_ruler_keeps_the_whole_length_and_logs_it()
    {
        var so = new SceneObject("Ruler");
        so.SetActive(false);
        var line = so.AddComponent<LineRenderer>();
        // The line needs its points before the object is activated, because the ruler measures on
        // waking. The length of 12.9 is cut to 12, not rounded to 13.
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0f, 0f, 12.9f) });
        var ruler = so.AddComponent<Ruler>();
        so.SetActive(true);
        Assert.Equal(12, ruler.length);
        Assert.Contains("Длина: 12", Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_auto_shooter_fires_at_a_ship_in_reach_and_stops_in_the_search_that_finds_none()
    {
        var target = new SceneObject("Target") { Layer = 10 };
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        target.AddComponent<BoxCollider>();
        var gun = new SceneObject("Gun").AddComponent<PrimitiveAutoShooter>();
        Host.Step();
        gun.SearchOnce();
        Assert.True(gun.firing);
        Assert.Same(target.Transform, gun.target);
        Assert.Contains("Target: Target", Logs.Messages(LogLevel.Info));

        EngineObject.Destroy(target);
        // The step lets the destruction take effect, so that the next search no longer meets the
        // target.
        Host.Step();
        gun.SearchOnce();
        Assert.False(gun.firing);
        Assert.Null(gun.target);
    }

    [Fact]
    public void The_thrower_throws_a_copy_forward_on_L()
    {
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().UseGravity = false;
        ball.SetActive(false);
        var thrower = new SceneObject("Thrower").AddComponent<Thrower>();
        thrower.objectToThrow = ball;
        thrower.forceMult = 7f;
        Host.Platform.Input.Tap(Key.L);
        Host.Step();
        // The search includes inactive objects because the ball itself is inactive, and the ball
        // is then left out by reference, so Single also proves that one tap makes exactly one
        // copy.
        var thrown = EngineObject.FindObjectsByType<Rigidbody>(includeInactive: true).Single(b => !ReferenceEquals(b.SceneObject, ball));
        // The thrower is not turned, so forward is the Z axis and the force multiplier shows up as
        // the speed along it.
        Assert.Equal(7f, thrown.Velocity.Z, 3);
    }

    [Theory]
    [InlineData("Small", 80f, 170f)]
    [InlineData("Medium", 100f, 200f)]
    [InlineData("Long", 80f, 230f)]
    [InlineData("Large", 130f, 250f)]
    public void The_size_meter_lays_out_its_four_markers(string size, float width, float length)
    {
        var meter = new SceneObject("Meter").AddComponent<SizeMeter>();
        for (int i = 0; i < 4; i++) new SceneObject("M" + i).Transform.SetParent(meter.Transform, false);
        // The method is found by its name from the test data, so renaming one of the four breaks
        // this test at run time and not at compile time.
        typeof(SizeMeter).GetMethod(size)!.Invoke(meter, null);
        var at = meter.Transform.Children.Select(c => c.LocalPosition).ToList();
        // The order of the children decides which corner each marker takes: for Small they are the
        // origin, (0, 0, 170), (80, 0, 0) and (80, 0, 170).
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0f, 0f, length), new Vector3(width, 0f, 0f), new Vector3(width, 0f, length) }, at);
    }

    /// <summary>
    /// Builds a water box centred at height -1 and 2 high, so its surface lies at 0, with a group
    /// above it at height 30 and one leaf in that group. A leaf height of 7 puts the leaf at (6,
    /// 37, 7) in the world.
    /// </summary>
    private static (AutomaticLandingComponent land, SceneObject group, SceneObject leaf) Scenery(float leafHeight)
    {
        var water = new SceneObject("Water") { Tag = "Water" };
        water.Transform.Position = new Vector3(0f, -1f, 0f);
        water.Transform.LocalScale = new Vector3(100f, 2f, 100f);
        water.AddComponent<BoxCollider>();
        var root = new SceneObject("Scenery");
        var land = root.AddComponent<AutomaticLandingComponent>();
        var group = new SceneObject("Rocks");
        group.Transform.SetParent(root.Transform, false);
        group.Transform.Position = new Vector3(5f, 30f, 5f);
        var leaf = new SceneObject("Rock");
        leaf.Transform.SetParent(group.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(1f, leafHeight, 2f);
        leaf.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        return (land, group, leaf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Landing_puts_groups_and_leaves_on_the_water_or_hides_leaves_there(bool hideOnWater, bool leafActive)
    {
        var (land, group, leaf) = Scenery(7f);
        land.hideOnWater = hideOnWater;
        Host.Step();
        land.Land();
        Assert.Equal(0f, group.Transform.Position.Y, 3);
        Assert.Equal(leafActive, leaf.ActiveSelf);
        // Landing changes only the height: 5 + 1 and 5 + 2 keep the leaf at x 6 and z 7.
        if (leafActive) Assert.Equal(new Vector3(6f, 0f, 7f), leaf.Transform.Position);
    }

    [Fact]
    public void Randomize_without_deltas_only_turns_the_leaves_and_position_zero_gathers_them_at_the_parent()
    {
        var (land, group, leaf) = Scenery(7f);
        var groupRotation = group.Transform.LocalRotation;
        land.Randomize(0f, 0f, 0f);
        Assert.Equal(new Vector3(2f, 3f, 4f), leaf.Transform.LocalScale);
        Assert.Equal(groupRotation, group.Transform.LocalRotation);
        // The leaf's turn is random, so the test checks only that its up axis does not lean along
        // X.
        Assert.Equal(0f, leaf.Transform.Up.X, 3);

        // Position also switches hidden leaves back on, so the leaf is hidden first to show it.
        leaf.SetActive(false);
        land.Position(0f);
        Assert.True(leaf.ActiveSelf);
        Assert.Equal(Vector3.Zero, leaf.Transform.LocalPosition);
    }

    [Fact]
    public void A_stage_row_sums_its_pool_by_kind_and_the_perk_row_names_each_field()
    {
        var stage = new SceneObject("Stage").AddComponent<LevelController>();
        stage.Name = "Shoals";
        stage.keyTask = "task";
        // Two coin awards show the summing, 40 + 20 = 60. The officer award has no column in the
        // row and is read through CollectAwards instead.
        stage.m_Awards = new List<Awards> { new(new Coin(), 40), new(new Coin(), 20), new(new HealingAward(), 5), new(new PartMap(), 1), new(new OfficerAward(), 2) };
        Assert.Equal("Shoals, task, 60, 0, 5,1, 0", stage.ToCsvString());
        Assert.Equal(2, stage.CollectAwards()["m_Awards_OfficerAward"]);
        Assert.StartsWith("LevelController, Name, keyTask, m_Awards_Coin", LevelController.CsvHeader());
        Assert.EndsWith("m_Awards_RepairAward\n", LevelController.CsvHeader());

        var perk = Resources.Load<Perk>("Perks/StatSpeed_10")!;
        var row = perk.ToCsvString().Split(", ");
        // Names and values alternate in the perk's row, so the number of cells must be even.
        Assert.Equal(0, row.Length % 2);
        Assert.Contains("UI_name", row);
        Assert.Contains("officer", Perk.CsvHeader().Split(", "));
    }
}

public sealed class SceneTestingCameraTests : GameFixture
{
    /// <summary>
    /// The harness looks for a camera every half second. The look at 1.0 finds none, the camera
    /// arrives at about 1.2, and the limits must still be missing at 1.45 but in place by 1.55,
    /// after the look at 1.5. Frames of 0.05 seconds are fine enough to tell the two moments apart.
    /// </summary>
    [Fact]
    public void The_camera_test_mode_hands_its_limits_to_a_camera_that_comes_late_at_the_next_half_second()
    {
        var so = new SceneObject("Harness");
        so.SetActive(false);
        var harness = so.AddComponent<SceneTesting>();
        harness.CameraTestMode = true;
        harness.MapPerimeter = new Perimeter { left = -50f, right = 70f, up = 90f, down = -10f };
        so.SetActive(true);
        Host.FrameTime = 0.05;
        Host.RunUntil(() => Time.GameTime >= 1.2, 100);
        var camera = new SceneObject("Main Camera").AddComponent<CameraController>();
        Host.RunUntil(() => Time.GameTime >= 1.45, 100);
        Assert.NotSame(harness.MapPerimeter, camera.mapPerimeter);
        Host.RunUntil(() => Time.GameTime >= 1.55, 100);
        Assert.True(ReferenceEquals(harness.MapPerimeter, camera.mapPerimeter), string.Join("\n", Logs.Messages()));
        EngineObject.Destroy(so);
        Host.Step();
    }
}
