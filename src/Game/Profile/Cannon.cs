namespace Broadside.Game;

/// <summary>The cannon upgrade level of one ship side, as saved with the ship.</summary>
public sealed class Cannon
{
    public ShipSideName SideName;
    public int CannonLevel;
}
