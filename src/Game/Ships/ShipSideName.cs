namespace Broadside.Game.Ships;

/// <summary>The four sides of a ship; keys cannon upgrades, firing sectors and side stats.</summary>
public enum ShipSideName
{
    LeftSide = 0,
    RightSide = 1,
    FrontSide = 2,
    BackSide = 3,
}
