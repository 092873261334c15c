/*
 * Names three steps with fixed numbers; an unset field reads none.
 */
namespace Broadside.Game.Ships;

public enum InitPerksStatus
{
    none = 0,
    in_process = 1,
    end_init = 2,
}
