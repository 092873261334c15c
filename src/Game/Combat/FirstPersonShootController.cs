namespace Broadside.Game;

/// <summary>The first-person shot of the player's ship.</summary>
public class FirstPersonShootController : AbstractShootController { }
