using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>State of the camera's close-up on a boarding fight.</summary>
public enum CameraBoardingStatus
{
    none = 0,
    zoom_1 = 1,
    zoom_2 = 2,
    zoom_back = 3,
}

/// <summary>
/// The battle camera of a mission scene. In the global view it hangs high over the sea and follows the player's ship
/// (<see cref="CameraFollow"/>), zooming in on a roped pair (<see cref="CameraBoardingZoom"/>); in the ship view it
/// rides on the player's ship behind the guns of one side, and a glide moves it between the two
/// (<see cref="CameraViewSwitch"/>). Other code finds the player's ship through <see cref="player"/>.
/// </summary>
public class CameraController : SingletonParent
{
    public static CameraController? Instance { get; protected set; }

    /// <summary>The camera of the controller's own object; every move below is applied to that object.</summary>
    public static Camera? camera;

    /// <summary>True while the top-down global view is active, false in the ship view; during a glide, the destination.</summary>
    public static bool InGlobalView { get; set; } = true;

    public float mainYCam = 50f;
    public float speed = 5f;
    public float margin = 3f;
    public float maxRadiusPlayer = 5f;

    /// <summary>The transform of the ship the camera follows.</summary>
    public Transform? player;

    public VisualEffectsController? VisualEffects;

    // Written by the stage, the gate and the grappling rope; read by the follow and the close-up.
    [NotSerialized] public Perimeter mapPerimeter = new();
    [NotSerialized] public bool inBarrier;
    [NotSerialized] public CameraBoardingStatus inBoarding;
    [NotSerialized] public Vector3 centerBoarding;
    [NotSerialized] public float radiusBoarding = 50f;
    [NotSerialized] public Transform? objectBoarding;
    [NotSerialized] public bool lock_trecking_z_down;
    [NotSerialized] public bool lock_x_trecking;

    // Tuning values shown by the developer panel; the camera's motion does not read them.
    public float minYCam = 10f;
    public float maxYCam = 28f;
    public float angle_A1 = 35f;
    public float angle_A2 = 65f;

    private readonly CameraFootprint m_Footprint;
    private bool m_IsPlayerAlive = true;
    private readonly Subscriptions _subs = new();

    public CameraController()
    {
        m_Footprint = new CameraFootprint(this);
        Follow = new CameraFollow(this, m_Footprint);
        Zoom = new CameraBoardingZoom(this, m_Footprint);
        View = new CameraViewSwitch(this);
    }

    internal CameraFollow Follow { get; }

    internal CameraBoardingZoom Zoom { get; }

    internal CameraViewSwitch View { get; }

    private bool IsTheInstance => ReferenceEquals(Instance, this);

    protected override void Awake()
    {
        Instance = _Awake(Instance);
        if (!IsTheInstance) return;
        View.Awake();
        camera = GetComponent<Camera>();
        Follow.MapDX = 100f;
        m_Footprint.Awake();
        Follow.Awake();
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, mainYCam, p.Z);
    }

    protected override void Start()
    {
        if (!IsTheInstance) return;
        camera = GetComponent<Camera>();
        Follow.Start();
        Zoom.TargetY = Transform.Position.Y;
        var bus = EventManager.Instance;
        if (bus is not null)
        {
            _subs.Listen(bus, EventType.SHIP_DEAD, OnShipDead);
            _subs.Listen(bus, OnViewEvent, EventType.GLOBAL_VIEW_SETUP, EventType.SHIP_VIEW_SETUP, EventType.CAMERA_VIEW_CHANGED);
            bus.PostNotification(EventType.GLOBAL_VIEW_SETUP, this);
        }
        var controls = FindFirstObjectByType<IFirstPersonControls>();
        if (controls is not null)
        {
            controls.OnOnExitButtonClicked += View.Toggle;
            controls.OnOnSwitchSideButtonClicked += View.SwitchSide;
            controls.AddCameraListeners();
        }
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        // A camera of a scene that has gone counts as none: let go of, it does not keep the ended mission alive.
        if (IsTheInstance) Instance = null;
        if (camera is not null && ReferenceEquals(camera.SceneObject, SceneObject)) camera = null;
    }

    private void OnViewEvent(EventType type, Component? sender, object? param)
    {
        switch (type)
        {
            case EventType.GLOBAL_VIEW_SETUP: InGlobalView = true; break;
            case EventType.SHIP_VIEW_SETUP: InGlobalView = false; break;
            case EventType.CAMERA_VIEW_CHANGED: InGlobalView = !InGlobalView; break;
        }
    }

    private void OnShipDead(EventType type, Component? sender, object? param)
    {
        if (player is null || !IsAlive(player) || sender is null || !IsAlive(sender)) return;
        if (ReferenceEquals(sender.SceneObject, player.SceneObject)) m_IsPlayerAlive = false;
    }

    /// <summary>The follow and the close-up, after every other component's frame, in the global view only.</summary>
    protected override void LateUpdate()
    {
        if (!IsTheInstance || !InGlobalView || View.IsGliding || !m_IsPlayerAlive) return;
        if (player is null || !IsAlive(player)) return;
        Follow.Step(player.Position, Zoom);
        Zoom.Step();
    }

    /// <summary>The footprint on the sea of the camera's view from the given pose; the pose is not changed.</summary>
    public Perimeter perimeterPoints(Transform t_newPos) => m_Footprint.Of(t_newPos);

    /// <summary>The z of the near edge's centre of the footprint from the given pose.</summary>
    public float perimeterPointDown(Transform t_newPos) => m_Footprint.Of(t_newPos).down;

    /// <summary>Makes the ship the followed one and places the camera over it, inside the map limits.</summary>
    public void SetPlayer(Transform _player)
    {
        player = _player;
        if (_player is null || !IsAlive(_player)) return;
        Follow.PlaceOver(_player.Position);
    }

    /// <summary>Sets the map limits of the active stage.</summary>
    public void SetMapPerimeter(Perimeter perimeter)
    {
        mapPerimeter = perimeter ?? new Perimeter();
        Follow.SetMap(mapPerimeter);
    }

    public void Offset(Vector3 vec) => Transform.Position += vec;

    /// <summary>The height of the close-up over a pair this far apart (the centre is not needed: the view is centred by the follow).</summary>
    public void SetTargetY(Vector3 center, float radius) => Zoom.SetTargetY(Follow.FocusPoint.Y, radius);

    public void ConnectFps(FirstPersonShootingPerk shootingPerk) => View.ConnectFps(shootingPerk);

    public void DisConnectFps(FirstPersonShootingPerk shootingPerk) => View.DisConnectFps(shootingPerk);

    /// <summary>Starts the glide to the other view; a glide under way is dropped and the new one starts from here.</summary>
    public void StartChangeCamera() => View.StartGlide();

    /// <summary>Look-around in the ship view, scaled by the screen width so a swipe turns alike on every screen.</summary>
    public static void RotateCamera(Vector3 rotation)
    {
        if (Instance is not { } cam || !IsAlive(cam)) return;
        cam.Transform.Rotate(rotation * Time.UnscaledDeltaTime * Screen.Width / 100f * 2f);
    }
}
