using Broadside.Game.Perks;

namespace Broadside.Game.AI;

/// <summary>The perk families the tree tasks treat apart (auras, special shooting), told by their class.</summary>
public static class PerkFamilies
{
    public static bool IsAura(Perk perk) => perk is PerkAura;

    public static bool IsSpecialShooting(Perk perk) => perk is MountedGunsPerk;
}
