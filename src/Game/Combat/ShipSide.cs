using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>One side of a ship: its cannons and its firing sector (its reload timer is kept by its ship's broadside).</summary>
public sealed class ShipSide
{
    public int CannonsAmount;
    public List<Transform> Cannons = new();
    public ShipSideName SideName;
    public Transform? fps_view_point;
    [NotSerialized] public ShootController.SectorInfo m_SectorInfo;

    public int CannonsCapacity => Cannons.Count;
}
