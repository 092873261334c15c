using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The grappling connector of the player's ship.</summary>
public class JointConnector : Component { }
