using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The grappling rope of one ship. A hook that reaches its target joins the two ships with a spring, silences both
/// broadsides and reels the target in step by step; alongside, the crews fight once a second until one captain falls,
/// and the loser sinks. The player's ship that wins offers the prize to one of its officers (<see cref="BoardingCapture"/>).
/// While the rope holds, the battle camera closes in on the pair.
/// </summary>
public class JointConnector : Component
{
    /// <summary>Hit points of the rope during the fight: it cannot snap then.</summary>
    public const float BoardingRopeHP = 999999f;

    /// <summary>The rope's length during the fight.</summary>
    public const float BoardingRopeLength = 2f;

    public float minDistance = 5f;
    public float attractSpeed = 1f;
    public float maxSpringHP = 100f;
    public float attractFrequency = 0.5f;
    public float boardingFrequency = 1f;
    [NotSerialized] public StatController? statController;
    [NotSerialized] public ShipMoveController? currentShip;
    [NotSerialized] public ShipMoveController? targetShip;
    [NotSerialized] public ShootController? currentSC;
    [NotSerialized] public ShootController? targetSC;
    [NotSerialized] public CrewController? currentCC;
    [NotSerialized] public CrewController? targetCC;
    [NotSerialized] public SpringJoint? currentJoint;
    [NotSerialized] public float currentJointHP;
    [NotSerialized] public LineRenderer? line;
    public Vector3 lineOffset = new(0f, 2f, 0f);
    [NotSerialized] public ShipController? m_CurrentShipController;
    [NotSerialized] public ShipController? m_TargetShipController;
    [NotSerialized] public SceneObject? boardingEffect;

    private Routine? m_Reel;
    private Routine? m_Fight;

    /// <summary>The spring's stiffness and damping: enough to bring a rope-length apart pair alongside within the reel.</summary>
    public const float RopeSpring = 40f;
    public const float RopeDamper = 40f;

    public bool IsConnected => currentJoint is not null;

    protected override void Start()
    {
        statController = GetComponent<StatController>();
        currentShip = GetComponent<ShipMoveController>();
        currentSC = GetComponent<ShootController>();
        currentCC = GetComponent<CrewController>();
        m_CurrentShipController = GetComponent<ShipController>();
        line = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.width = 0.35f;
        line.color = new Color(0.85f, 0.7f, 0.45f, 1f);
    }

    /// <summary>Joins the own ship to the target ship; refused when either is already held or the target is no ship.</summary>
    public void Connect(Transform target)
    {
        if (target is null || !IsAlive(target)) return;
        currentShip ??= GetComponent<ShipMoveController>();
        if (currentShip is null || currentShip.HasJoint) return;
        var ship = target.SceneObject;
        var body = ship.GetComponent<Rigidbody>();
        var mover = ship.GetComponent<ShipMoveController>();
        var crew = ship.GetComponent<CrewController>();
        var hull = ship.GetComponent<ShipController>();
        if (body is null || mover is null || crew is null || hull is null || mover.HasJoint) return;
        if (line is null) Start();
        targetShip = mover;
        targetCC = crew;
        m_TargetShipController = hull;

        var joint = SceneObject.AddComponent<SpringJoint>();
        joint.MinDistance = minDistance;
        joint.MaxDistance = statController is not null ? statController.stat.stat_catRopeMaxWidth.calc_v : minDistance;
        joint.Anchor = Vector3.Zero;
        joint.ConnectedAnchor = Vector3.Zero;
        joint.ConnectedBody = body;
        joint.Spring = RopeSpring;
        joint.Damper = RopeDamper;
        currentJoint = joint;
        currentJointHP = maxSpringHP;

        currentShip.HasJoint = true;
        mover.HasJoint = true;
        if (currentSC is not null) currentSC.IsAlive = false;
        targetSC = ship.GetComponent<ShootController>();
        if (targetSC is not null) targetSC.IsAlive = false;

        AimCamera(CameraBoardingStatus.zoom_1, 20f);
        MissionHud.Current?.LockSlotFPS();
        m_Reel = StartRoutine(Reel());
    }

