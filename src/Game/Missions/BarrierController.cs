using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Missions;

/// <summary>
/// The barrier across the sea at a stage's end, with the gate in it and the exit behind it. Its own collider lets
/// ships through while the stage is fought and turns solid behind the player once the player is in the open gate.
/// </summary>
public class BarrierController : TrackingObject
{
    public SceneObject? Gates;
    public SceneObject? gateBarrier;
    [NotSerialized] public LevelController? level;
    private bool m_IsLevelFinished;

    public bool IsLevelFinished
    {
        get => m_IsLevelFinished;
        set
        {
            m_IsLevelFinished = value;
            IsTrackingEnabled = value;
        }
    }

    public Vector3 GatesCenter => Gates is not null ? Gates.Transform.Position : Transform.Position;

    public Vector3 GatesPos => GatesCenter;

    protected override void Awake()
    {
        SetActivateBarrier(true);
        if (Gates is not null)
        {
            Gates.SetActive(false);
            var field = Gates.GetComponentInChildren<PhysicalForceField>(includeInactive: true);
            if (field is not null) field.barrier_parent = this;
        }
        var exit = SceneObject.GetComponentInChildren<ExitBarrier>(includeInactive: true);
        if (exit is not null) exit.barrier_parent = this;
    }

    protected override void Start()
    {
        Init();
        IsTrackingEnabled = m_IsLevelFinished;
    }

    protected override void OnDestroy() => DestroyTracking();

    /// <summary>True: ships sail through the barrier line; false: it is a wall.</summary>
    public void SetActivateBarrier(bool isActive)
    {
        foreach (var c in GetComponents<Collider>()) c.IsTrigger = isActive;
    }

    public void ActivateGates() => Gates?.SetActive(true);

    /// <summary>Opens the gate: its wall goes, the doors open and the field stops pushing.</summary>
    public void DeactivateGates()
    {
        gateBarrier?.SetActive(false);
        if (Gates is null) return;
        Gates.GetComponent<GateAnimController>()?.OpenGate();
        var field = Gates.GetComponentInChildren<PhysicalForceField>(includeInactive: true);
        if (field is not null) field.fieldActive = false;
    }

    /// <summary>The ship that touched a barrier part, through its collider or its body.</summary>
    internal static SceneObject ContactObject(Collider other) => other.AttachedRigidbody?.SceneObject ?? other.SceneObject;

    /// <summary>Whether the object is the player's ship the battle camera follows, at the stage the driver plays.</summary>
    internal bool IsPlayerAtActiveStage(SceneObject who) =>
        who.GetComponent<TargetController>() is not null
        && CameraController.Instance?.player is { } followed && IsAlive(followed)
        && ReferenceEquals(followed.SceneObject, who)
        && level is not null && ReferenceEquals(MissionController.ActiveLevel, level);
}

/// <summary>A plain barrier wall; ships that hit it just stop.</summary>
public class Barrier : Component
{
    public float barrierForce;
}

/// <summary>The exit trigger behind the gate: the player leaving it at the played stage ends that stage, once.</summary>
public class ExitBarrier : Component
{
    [NotSerialized] public BarrierController? barrier_parent;
    [NotSerialized] public bool flag;

    protected override void OnTriggerExit(Collider other) => Leave(BarrierController.ContactObject(other));

    public void Leave(SceneObject who)
    {
        if (flag || barrier_parent is null || !barrier_parent.IsPlayerAtActiveStage(who)) return;
        flag = true;
        PlayerData.AcceptStageReward();
        var stage = Transform.Parent?.Parent?.SceneObject.GetComponent<LevelController>();
        EventManager.Instance?.PostNotification(EventType.LEVEL_FINISHED, stage);
        if (CameraController.Instance is { } camera) camera.inBarrier = false;
    }
}

/// <summary>The gate's look: the opening animation, the star that follows it and the opened state once passed.</summary>
public class GateAnimController : Component
{
    public Broadside.Engine.UI.Animator? ClosedAnimator;
    public Broadside.Engine.UI.Animator? OpenedAnimator;
    public float starAppearDelay = 1f;
    public SceneObject? OpenState;
    public SceneObject? ForceField;

    public void OpenGate()
    {
        if (ClosedAnimator is not null) ClosedAnimator.Enabled = true;
        // The gate may still be hidden (a stage shown behind the start): the star then shows with it.
        if (SceneObject.ActiveInHierarchy) Invoke(DelayedStarAppear, starAppearDelay);
        else DelayedStarAppear();
        var field = ForceField?.GetComponentInChildren<PhysicalForceField>(includeInactive: true)
            ?? GetComponentInChildren<PhysicalForceField>(includeInactive: true);
        if (field is not null) field.fieldActive = false;
    }

    public void DisableGate()
    {
        if (OpenedAnimator is not null) OpenedAnimator.Enabled = true;
    }

    public void DelayedStarAppear() => OpenState?.SetActive(true);
}
