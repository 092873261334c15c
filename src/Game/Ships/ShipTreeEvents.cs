namespace Broadside.Game.Ships;

/// <summary>The named events a ship sends to the behaviour trees on it.</summary>
public static class ShipTreeEvents
{
    /// <summary>Sent with the shooter whenever a hit damages the ship.</summary>
    public const string DamageTaken = "DamageTaken";
}
