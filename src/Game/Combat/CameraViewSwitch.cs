using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>
/// The switch between the global view and the ship view: the first-person perk's toggle, the glide between the two
/// poses (one small step per physics step), and the turn to another side of the ship while in the ship view.
/// </summary>
internal sealed class CameraViewSwitch
{
    private readonly CameraController _cam;
    private Routine? _glide;
    private SceneObject? _globalPose;
    private readonly Subscriptions _fps = new();

    public CameraViewSwitch(CameraController cam) => _cam = cam;

    /// <summary>The euler angles of the ship-side view now in use.</summary>
    public Vector3 SideEuler { get; private set; }

    public bool IsGliding => _glide is not null;

    /// <summary>The remembered global pose is made with the camera.</summary>
    public void Awake() => _globalPose = new SceneObject("CameraGlobalPos");

    private Transform Transform => _cam.Transform;

    private Transform? Player => _cam.player is { } p && EngineObject.IsAlive(p) ? p : null;

    public void ConnectFps(FirstPersonShootingPerk shootingPerk)
    {
        if (!IsPlayersPerk(shootingPerk))
        {
            Log.Warning("Бот пытается использовать FPS");
            return;
        }
        if (_fps.Any)
        {
            Log.Warning("Попытка повторной инициализации перка стрельбы от первого лица");
            return;
        }
        _fps.Add(() => shootingPerk.OnOnActivateButtonClicked += Toggle, () => shootingPerk.OnOnActivateButtonClicked -= Toggle);
    }

    public void DisConnectFps(FirstPersonShootingPerk shootingPerk)
    {
        if (!IsPlayersPerk(shootingPerk))
        {
            Log.Warning("Бот пытается использовать FPS");
            return;
        }
        if (!_fps.Any)
        {
            Log.Warning("Попытка повторного удаления перка стрельбы от первого лица");
            return;
        }
        _fps.Dispose();
    }

    private bool IsPlayersPerk(FirstPersonShootingPerk? perk) =>
        perk?.ShipObject is { } ship && Player is { } player && ReferenceEquals(ship, player.SceneObject);

    /// <summary>Enters the ship view from the global view and leaves it again.</summary>
    public void Toggle()
    {
        EventManager.Instance?.PostNotification(EventType.FPS_MODE_ON, _cam);
        StartGlide();
    }

    /// <summary>Starts the glide to the other view; a glide under way is dropped and the new one starts from here.</summary>
    public void StartGlide()
    {
        if (_glide is not null) _cam.StopRoutine(_glide);
        _glide = null;
        var routine = _cam.StartRoutine(Glide());
        // The glide may already have ended within its first step.
        if (!routine.IsDone) _glide = routine;
    }

    private IEnumerator<Wait> Glide()
    {
        var shooter = Player?.SceneObject.GetComponent<ShootController>();
        bool intoShipView = CameraController.InGlobalView;
        Transform? target;
        if (intoShipView)
        {
            target = shooter?.ShipViewPoint;
            if (target is null || _cam.player is null)
            {
                Log.Warning("The ship view needs a player ship with a broadside shooter");
                _glide = null;
                yield break;
            }
            SideEuler = target.EulerAngles;
            var c = Transform.Position;
            _globalPose ??= new SceneObject("CameraGlobalPos");
            _globalPose.Transform.SetPositionAndRotation(new Vector3(c.X, _cam.mainYCam, c.Z), Transform.Rotation);
            Transform.SetParent(_cam.player);
        }
        else
        {
            if (shooter?.m_ShipViewPoint is { } point && EngineObject.IsAlive(point)) point.LocalRotation = Quaternion.Identity;
            SideEuler = Vector3.Zero;
            _globalPose ??= new SceneObject("CameraGlobalPos");
            target = _globalPose.Transform;
            Transform.SetParent(null);
        }

        EventManager.Instance?.PostNotification(EventType.CAMERA_VIEW_CHANGED, _cam, Player?.SceneObject);
        float r = intoShipView ? 0.05f : 0.005f;
        float rotationRate = intoShipView ? 0.05f : 0.5f;

        while (true)
        {
            if (!EngineObject.IsAlive(target))
            {
                _glide = null;
                yield break;
            }
            float distance = Vector3.Distance(Transform.Position, target.Position);
            float angle = MathEx.Angle(Transform.Rotation, target.Rotation);
            if (distance <= 1f && angle <= 1f)
            {
                _glide = null;
                var ended = CameraController.InGlobalView ? EventType.GLOBAL_VIEW_SETUP : EventType.SHIP_VIEW_SETUP;
                EventManager.Instance?.PostNotification(ended, _cam, Player?.SceneObject);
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
    public void SwitchSide()
    {
        if (Player?.SceneObject.GetComponent<ShootController>() is not { } shooter || shooter.ShipSides.Count == 0) return;
        var rotation = shooter.GetAnotherSideView();
        SideEuler = MathEx.ToEuler(rotation);
        Transform.LocalRotation = rotation;
        Transform.Position = shooter.GetActiveSidePosition();
    }
}
