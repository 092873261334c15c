using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The player's steering input on the player's ship.</summary>
public class PlayerController : Component { }
