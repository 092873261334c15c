using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>
/// The side the ship view looks out from: each side's first-person view point, the side with the most enemies in its
/// sector when the view opens, and the next side in turn when the player switches.
/// </summary>
internal sealed class BroadsideViewSide
{
    private readonly ShootController _shooter;

    public BroadsideViewSide(ShootController shooter) => _shooter = shooter;

    public int ActiveSide;

    public Transform? ViewPoint;

    private List<ShipSide> Sides => _shooter.ShipSides;

    /// <summary>The side's view point is the cannons' holder's "FPSViewPoint", turned to the side; else a point over the deck.</summary>
    public void SetUp(ShipSide side)
    {
        if (side.Cannons.Count > 0 && side.Cannons[0] is { } first && first.Parent is { } holder)
        {
            foreach (var t in Descendants(holder))
            {
                if (t.SceneObject.Tag != Tags.FPSViewPoint) continue;
                side.fps_view_point = t;
                t.LocalRotation = side.m_SectorInfo.directionalView;
            }
        }
        if (side.fps_view_point is null)
        {
            var point = new SceneObject("ShipViewPoint");
            point.Transform.SetParent(_shooter.Transform, false);
            point.Transform.LocalPosition = new Vector3(0f, 3.3f, 0f);
            side.fps_view_point = point.Transform;
        }
        ViewPoint = side.fps_view_point;
    }

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        if (!root.SceneObject.ActiveInHierarchy) yield break;
        yield return root;
        foreach (var c in root.Children)
            foreach (var d in Descendants(c)) yield return d;
    }

    /// <summary>The side with the most enemies in its sector becomes the view side; the first of equal sides wins.</summary>
    public Transform? PickBusiestSide()
    {
        int best = 0;
        for (int i = 0; i < Sides.Count; i++)
        {
            var side = Sides[i];
            if (side.m_SectorInfo.EnemiesAmount <= best) continue;
            best = side.m_SectorInfo.EnemiesAmount;
            if (side.fps_view_point is not null) side.fps_view_point.LocalRotation = side.m_SectorInfo.directionalView;
            ViewPoint = side.fps_view_point;
            ActiveSide = i;
        }
        return ViewPoint;
    }

    public ShipSide Active => Sides[ActiveSide];

    /// <summary>Advances to the next side, cyclically, and gives its view rotation.</summary>
    public Quaternion Next()
    {
        ActiveSide = Sides.Count == 0 ? 0 : (ActiveSide + 1) % Sides.Count;
        return Sides.Count == 0 ? Quaternion.Identity : Sides[ActiveSide].m_SectorInfo.directionalView;
    }

    public Vector3 ActivePosition => Active.fps_view_point?.Position ?? _shooter.Transform.Position;
}
