using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game;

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
/// with a dead zone, keeping its footprint on the sea inside the stage's map limits; in the ship view it rides on the
/// player's ship behind the guns of one side. A glide moves it between the two, one small step per physics step.
/// Other code finds the player's ship through <see cref="player"/>.
/// </summary>
public partial class CameraController : SingletonParent
{
    // The footprint's horizontal half-angle is this share of the vertical field of view.
    private const float FootprintWidthShare = 0.5625f;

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
    [NotSerialized] public float targetY;
    [NotSerialized] public Vector3 focusPoint = new(0f, 0f, -27f);
    [NotSerialized] public float radiusPlayer = 5f;
    [NotSerialized] public Routine? m_CameraChange;
    [NotSerialized] public SceneObject? m_CameraCachedGlobalPos;
    [NotSerialized] public Vector3 m_ShipSideCachedEulerView;
    [NotSerialized] public Perimeter mapPerimeter = new();
    [NotSerialized] public float mapDX = 100f;
    [NotSerialized] public float max_angle_T;
    [NotSerialized] public float angle_T;
    [NotSerialized] public float oldPlayerPosX;
    [NotSerialized] public float oldPlayerPosZ;
    [NotSerialized] public bool inBarrier;
    [NotSerialized] public SceneObject? tmpGO;
    [NotSerialized] public bool m_IsPlayerAlive = true;
    [NotSerialized] public bool m_IsFpsConnected;
    [NotSerialized] public CameraBoardingStatus inBoarding;
    [NotSerialized] public Vector3 centerBoarding;
    [NotSerialized] public float radiusBoarding = 50f;
    [NotSerialized] public Transform? objectBoarding;
    [NotSerialized] public bool lock_trecking_z_down;
    [NotSerialized] public bool lock_x_trecking;

    // Tuning values shown by the developer panel; the camera's motion does not read them.
    public float mainAngleCam = 45f;
    public float minYCam = 10f;
    public float maxYCam = 28f;
    public float minYCamBoarding = 28f;
    public float angle_A1 = 35f;
    public float angle_A2 = 65f;
    public float radiusTracking = 40f;

    private bool _subscribed;

    private bool IsTheInstance => ReferenceEquals(Instance, this);

