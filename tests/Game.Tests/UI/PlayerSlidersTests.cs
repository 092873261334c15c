/*
 * Checks the player's bars during a mission: experience filling in steps, the carry-over when a
 * level is reached, and the bars staying visible while a perk aims. The constructor creates the
 * event bus with a level-up counter, then a static table of two thresholds, then the bars under an
 * inactive root that is activated once its three sliders exist, and last hands over a ship.
 * Dispose clears the table so that it does not reach other tests.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.UI;

public sealed class PlayerSlidersTests : GameFixture
{
    private readonly EventManager _bus;
    private readonly UI_Game_PlayerSliders _bars;
    private int _levelUps;

    public PlayerSlidersTests()
    {
        _bus = new EventManager();
        _bus.AddListener(EventType.Player_LevelUP, (t, s, p) => _levelUps++);
        MissionController.table_experience = new TableExp { countExperience = new List<int> { 100, 200 } };
        var root = new SceneObject("Bars");
        UiKit.MakeCanvas(root);
        root.SetActive(false);
        _bars = root.AddComponent<UI_Game_PlayerSliders>();
        foreach (var name in new[] { "LevelSlider", "CrewHPSlider", "ShipHPSlider" }) UiKit.Bar(UiKit.Fill(name, root), Color.White);
        root.SetActive(true);
        var ship = new SceneObject("Ship");
        _bars.SetPlayerShip(ship);
        Host.Step();
    }

    public override void Dispose()
    {
        MissionController.table_experience = null;
        base.Dispose();
    }

    [Fact]
    public void ExperienceFillsInSteps_TheLastOneCut_AndTheSmallestStepIsATenThousandth()
    {
        // One step as the animation starts, then one a frame.
        var values = new List<float>();
        float before = _bars.LevelValue;
        _bars.AddLevelSlowly(1f, 0.3f);
        for (int i = 0; i < 5; i++)
        {
            // Rounding to four decimals hides the float error that builds up over repeated
            // additions. Steps of 0.3 reach 0.9, the fourth is cut to 0.1, and the fifth reading
            // shows no further growth.
            values.Add(MathF.Round(_bars.LevelValue - before, 4));
            before = _bars.LevelValue;
            Host.Step();
        }
        Assert.Equal(new[] { 0.3f, 0.3f, 0.3f, 0.1f, 0f }, values);

        float at = _bars.LevelValue;
        // Both the amount and the step lie below a ten thousandth, yet the bar still rises by
        // 0.0001.
        _bars.AddLevelSlowly(0.00001f, 0f);
        Host.Step(2);
        Assert.Equal(0.0001f, _bars.LevelValue - at, 5);
    }

    [Fact]
    public void ALevelReachedCarriesTheRest_RaisesTheCaptionAndTellsOnce()
    {
        _bars.AddLevel(90f);
        _bars.AddLevel(15f);
        // 90 + 15 = 105 passes the first threshold of 100, so 5 carries over and the second
        // threshold, 200, becomes the maximum.
        Assert.Equal((1, 5f, 200f, 1), (_bars.numberLevel, _bars.LevelValue, _bars.levelSlider!.MaxValue, _levelUps));
        Assert.Equal("levelCaption1", _bars.labelLevel!.text);

        // The last level can be filled once more; after that the bar stands still.
        _bars.AddLevel(200f);
        // 5 + 200 passes 200 and uses up the table, so the 500 added next raises neither the level
        // nor the event count.
        Assert.Equal((2, 2), (_bars.numberLevel, _levelUps));
        _bars.AddLevel(500f);
        Assert.Equal((2, 2), (_bars.numberLevel, _levelUps));
    }

    [Fact]
    public void TheBarsStayWhileAPerkAims()
    {
        foreach (var aim in new[] { EventType.IAimableStartAim, EventType.IThrowableStartAim, EventType.StopAim })
        {
            _bus.PostNotification(aim, null);
            Assert.True(_bars.shipSlider!.SceneObject.ActiveSelf && _bars.crewSlider!.SceneObject.ActiveSelf && _bars.levelSlider!.SceneObject.ActiveSelf, aim.ToString());
        }
    }
}
