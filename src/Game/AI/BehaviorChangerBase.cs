using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.AI;

/// <summary>
/// Swaps the whole tree a ship runs during a fight: a routine decides when, and each switch stops the running tree
/// and starts another from its root. A switcher that is disabled (its stage stands frozen) switches nothing, and
/// a ship without a tree component is left alone.
/// </summary>
public abstract class BehaviorChangerBase : Component, IStageSwitched
{
    public List<BehaviorTreeAsset> behaviors = new();

    [NotSerialized] public BehaviorTree? currentBehavior;
    [NotSerialized] public ShipController? shipController;

    private bool _started;
    private Routine? _routine;

    protected override void Start()
    {
        currentBehavior = GetComponent<BehaviorTree>();
        shipController = GetComponent<ShipController>();
        _started = true;
        _routine = StartRoutine(CheckBehaviorChange());
    }

    protected override void OnEnable()
    {
        // Routines end with their host's object; a ship brought back resumes its checks.
        if (_started && (_routine is null || _routine.IsDone)) _routine = StartRoutine(CheckBehaviorChange());
    }

    protected abstract IEnumerator<Wait> CheckBehaviorChange();

    /// <summary>Whether a switch may happen now: the switcher runs (its stage is not frozen) and the ship has a tree.</summary>
    protected bool CanSwitch => IsActiveAndEnabled && EngineObject.IsAlive(currentBehavior);

    /// <summary>The base part of every switch: the running tree is stopped and its component switched off.</summary>
    public virtual void NextBehavior()
    {
        if (!EngineObject.IsAlive(currentBehavior)) return;
        currentBehavior!.DisableBehavior();
        currentBehavior.Enabled = false;
    }

    /// <summary>Gives the tree component its new tree, switches it on and starts it.</summary>
    protected void Install(BehaviorTreeAsset? tree)
    {
        var component = currentBehavior!;
        component.ExternalBehavior = tree;
        component.Enabled = true;
        component.EnableBehavior();
    }
}

/// <summary>
/// Moves a ship through its trees in phases as its hull health falls, one phase per check; boarding is refused
/// from the first phase and allowed in the last.
/// </summary>
public class BehaviorChanger : BehaviorChangerBase
{
    public List<float> percentsToChangeBehavior = new();
    public int currentBehIndex;
    public float nextHPPercent = 100f;
    public float checkHealthFrequency = 0.5f;

    public float currentHP => shipController?.CurrentHealthPercent() ?? 0f;

    protected override IEnumerator<Wait> CheckBehaviorChange()
    {
        while (true)
        {
            yield return Wait.Seconds(checkHealthFrequency);
            if (currentHP <= nextHPPercent) NextBehavior();
        }
    }

    public override void NextBehavior()
    {
        // After the last phase, and for a list of trees shorter than the phases, there is nothing to switch to.
        if (!CanSwitch || currentBehIndex >= percentsToChangeBehavior.Count || currentBehIndex >= behaviors.Count) return;
        base.NextBehavior();
        if (currentBehIndex == 0) OnFirstPhase();
        if (currentBehIndex + 1 == percentsToChangeBehavior.Count) OnLastPhase();
        Install(behaviors[currentBehIndex]);
        nextHPPercent = currentBehIndex + 1 < percentsToChangeBehavior.Count ? percentsToChangeBehavior[currentBehIndex + 1] : -1f;
        currentBehIndex++;
    }

    public void OnFirstPhase()
    {
        if (GetComponent<TargetController>() is { } t) t.canAbord = false;
    }

    public void OnLastPhase()
    {
        if (GetComponent<TargetController>() is { } t) t.canAbord = true;
    }
}

/// <summary>Swaps the ship's tree for a random one of its list every few seconds of real time, also while time stands still.</summary>
public class BehaviorChangerByTime : BehaviorChangerBase
{
    public float changeBehaviorFrequency = 10f;

    [NotSerialized] public StatController? statController;

    protected override void Start()
    {
        statController = GetComponent<StatController>();
        base.Start();
    }

    protected override IEnumerator<Wait> CheckBehaviorChange()
    {
        while (true)
        {
            NextBehavior();
            yield return Wait.RealSeconds(changeBehaviorFrequency);
        }
    }

    public override void NextBehavior()
    {
        if (!CanSwitch) return;
        base.NextBehavior();
        ClearSpecialPerks();
        Install(behaviors.Count == 0 ? null : behaviors[GameRandom.Range(0, behaviors.Count)]);
    }

    /// <summary>Unlinks the special-shooting perks a tree may have added.</summary>
    public void ClearSpecialPerks()
    {
        if (statController is null) return;
        for (int i = statController.perks.Count - 1; i >= 0; i--)
        {
            var p = statController.perks[i];
            if (PerkFamilies.IsSpecialShooting(p)) p.UnLinkController();
        }
    }
}
