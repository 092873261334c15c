/*
 * Drives the first-person side view from the click on the perk's slot to the return to the global
 * view, checking camera posts, time scale and visible controls. The constructor builds the
 * managers, the HUD, the camera and the player's ship; Enter then links a perk, clicks its slot
 * and waits for the camera to arrive. The tests leave or use the view from there and read view
 * changes from the shared list _posts. A test that waits for a further post clears the list first,
 * since an old entry would end the wait at once.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Combat;

/// <summary>Entering the side view through the perk's slot, and every way out of it: none leaves the game slowed down.</summary>
public sealed class FirstPersonModeTests : GameFixture
{
    private readonly List<EventType> _posts = new();
    private readonly SceneObject _ship;
    private readonly CameraController _cam;
    private readonly UI_FirstPersonShootController _controls;
    private readonly UI_PerksPanel _bar;
    private FirstPersonShootingPerk _perk = null!;

    public FirstPersonModeTests()
    {
        var bus = new EventManager();
        _ = new ObjectPool();
        _ = new TimeManager();
        CameraController.InGlobalView = true;
        // The listener is added before the camera exists, so none of its posts can be missed.
        foreach (var t in new[] { EventType.SHIP_VIEW_SETUP, EventType.GLOBAL_VIEW_SETUP })
            bus.AddListener(t, (type, _, _) => _posts.Add(type));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var hud = UiKit.Fill("HUD", canvas);
        var stick = UiKit.Node("Joystick", hud, Vector2.Zero, new Vector2(250f, 250f), Vector2.Zero);
        _controls = FirstPersonControlsLayout.Build(hud, stick);
        _bar = UI_PerksPanel.Build(UiKit.Fill(UI_PerksPanel.AnchorName, hud).Transform);

        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Rotation = MathEx.FromEuler(60f, 0f, 0f);
        camObject.AddComponent<Camera>().fieldOfView = 40f;
        _cam = camObject.AddComponent<CameraController>();

        _ship = ShipKit.Ship(FirstPersonShotTests.Sheet());
        var broadside = _ship.AddComponent<ShootController>();
        broadside.TeamId = TargetController.Team.Player;
        broadside.ShipSides.Add(new ShipSide { SideName = ShipSideName.RightSide });
        Host.Step();
        _cam.SetPlayer(_ship.Transform);
    }

    public override void Dispose()
    {
        // The flag is static and outlives this fixture, so it is put back for whichever test runs
        // next.
        CameraController.InGlobalView = true;
        base.Dispose();
    }

    /// <summary>
    /// Brings the game into the side view and returns only once the camera has posted
    /// SHIP_VIEW_SETUP. The perk is linked to the ship first, then the panel is refreshed from the
    /// ship, and only then is slot_fps clicked. The assertions on the way make a failed entry show
    /// up here and not as a puzzling failure in the exit under test.
    /// </summary>
    private void Enter(CooldownType kind, float activeTime = 8f)
    {
        _perk = new FirstPersonShootingPerk { Name = "Fps", cooldownType = kind, activeTime = activeTime, cooldownTime = 5f, FireCooldown = 1f };
        _perk.LinkController(_ship.GetComponent<StatController>()!);
        _bar.UpdatePanel(_ship);
        Assert.Same(_perk, _controls.fpsPerk);
        Assert.NotNull(_controls.fpsPerkEnterButtonAction);
        _bar.slot_fps!.OnClick();
        Assert.False(_controls.movementJoystick!.ActiveSelf, "the movement stick stays while the view turns to the side");
        Assert.True(Host.RunUntil(() => _posts.Contains(EventType.SHIP_VIEW_SETUP), 400), "the camera never reached the side view");
        Assert.Equal(TimeManager.SlowMotion, Time.TimeScale);
        Assert.True(_controls.AimObject!.ActiveSelf && _controls.shootingJoystick!.ActiveSelf && _controls.fpsExitButton!.SceneObject.ActiveSelf);
    }

    public enum Exit { ExitButton, Escape, UsedTimeRunsOut, ShipSinks, ShipSinksWithAPerkThatCannotPause, MissionEnds, LeftFromThePause }

    [Theory]
    [InlineData(Exit.ExitButton)]
    [InlineData(Exit.Escape)]
    [InlineData(Exit.UsedTimeRunsOut)]
    [InlineData(Exit.ShipSinks)]
    [InlineData(Exit.ShipSinksWithAPerkThatCannotPause)]
    [InlineData(Exit.MissionEnds)]
    [InlineData(Exit.LeftFromThePause)]
    public void EveryWayOutOfTheSideViewEndsTheSlowMotion(Exit exit)
    {
        // CooldownType.Base gives the perk that cannot pause. Running out of time gets 3 s so that
        // it happens within the wait below, while 8 s keeps the time from ending the view before
        // the tested exit does.
        Enter(exit == Exit.ShipSinksWithAPerkThatCannotPause ? CooldownType.Base : CooldownType.Accumulative, exit == Exit.UsedTimeRunsOut ? 3f : 8f);
        _posts.Clear();
        switch (exit)
        {
            case Exit.ExitButton: _controls.fpsExitButton!.GetComponent<Button>()!.Press(); break;
            case Exit.Escape:
                // The interface is created for this case alone, as it is what answers the Escape
                // key.
                new SceneObject("MissionInterface").AddComponent<UI_Game_MainManager>();
                Host.Platform.Input.Tap(Key.Escape);
                break;
            case Exit.UsedTimeRunsOut: break;
            case Exit.ShipSinks:
            case Exit.ShipSinksWithAPerkThatCannotPause:
                EventManager.Instance!.PostNotification(EventType.SHIP_DEAD, _ship.GetComponent<StatController>());
                break;
            case Exit.MissionEnds: _controls.Leave(); break;
            case Exit.LeftFromThePause:
                // The view is left while the game is fully stopped, so lifting the stop afterwards
                // must bring back full speed and not the slow motion that ran before it.
                TimeManager.Instance!.DoFullStop();
                _controls.Leave();
                TimeManager.Instance.UnDoFullStop();
                break;
        }
        Assert.True(Host.RunUntil(() => _posts.Contains(EventType.GLOBAL_VIEW_SETUP), 250), "the camera did not come back to the global view before the used time ran out");
        Assert.Equal(TimeManager.FullSpeed, Time.TimeScale);
        // The time scale alone could look right while a request is still counted; zero shows that
        // the slow-motion calls were matched by their releases.
        Assert.Equal(0, TimeManager.Instance!.slowMotionCallCount);
        Assert.Null(_cam.Transform.Parent);
        Assert.True(_controls.movementJoystick!.ActiveSelf);
        Assert.False(_controls.AimObject!.ActiveSelf);

        // The end of the used time must not press the perk's slot again, which would start the mode anew.
        Host.Step(100);
        Assert.False(_perk.isActive, "the perk started again after the view was left");
        Assert.True(CameraController.InGlobalView);
    }

    /// <summary>
    /// Measures in degrees how far the act turns the view, positive to the right. The sign comes
    /// from the cross product's y: turning from +z to +x gives (0, 1, 0), so a right turn is
    /// positive. The angle is the whole one between the two directions, so any tilt counts in it
    /// too.
    /// </summary>
    private float TurnRight(Action act)
    {
        var before = _cam.Transform.Forward;
        act();
        var after = _cam.Transform.Forward;
        return MathEx.Angle(before, after) * MathF.Sign(Vector3.Cross(before, after).Y);
    }

    [Fact]
    public void InTheSideViewTheStickAndTheMouseTurnTheViewAndAClickOnTheSeaFires()
    {
        _ship.AddComponent<PlayerController>();
        var input = Host.Platform.Input;
        // The mouse gets a known place a frame before the view is entered, so the later move to x
        // = 400 amounts to exactly 100 pixels.
        input.MoveMouse(new Vector2(300f, 300f));
        Host.Step();
        Enter(CooldownType.Accumulative);
        int shots = 0;
        EventManager.Instance!.AddListener(EventType.FPS_SHOOT, (_, _, _) => shots++);

        float byStick = TurnRight(() =>
        {
            input.Press(Key.D);
            Host.Step(20);
            input.Release(Key.D);
        });
        Assert.True(byStick > 1f, $"the stick did not turn the view ({byStick})");
        Host.Step(60); // the axis settles back to 0

        float byMouse = TurnRight(() =>
        {
            input.MoveMouse(new Vector2(400f, 300f));
            Host.Step();
        });
        // The turn is the moved share of the screen height times the 40 degree field of view. On a
        // screen 720 high, 100 pixels would give 100 * 40 / 720, about 5.6 degrees.
        Assert.Equal(100f * 40f / Screen.Height, byMouse, 0.3f);

        // The first click ends the stick's turn, which fires; the next one fires by itself. One click, one shot.
        input.Click(new Vector2(640f, 360f));
        Host.Step(2);
        Assert.Equal(1, shots);
        input.Click(new Vector2(640f, 360f));
        Host.Step(2);
        Assert.Equal(2, shots);
    }

    [Fact]
    public void PressingTheSlotAgainBeforeTheSideViewIsReachedGivesTheMovementStickBack()
    {
        _perk = new FirstPersonShootingPerk { Name = "Fps", cooldownType = CooldownType.Accumulative, activeTime = 8f, cooldownTime = 5f };
        _perk.LinkController(_ship.GetComponent<StatController>()!);
        _bar.UpdatePanel(_ship);
        _posts.Clear();
        _bar.slot_fps!.OnClick();
        // Ten frames start the turn without finishing it; the later check that SHIP_VIEW_SETUP was
        // not posted confirms that the second click came in time.
        Host.Step(10);
        _bar.slot_fps.OnClick();
        Assert.False(_perk.isActive);
        Assert.True(Host.RunUntil(() => _posts.Contains(EventType.GLOBAL_VIEW_SETUP), 250));
        Assert.DoesNotContain(EventType.SHIP_VIEW_SETUP, _posts);
        Assert.True(_controls.movementJoystick!.ActiveSelf, "the movement stick stayed hidden");
        Assert.Equal(TimeManager.FullSpeed, Time.TimeScale);
    }

    [Fact]
    public void AComputerShipsPerkStaysUnlinkedAndGetsNoShooter()
    {
        // This ship is not put on the player's team here, so the link is refused: no shooter is
        // added, the controls get no perk, and a message is logged.
        var bot = ShipKit.Ship();
        var perk = new FirstPersonShootingPerk { Name = "Fps", activeTime = 8f };
        perk.LinkController(bot.GetComponent<StatController>()!);
        Assert.False(perk.isLinked);
        Assert.Null(bot.GetComponent<FirstPersonShootController>());
        Assert.True(Logs.Contains(FirstPersonShootingPerk.BotMessage));
        Assert.Null(_controls.fpsPerk);
    }

    [Fact]
    public void TheExitButtonCountsTheUsedTimeUpwardsWithAGrowingFill()
    {
        Enter(CooldownType.Accumulative, 4f);
        var exit = _controls.fpsExitButton!;
        Host.RunFor(1.0);
        float fill = exit.coolDownImage!.fillAmount;
        // Time spent while entering counts too, so the fill is compared with timeSpent and not
        // with 1 s. With 1.2 s of 4 spent it would be 0.3, and the margin of 0.03 allows for 0.12
        // s.
        Assert.Equal(_perk.timeSpent / _perk.activeTime, fill, 0.03f);
        Assert.Equal(UI_PerksSlotGame.Seconds(_perk.timeSpent), exit.cooldownText!.text);
        Assert.EndsWith("s", exit.cooldownText.text);
        Host.RunFor(1.0);
        Assert.True(exit.coolDownImage.fillAmount > fill, "the fill did not grow in real time under slow motion");
    }
}
