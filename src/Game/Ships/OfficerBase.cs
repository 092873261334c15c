using Broadside.Engine;

namespace Broadside.Game;

/// <summary>
/// A crew member: health, boarding damage, four skills and perks. The catalogue's copies are the player's live
/// crew, changed in place and saved by asset name.
/// </summary>
public abstract class OfficerBase : DataAsset, IBuyable
{
    public bool isCapture;
    public EngineObject? officerBigImage;
    public EngineObject? officerSmallIcon;
    public bool IsSmallOfficer;
    public List<Perk> perks = new();
    [Serialized] protected float damageBase = 10f;
    [Serialized] protected float hpBase = 10f;

    public float currentHP { get; protected set; }

    public virtual string VisibleName => Localized.Name(Name);

    public virtual string NoVisibleName => Name;

    public virtual string Description => "";

    public virtual EngineObject? Icon => officerSmallIcon;

    public virtual SkillInfo skills => default;

    /// <summary>Boarding damage; the boarding skill adds up to 200 %.</summary>
    public float damage => damageBase * (1f + 2f * skills.skill_boarding / 1000f);

    public float maxHP => hpBase * (1f + 2f * skills.skill_boarding / 1000f);

    public float percentOfHP => maxHP == 0f ? 0f : currentHP / maxHP;

    public float minHP => 0.05f * hpBase;

    public bool isAlive => currentHP > 0f;

    public void FullHeal() => currentHP = maxHP;

    public void SetCurrentHP(float hp) => currentHP = Math.Clamp(hp, 0f, Math.Max(0f, maxHP));

    public void GetDamageOnBoarding(float dmg) => currentHP -= dmg;

    /// <summary>Sea damage never takes a member below 5 % of its base health, and a member at that floor is neither hurt nor healed.</summary>
    public void GetDamageOnSea(float dmg)
    {
        float floor = 0.05f * hpBase;
        if (currentHP > floor) currentHP = Math.Max(floor, currentHP - dmg);
    }

    /// <summary>Prepares the member for a mission.</summary>
    public abstract void Initialize();
}
