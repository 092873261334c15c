using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>One side of a ship: its cannons, its firing sector and its reload timer.</summary>
public sealed class ShipSide
{
    public int CannonsAmount;
    public List<Transform> Cannons = new();
    public ShipSideName SideName;
    public Transform? fps_view_point;
    [NotSerialized] public float m_Time;
    [NotSerialized] public ShootController.SectorInfo m_SectorInfo;

    public int CannonsCapacity => Cannons.Count;
}
