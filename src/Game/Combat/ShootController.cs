using Broadside.Engine;

namespace Broadside.Game;

/// <summary>One side of a ship's broadside.</summary>
public class ShipSide
{
    public int CannonsAmount;
    public List<Transform> Cannons = new();
    public ShipSideName SideName;
    public Transform? fps_view_point;

    public int CannonsCapacity => Cannons.Count;
}

/// <summary>The automatic broadside of a ship: its team and its sides.</summary>
public class ShootController : Component
{
    public TargetController.Team TeamId = TargetController.Team.Enemy;
    public List<ShipSide> ShipSides = new();
    public SceneObject? BulletTemplate;
}
