using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The crew of one ship: one captain and its officers.</summary>
public class CrewController : Component
{
    public OfficerBase? captain;
    public List<OfficerBase> officers = new();
    /// <summary>The members are template assets that the ship clones for itself; the player's ship uses the live profile objects.</summary>
    public bool isTemplate = true;
}
