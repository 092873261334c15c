/*
 * Keeps what the captain owns, his skills and the perks in captainPerks, apart from the perk
 * copies and health that a battle works on. Initialize renews the latter unless a run is being
 * continued.
 */
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Profile;

namespace Broadside.Game.Ships;

/// <summary>The player's captain: skills raised in the lobby, perks bought there.</summary>
public class Captain : OfficerBase
{
    [Serialized] private SkillInfo captainSkills;
    public List<Perk> captainPerks = new();
    public List<string> purchasedPerks = new();

    public override SkillInfo skills => captainSkills;

    public void SetSkills(SkillInfo value) => captainSkills = value;

    public void IncreaseShooting(int val) => captainSkills.skill_shooting += val;

    public void IncreaseLeadership(int val) => captainSkills.skill_lead += val;

    public void IncreaseNavigation(int val) => captainSkills.skill_navigation += val;

    public void IncreaseBoarding(int val) => captainSkills.skill_boarding += val;

    public override void Initialize()
    {
        // Compared by reference: a clone of the profile's captain fails this test and starts with
        // fresh perks and full health.
        if (!(PlayerData.IsContinue() && ReferenceEquals(PlayerData.m_Captain, this)))
        {
            perks = captainPerks.Where(p => p is not null).Select(p => p.CloneNamed<Perk>()).ToList();
            currentHP = maxHP;
        }
        // Kept perks need their owner set as well as fresh ones.
        foreach (var p in perks)
            if (p is not null) p.officer = this;
    }
}
