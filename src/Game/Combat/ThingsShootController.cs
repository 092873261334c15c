using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The solver carrier of the player's perk devices.</summary>
public class ThingsShootController : Component
{
    [NotSerialized] public StatController? statController;
}
