using System.Numerics;

namespace Broadside.Game.Ships;

/// <summary>Anything a blast or a perk can shove: answered with an impulse.</summary>
public interface IPushable
{
    void Push(Vector3 force);
}

/// <summary>Anything that can blow itself up.</summary>
public interface ICanBlow
{
    void Blow();
}
