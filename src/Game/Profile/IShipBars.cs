namespace Broadside.Game.Profile;

/// <summary>The bars a ship carries over its hull in the world; the player's own ship has them switched off.</summary>
public interface IShipBars
{
    bool Enabled { get; set; }
}
