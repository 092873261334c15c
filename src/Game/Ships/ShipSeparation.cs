using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Ships;

/// <summary>
/// Gets a ship out of another ship's hull. Our ships keep to the sea plane, so once two hulls are deep enough inside
/// each other (a galleon swinging its length round beside a brig, a rammer driving on into its target) the contact
/// between them pushes up and down only and nothing moves them apart: they would stay inside each other for good,
/// and broadsides fired from inside the other hull hit nothing. While a hull it touches lies that deep in its own,
/// the ship sails itself out along the shortest way at a set speed; the contacts take over once they can.
/// </summary>
internal sealed class ShipSeparation
{
    /// <summary>Overlap of two hulls beyond which the ships are taken to be inside each other.</summary>
    public const float DeepOverlap = 0.5f;

    /// <summary>The speed, in units a second, at which a ship leaves a hull it lies inside.</summary>
    public const float SeparationSpeed = 3f;

    private readonly List<ShipController> m_Touching = new();

    public void Touch(ShipController other)
    {
        if (!m_Touching.Contains(other)) m_Touching.Add(other);
    }

    public void Leave(ShipController other) => m_Touching.Remove(other);

    /// <summary>One physics step of the ship: away from each touching hull it lies deep inside.</summary>
    public void Step(ShipController own)
    {
        if (m_Touching.Count == 0) return;
        m_Touching.RemoveAll(o => !EngineObject.IsAlive(o) || o.isDead);
        if (own.isDead || Held(own) || !Solid(own) || own.GetComponent<Rigidbody>() is not { IsKinematic: false } body) return;
        HullFootprint? footprint = null;
        foreach (var other in m_Touching)
        {
            if (Held(other) || !Solid(other)) continue;
            footprint ??= HullFootprint.Of(own.SceneObject);
            var (way, depth) = footprint.Value.Penetration(HullFootprint.Of(other.SceneObject));
            if (depth <= DeepOverlap) continue;
            var v = body.Velocity;
            float outward = v.X * way.X + v.Z * way.Y;
            if (outward < SeparationSpeed) body.Velocity = v + new Vector3(way.X, 0f, way.Y) * (SeparationSpeed - outward);
        }
    }

    // A ship sinking by a perk has its hull switched off: it is no longer in the way.
    private static bool Solid(ShipController ship) => ship.GetComponent<BoxCollider>() is not { Enabled: false };

    // Ships held together by a rope or a boarding fight lie alongside on purpose.
    private static bool Held(ShipController ship) =>
        ship.IsOnBoarding || ship.GetComponent<ShipMoveController>() is { HasJoint: true };
}
