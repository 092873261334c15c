using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The broadside shooter of a ship.</summary>
public class ShootController : AbstractShootController
{
    /// <summary>False silences the broadside fire (a rope holds the ship).</summary>
    [NotSerialized] public new bool IsAlive = true;
}
