using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The overhead bars of a ship.</summary>
public class ShipCanvasController : Component
{
    [NotSerialized] public float shipHP;
    [NotSerialized] public float crewHP;

    public virtual void SetShipHP(float value) => shipHP = value;

    public virtual void SetCrewHP(float value) => crewHP = value;
}
