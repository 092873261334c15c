using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>
/// A crew member: a health pool, a boarding damage value, four skills and a list of perks. Identified by its asset
/// name; the catalogue's members are the live profile objects.
/// </summary>
public abstract class OfficerBase : DataAsset, IBuyable
{
    public bool isCapture;
    public string officerBigImage = "";
    public string officerSmallIcon = "";
    public bool IsSmallOfficer;
    public List<Perk> perks = new();
    [Serialized] protected float damageBase = 10f;
    [Serialized] protected float hpBase = 10f;

    public float currentHP { get; protected set; }

    public virtual SkillInfo skills => default;

    public virtual string VisibleName => Localized.Name(Name);

    public virtual string NoVisibleName => Name;

    public virtual string Description => "";

    public virtual string Icon => officerSmallIcon;

    public float HpBase => hpBase;

    public float DamageBase => damageBase;

    /// <summary>Boarding damage; the boarding skill adds up to 200 %.</summary>
    public float damage => damageBase * (1f + 2f * skills.skill_boarding / 1000f);

    public float maxHP => hpBase * (1f + 2f * skills.skill_boarding / 1000f);

    public float percentOfHP => maxHP == 0f ? 0f : currentHP / maxHP;

    /// <summary>The floor of damage at sea: 5 % of the base health.</summary>
    public float minHP => 0.05f * hpBase;

    public bool isAlive => currentHP > 0f;

    public void FullHeal() => currentHP = maxHP;

    public void SetCurrentHP(float hp) => currentHP = Math.Clamp(hp, 0f, Math.Max(0f, maxHP));

    public void GetDamageOnBoarding(float dmg) => currentHP -= dmg;

    /// <summary>Only above the 5 % floor, never below it; a negative amount heals without a cap.</summary>
    public void GetDamageOnSea(float dmg)
    {
        float floor = 0.05f * hpBase;
        if (currentHP > floor) currentHP = Math.Max(floor, currentHP - dmg);
    }

    /// <summary>Replaces the first perk that can be upgraded into the child by a copy of the child.</summary>
    public bool UpgradePerk(Perk child)
    {
        for (int i = 0; i < perks.Count; i++)
        {
            if (perks[i] is null || !perks[i].childPerkList.Contains(child)) continue;
            var fresh = child.CloneNamed<Perk>();
            fresh.officer = this;
            perks[i] = fresh;
            return true;
        }
        return false;
    }

    /// <summary>Prepares the member for a mission.</summary>
    public abstract void Initialize();

    /// <summary>A new instance of the member at full health (the crews of computer ships work on these).</summary>
    public OfficerBase CloneAtFullHealth()
    {
        var copy = Instantiate(this);
        copy.SetCurrentHP(copy.maxHP);
        return copy;
    }
}
