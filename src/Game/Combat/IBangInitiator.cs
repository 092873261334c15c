using System.Numerics;

namespace Broadside.Game.Combat;

/// <summary>What one hit carries to every hit receiver of the struck object.</summary>
public interface IBangInitiator
{
    float baseDmg { get; }
    float sailDmg { get; }
    float crewDmg { get; }
    float bang_force { get; }
    Vector3 bang_position { get; }
    float bang_radius { get; }
    float bang_modifier { get; }
    bool IsCritical { get; }
}

/// <summary>Anything that takes a hit: a ship's hull and crew, the parts of a fortress.</summary>
public interface IHittable
{
    void Hit(IBangInitiator bang);
}
