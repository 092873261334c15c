namespace Broadside.Game;

/// <summary>
/// Tells the perk families the tree tasks treat apart (auras, special shooting) by their class or a base class of
/// that name, so that the tasks follow the perk families as they grow without each family knowing the AI.
/// </summary>
public static class PerkFamilies
{
    public const string Aura = "PerkAura";
    public const string SpecialShooting = "SpecialShootingPerk";

    public static bool IsAura(Perk perk) => Is(perk, Aura) || perk is AutomaticAura;

    public static bool IsSpecialShooting(Perk perk) => Is(perk, SpecialShooting);

    private static bool Is(Perk perk, string family)
    {
        for (var t = perk.GetType(); t is not null && t != typeof(Perk); t = t.BaseType)
            if (t.Name == family) return true;
        return false;
    }
}
