using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Missions;

/// <summary>A scripted player's hand on the helm: sails the ship by path, a new point only when it moved on.</summary>
public sealed class PlayerHelm
{
    private Vector3? m_Last;

    public void SailTo(SceneObject ship, Vector3 point)
    {
        if (m_Last is { } last && Vector3.Distance(last, point) < 2f) return;
        m_Last = point;
        ship.GetComponent<PlayerController>()!.MoveTo(ship, point);
    }

    /// <summary>A hull that outlasts the run and a resistance to shot; crew resistance and gun damage when given.</summary>
    public static void Toughen(SceneObject ship, float hull, float resist, float? crewResist = null, float? damage = null)
    {
        var s = ship.GetComponent<StatController>()!.stat;
        s.maxBaseHP.max_value = s.maxBaseHP.base_v = hull;
        s.resistBase.max_value = s.resistBase.base_v = resist;
        if (crewResist is { } crew) s.resistCrew.max_value = s.resistCrew.base_v = crew;
        if (damage is { } d) s.damageBase.max_value = s.damageBase.base_v = d;
        s.recalc();
    }
}
