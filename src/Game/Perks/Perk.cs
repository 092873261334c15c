using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>When a perk is switched on without a player or AI request.</summary>
public enum ActionType
{
    Base = 0,
    Starting = 1,
    Finish = 2,
}

/// <summary>The abstract base of every perk asset.</summary>
public abstract class _Perk : DataAsset
{
    public abstract bool isPassive { get; }
}

/// <summary>
/// A perk: joins one ship's stat owner, adds its share to the ship's stats in every rebuild, acts on the 0.5 s tick,
/// and may merge with a like perk brought by another crew member. Assets are never changed; ships work on clones.
/// </summary>
public partial class Perk : _Perk, IBuyable
{
    public string perkIcon = "";
    public string UI_name = "";
    public string keyUpgradeDescription = "";
    public int level;
    public ActionType actionType;
    [NotSerialized] public StatController? controller;
    [NotSerialized] public OfficerBase? officer;
    public List<Perk> childPerkList = new();

    public override bool isPassive => true;

    public virtual string VisibleName => Localized.Name(UI_name);

    public virtual string NoVisibleName => Name;

    public virtual string Description => Localized.Description(UI_name);

    public string UpgradeDescription => Localized.Description(keyUpgradeDescription);

    public virtual string Icon => perkIcon;

    public bool isLinked => IsAlive(controller);

    public SceneObject? ShipObject => IsAlive(controller) ? controller!.SceneObject : null;

    public virtual void LinkController(StatController statController)
    {
        controller = statController;
        statController.perks.Add(this);
        (isPassive ? statController.passive_Perks : statController.active_Perks).Add(this);
        statController.stat.recalc();
    }

    public virtual void UnLinkController()
    {
        var owner = controller ?? throw new InvalidOperationException($"the perk {Name} is not linked");
        owner.perks.Remove(this);
        (isPassive ? owner.passive_Perks : owner.active_Perks).Remove(this);
        owner.stat.recalc();
        controller = null;
    }

    /// <summary>Adds this perk's share to the ship's current stat values.</summary>
    public virtual void ReCalcStat() { }

    /// <summary>This perk's part of the ship's 0.5 s tick.</summary>
    public virtual void ReApply() { }

    /// <summary>Absorbs a like newcomer and gives the perk standing for both, or none when the two do not merge.</summary>
    public virtual Perk? Collapse(Perk p2) => null;

    public virtual string GetCollapseType() => GetType().Name;

    /// <summary>The merge by level shared by several families: climb the upgrade tree to the summed level.</summary>
    protected Perk? _CollapseByMaxLevel(Perk p2)
    {
        if (GetCollapseType() != p2.GetCollapseType()) return null;
        int target = level + p2.level;
        Perk current = level >= p2.level ? this : p2;
        while (current.childPerkList.Count > 0 && current.level < target)
            current = current.childPerkList[GameRandom.Range(0, current.childPerkList.Count)];
        return ReferenceEquals(current, this) ? this : current.Clone();
    }

    /// <summary>
    /// A copy for one ship: every authored field with lists of its own, the bringing officer kept, and the asset's
    /// name kept, since the name is the perk's identity in the catalogue, the price tables and the saved references.
    /// </summary>
    public Perk Clone()
    {
        var copy = CloneNamed<Perk>();
        copy.officer = officer;
        return copy;
    }

    /// <summary>What this perk's class needs of its asset and the asset lacks; empty when the asset is sound.</summary>
    public virtual IEnumerable<string> ContentProblems()
    {
        for (int i = 0; i < childPerkList.Count; i++)
        {
            if (childPerkList[i] is null) yield return $"childPerkList[{i}] is none";
            else if (ReferenceEquals(childPerkList[i], this)) yield return $"childPerkList[{i}] is the perk itself";
        }
    }
}
