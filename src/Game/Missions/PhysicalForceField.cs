using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Missions;

/// <summary>
/// The gate's field: while the gate is closed it pushes (or draws) ships; once the gate is open the player sailing
/// in closes the barrier behind it, gets the stage's remaining loot and the level-up offer, and the stage's
/// remaining enemies go.
/// </summary>
public class PhysicalForceField : Component
{
    public const string NoLevelUpWindowMessage = "Не найден UI_UpWindow !";

    public GateAnimController? animController;
    public float force = -25f;
    public bool fieldActive = true;
    public BarrierController? barrier_parent;
    [NotSerialized] public bool isEnter;

    protected override void OnTriggerStay(Collider other)
    {
        if (!fieldActive || !other.CompareTag(Tags.Ship) || other.AttachedRigidbody is not { } body) return;
        var direction = MathEx.SafeNormalize(Transform.Position - body.Position);
        body.AddForce(-direction * force * body.Mass);
    }

    protected override void OnTriggerEnter(Collider other) => Enter(BarrierController.ContactObject(other));

    protected override void OnTriggerExit(Collider other)
    {
        var who = BarrierController.ContactObject(other);
        if (fieldActive || !IsFollowedPlayer(who)) return;
        (animController ?? GetComponentInParent<GateAnimController>(includeInactive: true))?.DisableGate();
    }

    private static bool IsFollowedPlayer(SceneObject who) =>
        CameraController.Instance?.player is { } followed && IsAlive(followed) && ReferenceEquals(followed.SceneObject, who);

    /// <summary>The player entering the open gate of the won stage it plays: runs once per stage.</summary>
    public void Enter(SceneObject who)
    {
        if (isEnter || barrier_parent is null || fieldActive || !barrier_parent.IsLevelFinished) return;
        if (!barrier_parent.IsPlayerAtActiveStage(who)) return;
        barrier_parent.SetActivateBarrier(false);
        if (CameraController.Instance is { } camera) camera.inBarrier = true;
        isEnter = true;
        FinalLoot();
        if (UI_Game_MainManager.Instance?.newLevelWindow is { } window && IsAlive(window)) StartRoutine(OpenUpWindow(window));
        else Log.Info(NoLevelUpWindowMessage);
        foreach (var target in TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy).ToArray())
        {
            if (!IsAlive(target)) continue;
            if (target.GetComponent<ShipController>() is { } ship) ship.DeleteShip();
            else Destroy(target.SceneObject);
        }
    }

    /// <summary>The pool shares the stage's holders still carry drop here as the final chest.</summary>
    public void FinalLoot()
    {
        var loot = LootController.RemainsLoot();
        if (loot.Count > 0) LootController.CreateFinalLoot(loot, Transform.Position);
    }

    /// <summary>
    /// Once every chest has paid (the final chest too), the level-up offer opens for the pending level-ups; with none
    /// pending the crew's perks are rebuilt at once.
    /// </summary>
    public IEnumerator<Wait> OpenUpWindow(UI_UpWindow window)
    {
        while (LootboxController.addingStatus) yield return Wait.Seconds(0.1);
        if (!IsAlive(window)) yield break;
        window.SetTableExp(MissionController.table_experience);
        if (PlayerData.stageCountLevelUp <= 0) LevelController.Player?.GetComponent<StatController>()?.ReInitAllPerks();
        else window.OpenWindow();
    }
}

/// <summary>A zone that offers the booster choice when the player's ship sails in; it works once.</summary>
public class BoostersZoneController : Component
{
    public SceneObject? visual;
    [NotSerialized] public SceneObject? clone;
    private bool m_Used;

    protected override void Start()
    {
        if (visual is not null) clone = Instantiate(visual, Transform.Position, System.Numerics.Quaternion.Identity);
    }

    protected override void OnTriggerEnter(Collider other) => Enter(BarrierController.ContactObject(other));

    public void Enter(SceneObject who)
    {
        if (m_Used || LevelController.Player is not { } player || !ReferenceEquals(player, who)) return;
        var exit = GetComponent<ExitBarrier>();
        if (exit is null || (exit.barrier_parent?.level is { } stage && ReferenceEquals(stage, MissionController.ActiveLevel)))
        {
            // A re-entry during the fade must not offer the boosters again.
            m_Used = true;
            MissionHud.Current?.OpenBoosterSelectWindow();
            if (clone is not null && IsAlive(clone))
            {
                StartRoutine(Fade());
                return;
            }
        }
        Destroy(this);
    }

    private IEnumerator<Wait> Fade()
    {
        yield return Wait.Seconds(2);
        foreach (var ps in clone?.GetComponentsInChildren<ParticleEmitter>(includeInactive: true) ?? new List<ParticleEmitter>()) ps.Stop();
        yield return Wait.Seconds(2);
        if (clone is not null) Destroy(clone);
        Destroy(this);
    }
}
