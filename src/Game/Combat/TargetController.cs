using Broadside.Engine;

namespace Broadside.Game;

/// <summary>A target's registration by team and tag.</summary>
public class TargetController : Component
{
    public enum Team
    {
        Player = 0,
        Enemy = 1,
        Enemy_Easier = 2,
    }

    public List<Transform> targets = new();
    public Team TeamID = Team.Enemy;
    public bool canAbord = true;
}