    /// <summary>Writes the pair's midpoint and half distance into the camera and starts its zoom stage.</summary>
    private void AimCamera(CameraBoardingStatus stage, float extraRadius)
    {
        if (CameraController.Instance is not { } cam || targetShip is null) return;
        var a = Transform.Position;
        var b = targetShip.Transform.Position;
        cam.centerBoarding = new Vector3((a.X + b.X) / 2f, 0f, (a.Z + b.Z) / 2f);
        cam.radiusBoarding = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) / 2f;
        cam.objectBoarding = targetShip.Transform;
        cam.SetTargetY(cam.centerBoarding, cam.radiusBoarding + extraRadius);
        cam.inBoarding = stage;
    }

    /// <summary>Shortens the rope one step at a time until the ships lie alongside, then starts the fight.</summary>
    private IEnumerator<Wait> Reel()
    {
        yield return Wait.Seconds(2);
        while (currentJoint is not null && targetShip is not null && IsAlive(targetShip)
               && Vector3.Distance(Transform.Position, targetShip.Transform.Position) > currentJoint.MinDistance)
        {
            currentJoint.MaxDistance -= attractSpeed;
            yield return Wait.Seconds(attractFrequency);
        }
        m_Reel = null;
        if (currentJoint is not null) StartBoarding();
    }

    protected override void Update()
    {
        if (currentJoint is null) return;
        if (!IsAlive(m_CurrentShipController) || m_CurrentShipController!.isDead
            || !IsAlive(m_TargetShipController) || m_TargetShipController!.isDead)
        {
            ResetJoint();
            return;
        }
        currentJointHP -= Time.DeltaTime * (IsAlive(currentJoint) ? currentJoint.CurrentForce.Length() : 0f);
        if (currentJointHP < 0f)
        {
            ResetJoint();
            return;
        }
        if (boardingEffect is not null && IsAlive(boardingEffect) && CameraController.Instance?.objectBoarding is { } other && IsAlive(other))
        {
            var a = Transform.Position;
            var b = other.Position;
            boardingEffect.Transform.Position = new Vector3((a.X + b.X) / 2f, 3f, (a.Z + b.Z) / 2f);
        }
        if (targetShip is not null && IsAlive(targetShip) && line is not null)
        {
            line.SetPosition(0, Transform.Position + lineOffset);
            line.SetPosition(1, targetShip.Transform.Position + lineOffset);
        }
    }

    /// <summary>Alongside: the crews fight; the rope can no longer snap and holds the ships close.</summary>
    public void StartBoarding()
    {
        if (currentJoint is null || targetShip is null || m_Fight is not null) return;
        if (m_Reel is not null) StopRoutine(m_Reel);
        m_Reel = null;
        EventManager.Instance?.PostNotification(EventType.Start_boarding, this);
        var template = GameManager.Instance?.BoardingEffect;
        if (template is not null && IsAlive(template))
        {
            var at = CameraController.Instance?.objectBoarding is { } o && IsAlive(o) ? o.Position : targetShip.Transform.Position;
            boardingEffect = Instantiate(template, at, template.Transform.Rotation);
        }
        else
        {
            Log.Warning("Не указан эффект абордажа в GameManager!");
        }
        AimCamera(CameraBoardingStatus.zoom_2, 0f);
        foreach (var mover in new[] { currentShip, targetShip })
        {
            if (mover is null || !IsAlive(mover)) continue;
            mover.MoveByJoystick(mover.Transform.Forward);
            mover.Enabled = false;
        }
        if (m_CurrentShipController is not null) m_CurrentShipController.IsOnBoarding = true;
        if (m_TargetShipController is not null) m_TargetShipController.IsOnBoarding = true;
        currentJointHP = BoardingRopeHP;
        currentJoint.MaxDistance = BoardingRopeLength;
        // The first exchange falls at once and may already end the fight.
        var fight = StartRoutine(Fight());
        if (!fight.IsDone) m_Fight = fight;
    }

    /// <summary>The hooked crew strikes first; the own crew's reply is counted after its losses.</summary>
    private IEnumerator<Wait> Fight()
    {
        var own = currentCC;
        var hooked = targetCC;
        while (own is not null && hooked is not null && own.IsAlive() && hooked.IsAlive())
        {
            own.DamageCrewOnBoarding(hooked.TotalDamageOfOfficers());
            hooked.DamageCrewOnBoarding(own.TotalDamageOfOfficers());
            yield return Wait.Seconds(boardingFrequency);
        }
        m_Fight = null;
        var ownHull = m_CurrentShipController;
        var hookedHull = m_TargetShipController;
        bool ownFell = own is null || !own.IsAlive();
        if (ownFell)
        {
            // A ship lost in a boarding goes down at once: there is no revival for it.
            if (ownHull is not null && IsAlive(ownHull)) ownHull.Sink();
        }
        else if (hookedHull is not null && IsAlive(hookedHull))
        {
            hookedHull.Sink();
            WinBoarding(hookedHull);
        }
        ResetJoint();
    }

    // A thrower removed without sinking must not leave the other ship held and silent for good.
    protected override void OnDestroy()
    {
        if (currentJoint is not null) ResetJoint();
    }

    /// <summary>Lets the ships go: broadsides, steering and hits work again, and the camera backs off.</summary>
    public void ResetJoint()
    {
        if (boardingEffect is not null && IsAlive(boardingEffect)) Destroy(boardingEffect);
        boardingEffect = null;
        if (CameraController.Instance is { } cam) cam.inBoarding = CameraBoardingStatus.zoom_back;
        MissionHud.Current?.UnlockSlotFPS();
        if (m_Reel is not null && !IsDestroyed) StopRoutine(m_Reel);
        if (m_Fight is not null && !IsDestroyed) StopRoutine(m_Fight);
        m_Reel = m_Fight = null;
        if (line is not null && IsAlive(line))
        {
            line.SetPosition(0, Vector3.Zero);
            line.SetPosition(1, Vector3.Zero);
        }
        if (currentSC is not null) currentSC.IsAlive = true;
        if (targetSC is not null) targetSC.IsAlive = true;
        foreach (var mover in new[] { currentShip, targetShip })
        {
            if (mover is null || !IsAlive(mover)) continue;
            mover.HasJoint = false;
            mover.Enabled = true;
        }
        if (m_CurrentShipController is not null) m_CurrentShipController.IsOnBoarding = false;
        if (m_TargetShipController is not null) m_TargetShipController.IsOnBoarding = false;
        targetShip = null;
        if (currentJoint is not null && IsAlive(currentJoint))
        {
            currentJoint.BreakForce = 0f;
            Destroy(currentJoint);
        }
        currentJoint = null;
    }

    /// <summary>The capture offer, made only by the player's own ship.</summary>
    public void WinBoarding(ShipController hooked)
    {
        if (GetComponent<PlayerController>() is null) return;
        foreach (var mover in new[] { currentShip, hooked.GetComponent<ShipMoveController>() })
            if (mover is not null && IsAlive(mover)) mover.Enabled = true;
        BoardingCapture.Offer(this, hooked);
    }
}