    protected override void Awake()
    {
        Instance = _Awake(Instance);
        if (!IsTheInstance) return;
        m_CameraCachedGlobalPos = new SceneObject("CameraGlobalPos");
        camera = GetComponent<Camera>();
        mapDX = 100f;
        tmpGO = new SceneObject("CameraScratch");
        // The footprint's shape does not depend on the height, but at sea level it collapses to a point.
        var pose = Transform.Position;
        if (pose.Y <= 0f) pose.Y = mainYCam > 0f ? mainYCam : 1f;
        float slope = perimeterPoints(PlaceScratch(pose, Transform.Rotation)).AngleUp();
        max_angle_T = float.IsFinite(slope) ? 90f - slope : 0f;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, mainYCam, p.Z);
    }

    protected override void Start()
    {
        if (!IsTheInstance) return;
        camera = GetComponent<Camera>();
        focusPoint = SeaPointAhead(Transform);
        radiusPlayer = maxRadiusPlayer;
        targetY = Transform.Position.Y;
        var bus = EventManager.Instance;
        if (bus is not null)
        {
            bus.AddListener(EventType.SHIP_DEAD, OnShipDead);
            bus.AddListener(EventType.GLOBAL_VIEW_SETUP, OnViewEvent);
            bus.AddListener(EventType.SHIP_VIEW_SETUP, OnViewEvent);
            bus.AddListener(EventType.CAMERA_VIEW_CHANGED, OnViewEvent);
            _subscribed = true;
            bus.PostNotification(EventType.GLOBAL_VIEW_SETUP, this);
        }
        var controls = FindFirstObjectByType<IFirstPersonControls>();
        if (controls is not null)
        {
            controls.OnOnExitButtonClicked += ToggleView;
            controls.OnOnSwitchSideButtonClicked += SwitchSide;
            controls.AddCameraListeners();
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var bus = EventManager.Instance;
        bus?.RemoveListener(EventType.SHIP_DEAD, OnShipDead);
        bus?.RemoveListener(EventType.GLOBAL_VIEW_SETUP, OnViewEvent);
        bus?.RemoveListener(EventType.SHIP_VIEW_SETUP, OnViewEvent);
        bus?.RemoveListener(EventType.CAMERA_VIEW_CHANGED, OnViewEvent);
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

    // ---- Follow in the global view ----

    protected override void LateUpdate()
    {
        if (!IsTheInstance || !InGlobalView || m_CameraChange is not null || !m_IsPlayerAlive) return;
        if (player is null || !IsAlive(player)) return;
        FollowStep(player.Position);
        BoardingZoomStep();
    }

    private void FollowStep(Vector3 s)
    {
        var c = Transform.Position;
        var toShip = new Vector2(s.X - focusPoint.X, s.Z - focusPoint.Z);
        float m = toShip.Length();
        if (m > radiusPlayer && inBoarding != CameraBoardingStatus.zoom_1)
        {
            var n2 = MathEx.SafeNormalize(toShip);
            var proposed = c + new Vector3(n2.X, 0f, n2.Y) * MathF.Abs(radiusPlayer - m);
            var trial = PlaceScratch(proposed, Transform.Rotation);
            var footprint = perimeterPoints(trial);
            var mask = footprint.VectorInPerimeter_Down(mapPerimeter);

            float x = lock_x_trecking || mask.X == 0f ? c.X : proposed.X;
            bool zAllowed = mask.Z == 1f && !(inBarrier && footprint.down < mapPerimeter.up);
            float z;
            if (lock_trecking_z_down)
            {
                z = c.Z;
                bool insideBand = s.Z > focusPoint.Z - radiusPlayer && s.Z < focusPoint.Z + radiusPlayer;
                if (insideBand || s.Z > focusPoint.Z)
                {
                    lock_trecking_z_down = false;
                }
                else if (s.Z < oldPlayerPosZ && mapPerimeter.down < perimeterPointDown(Transform) - 1f)
                {
                    // Down only as far as the ship itself went down.
                    z = c.Z - (oldPlayerPosZ - s.Z);
                }
            }
            else
            {
                z = proposed.Z > c.Z || zAllowed ? proposed.Z : c.Z;
            }
            Transform.Position = new Vector3(x, c.Y, z);
        }
        if (inBoarding == CameraBoardingStatus.zoom_1 || (inBoarding == CameraBoardingStatus.zoom_2 && m <= radiusPlayer)) CentreOnBoarding(s);

        ApplyYaw(s);
        oldPlayerPosX = s.X;
        oldPlayerPosZ = s.Z;
        focusPoint = SeaPointAhead(Transform);
    }

    /// <summary>A slight turn as the ship moves sideways in the outer halves, kept while the far edge stays wider.</summary>
    private void ApplyYaw(Vector3 s)
    {
        float centre = mapPerimeter.right - mapDX;
        bool rightHalf = s.X > centre;
        bool leftHalf = !rightHalf && s.X < mapPerimeter.left + mapDX;
        if (!rightHalf && !leftHalf) return;
        angle_T = mapDX == 0f ? 0f : (s.X - oldPlayerPosX) / mapDX * max_angle_T;
        if (!float.IsFinite(angle_T) || angle_T == 0f) return;
        float turn = -1.5f * angle_T;
        var trial = PlaceScratch(Transform.Position, Transform.Rotation);
        trial.RotateAround(Vector3.UnitY, turn);
        var footprint = perimeterPoints(trial);
        bool keep = rightHalf ? footprint.up_right > footprint.down_right + 2f : footprint.up_left < footprint.down_left - 2f;
        if (keep) Transform.RotateAround(Vector3.UnitY, turn);
    }

    private Transform PlaceScratch(Vector3 position, Quaternion rotation)
    {
        if (tmpGO is null || !IsAlive(tmpGO)) tmpGO = new SceneObject("CameraScratch");
        var t = tmpGO.Transform;
        t.Position = position;
        t.Rotation = rotation;
        t.LocalScale = Transform.LossyScale;
        return t;
    }

    /// <summary>The point of the sea plane on the pose's view line.</summary>
    private static Vector3 SeaPointAhead(Transform t)
    {
        var p = t.Position;
        var f = t.Forward;
        return p - f * (p.Y / DownwardY(f.Y));
    }

    // A view line that never meets the sea is treated as barely sloping down, so the results stay finite.
    private static float DownwardY(float y) => y < -1e-4f ? y : -1e-4f;

    // ---- Footprint ----

    /// <summary>The footprint on the sea of the camera's view from the given pose; the pose is not changed.</summary>
    public Perimeter perimeterPoints(Transform t_newPos)
    {
        float fov = IsAlive(camera) ? camera!.fieldOfView : GetComponent<Camera>()?.fieldOfView ?? 60f;
        var p = t_newPos.Position;
        var rot = t_newPos.Rotation;
        float halfPitch = fov / 2f;
        float halfTurn = fov * FootprintWidthShare / 2f;
        var far = Quaternion.Normalize(rot * MathEx.FromEuler(-halfPitch, 0f, 0f));
        var near = Quaternion.Normalize(rot * MathEx.FromEuler(halfPitch, 0f, 0f));
        Vector3 Hit(Quaternion q)
        {
            var d = Vector3.Transform(Vector3.UnitZ, q);
            return p - d * (p.Y / DownwardY(d.Y));
        }
        Vector3 Turned(Quaternion q, float yaw) => Hit(Quaternion.Normalize(q * MathEx.FromEuler(0f, yaw, 0f)));
        var farLeft = Turned(far, -halfTurn);
        var farRight = Turned(far, halfTurn);
        var nearLeft = Turned(near, -halfTurn);
        var nearRight = Turned(near, halfTurn);
        return new Perimeter
        {
            up = Hit(far).Z,
            down = Hit(near).Z,
            up_left = farLeft.X,
            up_right = farRight.X,
            down_left = nearLeft.X,
            down_right = nearRight.X,
            left = nearLeft.X,
            right = nearRight.X,
        };
    }

    /// <summary>The z of the near edge's centre of the footprint from the given pose.</summary>
    public float perimeterPointDown(Transform t_newPos) => perimeterPoints(t_newPos).down;

    // ---- Placement ----

    /// <summary>Makes the ship the followed one and places the camera over it, inside the map limits.</summary>
    public void SetPlayer(Transform _player)
    {
        player = _player;
        if (_player is null || !IsAlive(_player)) return;
        var s = _player.Position;
        var f = Transform.Forward;
        float h = Transform.Position.Y;
        var proposed = s + f * (h / DownwardY(f.Y));
        var footprint = perimeterPoints(PlaceScratch(proposed, Transform.Rotation));
        if (footprint.down < mapPerimeter.down) proposed.Z += mapPerimeter.down - footprint.down;
        if (footprint.right > mapPerimeter.right) proposed.X -= footprint.right - mapPerimeter.right;
        if (footprint.left < mapPerimeter.left) proposed.X += mapPerimeter.left - footprint.left;
        Transform.Position = proposed;
        ApplyYaw(s);
        oldPlayerPosX = s.X;
        oldPlayerPosZ = s.Z;
    }

    /// <summary>Sets the map limits of the active stage.</summary>
    public void SetMapPerimeter(Perimeter perimeter)
    {
        mapPerimeter = perimeter ?? new Perimeter();
        mapDX = (mapPerimeter.right - mapPerimeter.left) / 2f;
        if (oldPlayerPosX == 0f) oldPlayerPosX = (mapPerimeter.right + mapPerimeter.left) / 2f;
    }

    public void Offset(Vector3 vec) => Transform.Position += vec;

    // ---- First-person hookup ----

    public void ConnectFps(FirstPersonShootingPerk shootingPerk)
    {
        if (!IsPlayersPerk(shootingPerk))
        {
            Log.Warning("Бот пытается использовать FPS");
            return;
        }
        if (m_IsFpsConnected)
        {
            Log.Warning("Попытка повторной инициализации перка стрельбы от первого лица");
            return;
        }
        shootingPerk.OnOnActivateButtonClicked += ToggleView;
        m_IsFpsConnected = true;
    }

    public void DisConnectFps(FirstPersonShootingPerk shootingPerk)
    {
        if (!IsPlayersPerk(shootingPerk))
        {
            Log.Warning("Бот пытается использовать FPS");
            return;
        }
        if (!m_IsFpsConnected)
        {
            Log.Warning("Попытка повторного удаления перка стрельбы от первого лица");
            return;
        }
        shootingPerk.OnOnActivateButtonClicked -= ToggleView;
        m_IsFpsConnected = false;
    }

    private bool IsPlayersPerk(FirstPersonShootingPerk? perk) =>
        perk?.ShipObject is { } ship && player is not null && IsAlive(player) && ReferenceEquals(ship, player.SceneObject);

    /// <summary>Enters the ship view from the global view and leaves it again.</summary>
    private void ToggleView()
    {
        EventManager.Instance?.PostNotification(EventType.FPS_MODE_ON, this);
        StartChangeCamera();
    }

    // ---- View glide ----

    /// <summary>Starts the glide to the other view; a glide under way is dropped and the new one starts from here.</summary>
    public void StartChangeCamera()
    {
        if (m_CameraChange is not null) StopRoutine(m_CameraChange);
        m_CameraChange = null;
        var routine = StartRoutine(Glide());
        // The glide may already have ended within its first step.
        if (!routine.IsDone) m_CameraChange = routine;
    }

    private IEnumerator<Wait> Glide()
    {
        var shooter = player is not null && IsAlive(player) ? player.SceneObject.GetComponent<ShootController>() : null;
        bool intoShipView = InGlobalView;
        Transform? target;
        if (intoShipView)
        {
            target = shooter?.ShipViewPoint;
            if (target is null || player is null)
            {
                Log.Warning("The ship view needs a player ship with a broadside shooter");
                m_CameraChange = null;
                yield break;
            }
            m_ShipSideCachedEulerView = target.EulerAngles;
            var c = Transform.Position;
            m_CameraCachedGlobalPos ??= new SceneObject("CameraGlobalPos");
            m_CameraCachedGlobalPos.Transform.SetPositionAndRotation(new Vector3(c.X, mainYCam, c.Z), Transform.Rotation);
            Transform.SetParent(player);
        }
        else
        {
            if (shooter?.m_ShipViewPoint is { } point && IsAlive(point)) point.LocalRotation = Quaternion.Identity;
            m_ShipSideCachedEulerView = Vector3.Zero;
            m_CameraCachedGlobalPos ??= new SceneObject("CameraGlobalPos");
            target = m_CameraCachedGlobalPos.Transform;
            Transform.SetParent(null);
        }

        var shipObject = player is not null && IsAlive(player) ? player.SceneObject : null;
        EventManager.Instance?.PostNotification(EventType.CAMERA_VIEW_CHANGED, this, shipObject);
        float r = intoShipView ? 0.05f : 0.005f;
        float rotationRate = intoShipView ? 0.05f : 0.5f;

        while (true)
        {
            if (!IsAlive(target))
            {
                m_CameraChange = null;
                yield break;
            }
            float distance = Vector3.Distance(Transform.Position, target.Position);
            float angle = MathEx.Angle(Transform.Rotation, target.Rotation);
            if (distance <= 1f && angle <= 1f)
            {
                m_CameraChange = null;
                var ship = player is not null && IsAlive(player) ? player.SceneObject : null;
                EventManager.Instance?.PostNotification(InGlobalView ? EventType.GLOBAL_VIEW_SETUP : EventType.SHIP_VIEW_SETUP, this, ship);
                yield break;
            }
            if (distance > 0.1f)
            {
                Transform.Position = Vector3.Lerp(Transform.Position, target.Position, MathF.Min(r, 1f));
                r += 0.01f;
            }
            if (angle > 0.1f) Transform.Rotation = MathEx.Slerp(Transform.Rotation, target.Rotation, rotationRate);
            yield return Wait.FixedStep;
        }
    }

    /// <summary>Turns the ship view to the next side of the player's ship.</summary>
    private void SwitchSide()
    {
        if (player is null || !IsAlive(player) || player.SceneObject.GetComponent<ShootController>() is not { } shooter || shooter.ShipSides.Count == 0) return;
        var rotation = shooter.GetAnotherSideView();
        m_ShipSideCachedEulerView = MathEx.ToEuler(rotation);
        Transform.LocalRotation = rotation;
        Transform.Position = shooter.GetActiveSidePosition();
    }

    /// <summary>Look-around in the ship view, scaled by the screen width so a swipe turns alike on every screen.</summary>
    public static void RotateCamera(Vector3 rotation)
    {
        if (Instance is not { } cam || !IsAlive(cam)) return;
        cam.Transform.Rotate(rotation * Time.UnscaledDeltaTime * Screen.Width / 100f * 2f);
    }
}
