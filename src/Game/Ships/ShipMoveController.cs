using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The mover of a ship.</summary>
public class ShipMoveController : Component
{
    /// <summary>A rope or net holds the ship.</summary>
    [NotSerialized] public bool HasJoint;
}
