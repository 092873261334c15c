using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The overhead health bars of a ship.</summary>
public class ShipCanvasController : Component { }
