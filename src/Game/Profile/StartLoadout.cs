using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>What a new profile starts with: the captain, the officers, the currencies, the captain perks and the first ship.</summary>
public class StartLoadout : DataAsset
{
    public const string ResourcePath = "StartLoadout";

    public Captain? Captain;
    public List<Officer> Officers = new();
    public int Coins;
    public int Diamonds;
    public List<Perk> CaptainPerks = new();
    public SceneObject? InitialShip;
}
