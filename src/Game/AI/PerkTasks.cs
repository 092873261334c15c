using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.AI;

/// <summary>
/// Fires one of the ship's active perks at the target: the first whose name matches <see cref="perkForName"/>
/// (kept from an earlier run when none matches now), or a random one without a name, auras left to
/// <see cref="UseAura"/>. Fails when the perk is missing or not ready.
/// </summary>
public class UsePerk : ActionTask
{
    public SharedTargetController target = new();
    public Perk? perkForName;

    [NotSerialized] public ActivePerk? perk;
    private StatController? _stats;

    public override void OnAwake() => _stats = GetComponent<StatController>();

    public override void OnStart()
    {
        if (_stats is null) return;
        if (perkForName is not null)
        {
            foreach (var p in _stats.active_Perks)
                if (p is ActivePerk ap && p.UI_name == perkForName.UI_name)
                {
                    perk = ap;
                    return;
                }
            return;
        }
        // Auras are switched on by their own task (an aura has no request of the AI's to answer).
        var active = _stats.active_Perks.OfType<ActivePerk>().Where(p => !PerkFamilies.IsAura(p)).ToList();
        perk = active.Count == 0 ? null : active[GameRandom.Range(0, active.Count)];
    }

    public override TreeStatus OnUpdate()
    {
        if (perk is null || !perk.canActivate) return TreeStatus.Failure;
        var targets = new List<TargetController>();
        if (target.Live is { } t) targets.Add(t);
        perk.ActivateByAI(targets, null);
        return TreeStatus.Success;
    }
}

/// <summary>Switches on the ship's first aura that is ready.</summary>
public class UseAura : ActionTask
{
    private StatController? _stats;

    public override void OnAwake() => _stats = GetComponent<StatController>();

    public override TreeStatus OnUpdate()
    {
        if (_stats is null) return TreeStatus.Failure;
        foreach (var p in _stats.active_Perks)
        {
            if (p is not ActivePerk aura || !PerkFamilies.IsAura(p) || !aura.canActivate) continue;
            aura.Activate();
            return TreeStatus.Success;
        }
        return TreeStatus.Failure;
    }
}

/// <summary>Puts a new copy of an effect on the ship, with its own duration when one is given.</summary>
public class AddEffect : ActionTask
{
    public Effect? effect;
    public float duration;

    private StatController? _stats;

    public override void OnAwake() => _stats = GetComponent<StatController>();

    public override void OnStart()
    {
        if (effect is null || _stats is null) return;
        var copy = EngineObject.Instantiate(effect);
        if (duration != 0f) copy.activeTime = duration;
        copy.LinkController(_stats);
    }
}

/// <summary>Links a copy of a perk to the ship; the copy keeps the asset's name, so that <see cref="RemovePerk"/> finds it.</summary>
public class AddPerk : ActionTask
{
    public Perk? perkForAdding;

    private StatController? _stats;

    public override void OnAwake() => _stats = GetComponent<StatController>();

    public override void OnStart()
    {
        if (perkForAdding is null || _stats is null) return;
        perkForAdding.CloneNamed<Perk>().LinkController(_stats);
    }
}

/// <summary>Unlinks the first perk of the ship named like the given one (one per run).</summary>
public class RemovePerk : ActionTask
{
    public Perk? perk;

    private StatController? _stats;

    public override void OnAwake() => _stats = GetComponent<StatController>();

    public override void OnStart()
    {
        if (perk is null || _stats is null) return;
        foreach (var p in _stats.perks)
        {
            if (p.NoVisibleName != perk.NoVisibleName) continue;
            p.UnLinkController();
            return;
        }
    }
}

/// <summary>Blows the ship up (a fireship's end).</summary>
public class KamikadzeBlowBehavior : ActionTask
{
    [NotSerialized] public ICanBlow? blower;

    public override void OnStart()
    {
        blower = GetComponent<ICanBlow>() ?? SceneObject.GetComponentInChildren<ICanBlow>(includeInactive: true);
        if (blower is null)
        {
            Log.Error("Нет взрывателя");
            return;
        }
        blower.Blow();
    }
}
