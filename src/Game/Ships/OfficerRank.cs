/*
 * Officer casts these ranks to int for heal prices, so their numbers matter.
 */
namespace Broadside.Game.Ships;

public enum OfficerRank
{
    Common = 0,
    Rare = 1,
    Unique = 2,
    Legendary = 3,
}
