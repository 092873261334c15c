using Broadside.Engine;

namespace Broadside.Game;

/// <summary>One stage of a mission scene.</summary>
public class LevelController : Component
{
    /// <summary>Where a sinking ship's broken look, effects and broken-off parts are kept for the rest of the stage.</summary>
    public Transform? ShipPartsParent;

    /// <summary>The stage's map limits on the sea plane, which the battle camera keeps its view inside.</summary>
    public Perimeter MapPerimeter = new();

    /// <summary>Runs the stage's activation steps again.</summary>
    public virtual void Activate() { }
}
