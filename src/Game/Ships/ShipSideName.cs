namespace Broadside.Game;

public enum ShipSideName
{
    LeftSide = 0,
    RightSide = 1,
    FrontSide = 2,
    BackSide = 3,
}
