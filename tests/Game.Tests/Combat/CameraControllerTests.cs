/*
 * Drives a CameraController in a stepped host and checks the switch between the global view and a
 * ship's view, the follow of the player's ship within the map limits, the sideways yaw, the view's
 * footprint on the sea and the side button. The constructor records the camera's events in
 * _events, which the two view switch tests clear before each stretch they judge. Apart from the
 * footprint test, each test steps the host once to get start-up over and then sets the player, by
 * SetPlayer or by the player field. SetPlayer also moves the camera over the ship, while assigning
 * the field leaves the camera where it is.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Combat;

public sealed class CameraControllerTests : GameFixture
{
    private readonly List<(EventType Type, Component? Sender, object? Param)> _events = new();

    /// <summary>
    /// The event bus is made before any camera exists, so the event posted during the camera's
    /// first step is recorded too. InGlobalView is static and outlives a test, so it is set back to
    /// true here in case an earlier test ended in the ship view.
    /// </summary>
    public CameraControllerTests()
    {
        var bus = new EventManager();
        foreach (var t in new[] { EventType.FPS_MODE_ON, EventType.CAMERA_VIEW_CHANGED, EventType.SHIP_VIEW_SETUP, EventType.GLOBAL_VIEW_SETUP })
            bus.AddListener(t, (type, sender, param) => _events.Add((type, sender, param)));
        CameraController.InGlobalView = true;
    }

    /// <summary>
    /// Lets a test click the perk's button without any UI, by reaching RaiseActivateButtonClicked
    /// through a subclass.
    /// </summary>
    private sealed class TogglePerk : FirstPersonShootingPerk
    {
        public void Raise() => RaiseActivateButtonClicked();
    }

    /// <summary>
    /// Pitch 60 with a field of view of 40 puts the lower view edge 60 + 20 = 80 degrees below the
    /// horizon and the upper one 60 - 20 = 40 degrees below it. The footprint test rests on these
    /// angles, so changing them here changes its expected values.
    /// </summary>
    private static CameraController MakeCamera()
    {
        var so = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        so.Transform.Rotation = MathEx.FromEuler(60f, 0f, 0f);
        so.AddComponent<Camera>().fieldOfView = 40f;
        return so.AddComponent<CameraController>();
    }

    private static Perimeter Map(float left, float right, float down, float up) => new() { left = left, right = right, down = down, up = up };

    /// <summary>
    /// Each switch changes the flag and the camera's parent at once, and the closing event comes
    /// only when the glide is over. The shooter is disabled from the start of the way in until the
    /// end of the way back.
    /// </summary>
    [Fact]
    public void TheViewSwitchPostsItsEventsInOrderAndEndsOnTheViewPointAndBack()
    {
        var cam = MakeCamera();
        var ship = ShipKit.Ship();
        // The ship stands away from the origin, so a view point read in local instead of world
        // coordinates would miss the tolerance of 1 unit below.
        ship.Transform.Position = new Vector3(0f, 0f, 20f);
        var shooter = ship.AddComponent<ShootController>();
        var point = new SceneObject("ViewPoint");
        point.Transform.SetParent(ship.Transform, false);
        point.Transform.LocalPosition = new Vector3(2f, 3.3f, 0f);
        point.Transform.LocalRotation = MathEx.FromEuler(0f, 90f, 0f);
        Host.Step();
        shooter.ShipViewPoint = point.Transform;
        // Start-up announces the global view with a null parameter, because no player is set yet;
        // the later announcements carry the ship.
        Assert.Equal((EventType.GLOBAL_VIEW_SETUP, (Component?)cam, (object?)null), _events.Single());
        cam.SetMapPerimeter(Map(-500f, 500f, -500f, 500f));
        cam.SetPlayer(ship.Transform);
        var perk = new TogglePerk { controller = ship.GetComponent<StatController>() };
        // ConnectFps compares the perk's ship with the camera's player, so the player has to be
        // set first.
        cam.ConnectFps(perk);
        var globalPose = cam.Transform.Position;
        _events.Clear();

        perk.Raise();
        Assert.Equal(new[] { EventType.FPS_MODE_ON, EventType.CAMERA_VIEW_CHANGED }, _events.Select(e => e.Type));
        Assert.All(_events, e => Assert.Same(cam, e.Sender));
        Assert.Same(ship, _events[1].Param);
        Assert.False(CameraController.InGlobalView);
        Assert.False(shooter.Enabled);
        Assert.Same(ship.Transform, cam.Transform.Parent);

        long start = EngineRuntime.Current.Time.FixedStepCount;
        Assert.True(Host.RunUntil(() => _events.Count == 3, 200));
        // The glide has to take time: a jump would end before 20 fixed steps, and a glide that
        // drags on would pass 100.
        Assert.InRange(EngineRuntime.Current.Time.FixedStepCount - start, 20, 100);
        Assert.Equal((EventType.SHIP_VIEW_SETUP, (Component?)cam, (object?)ship), _events[2]);
        Assert.InRange(Vector3.Distance(cam.Transform.Position, point.Transform.Position), 0f, 1f);
        Assert.InRange(MathEx.Angle(cam.Transform.Rotation, point.Transform.Rotation), 0f, 1f);
        Assert.False(CameraController.InGlobalView);
        Assert.False(shooter.Enabled);

        _events.Clear();
        var atEnd = Vector3.Zero;
        // The position is taken inside the event itself, because the camera may move again before
        // the run below sees the third event and stops.
        EventManager.Instance!.AddListener(EventType.GLOBAL_VIEW_SETUP, (_, _, _) => atEnd = cam.Transform.Position);
        perk.Raise();
        Assert.Equal(new[] { EventType.FPS_MODE_ON, EventType.CAMERA_VIEW_CHANGED }, _events.Select(e => e.Type));
        Assert.True(CameraController.InGlobalView);
        Assert.Null(cam.Transform.Parent);
        Assert.True(Host.RunUntil(() => _events.Count == 3, 2000));
        Assert.Equal((EventType.GLOBAL_VIEW_SETUP, (Component?)cam, (object?)ship), _events[2]);
        Assert.True(CameraController.InGlobalView);
        Assert.True(shooter.Enabled);
        // The way back ends over the old x and z, but its height comes from mainYCam and not from
        // the remembered pose.
        Assert.InRange(Vector3.Distance(atEnd, new Vector3(globalPose.X, cam.mainYCam, globalPose.Z)), 0f, 1f);
    }

    /// <summary>
    /// StartChangeCamera flips the present flag even in mid-glide: the first call goes to the ship
    /// view, the second, three steps later, back to the global one. The abandoned glide must not
    /// post SHIP_VIEW_SETUP, so three events are left. FPS_MODE_ON is absent because no perk was
    /// clicked.
    /// </summary>
    [Fact]
    public void ANewGlideDuringAGlideStartsFromTheFlagsPresentValue()
    {
        var cam = MakeCamera();
        var ship = ShipKit.Ship();
        var shooter = ship.AddComponent<ShootController>();
        var point = new SceneObject("ViewPoint");
        point.Transform.SetParent(ship.Transform, false);
        Host.Step();
        shooter.ShipViewPoint = point.Transform;
        cam.SetPlayer(ship.Transform);
        _events.Clear();
        cam.StartChangeCamera();
        Host.Step(3);
        cam.StartChangeCamera();
        Assert.True(CameraController.InGlobalView);
        Assert.Null(cam.Transform.Parent);
        Assert.True(Host.RunUntil(() => _events.Count == 3, 2000));
        Assert.Equal(new[] { EventType.CAMERA_VIEW_CHANGED, EventType.CAMERA_VIEW_CHANGED, EventType.GLOBAL_VIEW_SETUP }, _events.Select(e => e.Type));
    }

    /// <summary>
    /// The three warnings match the refused calls in order: removing a perk that was not connected,
    /// connecting the perk of another ship, and connecting the same perk twice. The first
    /// ConnectFps(mine) succeeds and logs nothing.
    /// </summary>
    [Fact]
    public void FirstPersonHookupRefusesOtherShipsAndRepeats()
    {
        var cam = MakeCamera();
        var ship = ShipKit.Ship();
        var bot = ShipKit.Ship();
        Host.Step();
        cam.player = ship.Transform;
        var mine = new TogglePerk { controller = ship.GetComponent<StatController>() };
        var theirs = new TogglePerk { controller = bot.GetComponent<StatController>() };

        cam.DisConnectFps(mine);
        cam.ConnectFps(theirs);
        cam.ConnectFps(mine);
        cam.ConnectFps(mine);
        Assert.Equal(
            new[] { "Попытка повторного удаления перка стрельбы от первого лица", "Бот пытается использовать FPS", "Попытка повторной инициализации перка стрельбы от первого лица" },
            Logs.Messages(LogLevel.Warning));
        // A refused perk must not be left subscribed, so its click posts no FPS_MODE_ON.
        theirs.Raise();
        Assert.DoesNotContain(_events, e => e.Type == EventType.FPS_MODE_ON);
    }

    // The ship starts on the view centre; it then moves by (dx, dz) and the camera takes one follow step.
    [Theory]
    [InlineData(3f, 0f, 50f, 50f, false, 0f, 0f)]      // inside the dead zone: still
    [InlineData(7f, 0f, 50f, 50f, false, 2f, 0f)]      // 2 beyond the circle: exactly 2 towards the ship
    [InlineData(-4.2f, -5.6f, 50f, 50f, false, -1.2f, -1.6f)]
    [InlineData(0f, -7f, 3f, 50f, false, 0f, -2f)]     // room below: down is taken
    [InlineData(0f, -7f, 1f, 50f, false, 0f, 0f)]      // the near edge would cross the map bottom: z kept
    [InlineData(0f, 7f, -5f, 50f, false, 0f, 2f)]      // up is never refused
    [InlineData(7f, 0f, 50f, 1f, false, 0f, 0f)]       // the near corners would leave the map side: x kept
    [InlineData(7f, -7f, 1f, 50f, false, 3.464f, 0f)]  // each axis judged alone
    [InlineData(0f, -7f, 50f, 50f, true, 0f, 0f)]      // in the exit barrier: no way down
    public void TheFollowKeepsTheDeadZoneAndTheMapLimits(float dx, float dz, float downRoom, float sideRoom, bool barrier, float expectX, float expectZ)
    {
        // The dead zone has a radius of 5, and the camera moves by the excess along the line to
        // the ship. For (-4.2, -5.6) the distance is 7 and the excess 2, which gives (-1.2, -1.6).
        // For (7, -7) the distance is 9.899 and the excess 4.899, or 3.464 on each axis; with room
        // 1 below, z is refused as a whole rather than cut to 1, while x still moves.
        var cam = MakeCamera();
        var ship = new SceneObject("Ship");
        Host.Step();
        var fp = cam.perimeterPoints(cam.Transform);
        // The map is laid round the footprint measured just before, so each room value is the
        // exact distance left on that side. A room of -5 puts the map's bottom 5 units above the
        // near edge, and the move up must still go through.
        cam.SetMapPerimeter(Map(fp.left - sideRoom, fp.right + sideRoom, fp.down - downRoom, fp.up + 100f));
        cam.inBarrier = barrier;
        var focus = cam.Follow.FocusPoint;
        var before = cam.Transform.Position;
        ship.Transform.Position = focus + new Vector3(dx, 0f, dz);
        cam.player = ship.Transform;
        Host.Step();
        var moved = cam.Transform.Position - before;
        Assert.Equal(expectX, moved.X, 2);
        Assert.Equal(0f, moved.Y, 4);
        Assert.Equal(expectZ, moved.Z, 2);
    }

    /// <summary>
    /// While lock_trecking_z_down is set, the camera copies the ship's own step down instead of
    /// closing the gap to the dead zone. The ship goes from 7 to 8 below the focus, so the camera
    /// drops by 1, where the circle rule would give 8 - 5 = 3.
    /// </summary>
    [Fact]
    public void TheDownLockFollowsOnlyTheShipsOwnDescentAndClearsInTheBand()
    {
        var cam = MakeCamera();
        var ship = new SceneObject("Ship");
        Host.Step();
        var fp = cam.perimeterPoints(cam.Transform);
        cam.SetMapPerimeter(Map(fp.left - 50f, fp.right + 50f, fp.down - 50f, fp.up + 50f));
        var focus = cam.Follow.FocusPoint;
        var z0 = cam.Transform.Position.Z;
        cam.player = ship.Transform;
        cam.lock_trecking_z_down = true;
        cam.Follow.OldPlayerPosZ = focus.Z - 7f;
        ship.Transform.Position = focus + new Vector3(0f, 0f, -8f);   // 1 further down than at the last step
        Host.Step();
        Assert.Equal(z0 - 1f, cam.Transform.Position.Z, 3);
        Assert.True(cam.lock_trecking_z_down);

        // The ship is 6 away in x, outside the circle of 5, but level with the focus in z. This
        // shows that the lock is cleared by the z distance alone.
        ship.Transform.Position = new Vector3(cam.Follow.FocusPoint.X + 6f, 0f, cam.Follow.FocusPoint.Z);   // inside the band, beyond the circle
        Host.Step();
        Assert.False(cam.lock_trecking_z_down);
    }

    /// <summary>
    /// The ship stands at z -100, below the map's bottom at -90. The near edge of the view has to
    /// stop at -90, even though that leaves the ship outside the footprint, and OldPlayerPosZ still
    /// takes the ship's true z.
    /// </summary>
    [Fact]
    public void PlacingOverAShipKeepsTheFootprintInsideTheMap()
    {
        var cam = MakeCamera();
        var ship = new SceneObject("Ship");
        ship.Transform.Position = new Vector3(0f, 0f, -100f);
        Host.Step();
        cam.Follow.OldPlayerPosX = 3f;
        cam.SetMapPerimeter(Map(-200f, 200f, -90f, 300f));
        Assert.Equal(3f, cam.Follow.OldPlayerPosX);   // a remembered player x is kept
        cam.SetPlayer(ship.Transform);
        Assert.Equal(-90f, cam.perimeterPointDown(cam.Transform), 2);
        Assert.Equal(-100f, cam.Follow.OldPlayerPosZ);
    }

    /// <summary>
    /// At height 50 the near edge lies 50 / tan 80 = 8.82 ahead of the camera and the far edge 50 /
    /// tan 40 = 59.59. The far side is the wider one, yet left and right are taken from the near
    /// corners, and it is these that the map's side limits are checked against.
    /// </summary>
    [Fact]
    public void TheFootprintIsTheTrapezoidTheViewEdgesCutFromTheSea()
    {
        var cam = MakeCamera();
        var fp = cam.perimeterPoints(cam.Transform);
        Assert.Equal(50f / MathF.Tan(80f * MathEx.Deg2Rad), fp.down, 2);   // pitched 60 down, field of view 40
        Assert.Equal(50f / MathF.Tan(40f * MathEx.Deg2Rad), fp.up, 2);
        Assert.Equal(-fp.down_right, fp.down_left, 3);
        Assert.True(fp.up_right > fp.down_right && fp.down_right > 0f);
        Assert.Equal((fp.down_left, fp.down_right), (fp.left, fp.right));
        Assert.Equal(new Vector3(0f, 50f, 0f), cam.Transform.Position);   // the pose is left as it was
    }

    [Theory]
    [InlineData(0f, 7f, 0f)]      // exactly at the map's centre x: no turn
    [InlineData(7f, 0f, -1.5f * 7f / 100f)]   // right half, moving right: turns left by 1.5 angle units
    [InlineData(-7f, 0f, 1.5f * 7f / 100f)]
    public void TheCameraYawsAsTheShipMovesSidewaysInTheOuterHalves(float dx, float dz, float turnPerMaxAngle)
    {
        var cam = MakeCamera();
        var ship = new SceneObject("Ship");
        Host.Step();
        Assert.InRange(cam.Follow.MaxAngleT, 1f, 89f);
        // The map is centred on x 0 and reaches 100 to each side. With the ship at x 7 the
        // expected turn is -1.5 * 7 / 100 = -0.105 times MaxAngleT.
        cam.SetMapPerimeter(Map(-100f, 100f, -500f, 500f));
        var yaw = cam.Transform.EulerAngles.Y;
        ship.Transform.Position = cam.Follow.FocusPoint + new Vector3(dx, 0f, dz);
        cam.player = ship.Transform;
        Host.Step();
        // WrapSigned turns the difference into a signed angle, so a reading just under 360 counts
        // as a small turn to the left.
        Assert.Equal(turnPerMaxAngle * cam.Follow.MaxAngleT, MathEx.WrapSigned(cam.Transform.EulerAngles.Y - yaw), 2);
    }

    /// <summary>
    /// The test does not link the controls to the camera by hand; the press has to reach it through
    /// the links made at start-up. No ShipViewPoint is set, so the camera is expected 3.3 above the
    /// ship's own position.
    /// </summary>
    [Fact]
    public void TheSwitchSideButtonTurnsTheViewToTheNextSide()
    {
        var controls = new SceneObject("FpsControls").AddComponent<UI_FirstPersonShootController>();
        controls.SwitchSideButton = new SceneObject("SwitchSide").AddComponent<Broadside.Engine.UI.Button>();
        var cam = MakeCamera();
        var ship = ShipKit.Ship();
        ship.Transform.Position = new Vector3(10f, 0f, 10f);
        var shooter = ship.AddComponent<ShootController>();
        shooter.TeamId = TargetController.Team.Player;
        shooter.ShipSides.Add(new ShipSide { SideName = ShipSideName.RightSide });
        shooter.ShipSides.Add(new ShipSide { SideName = ShipSideName.LeftSide });
        Host.Step();
        cam.player = ship.Transform;

        controls.SwitchSideButton.Press();
        Assert.Equal(1, shooter.m_ActiveSide);
        Assert.True(MathEx.Angle(MathEx.FromEuler(0f, -90f, 0f), cam.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(10f, 3.3f, 10f), cam.Transform.Position);
        // There are two sides, so the second press wraps from index 1 back to 0.
        controls.SwitchSideButton.Press();
        Assert.Equal(0, shooter.m_ActiveSide);
    }
}
