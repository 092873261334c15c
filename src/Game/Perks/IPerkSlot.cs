namespace Broadside.Game.Perks;

/// <summary>A heads-up perk slot as the perk-selected event's sender: the perk it stands for.</summary>
public interface IPerkSlot
{
    ActivePerk? perk { get; }
}
