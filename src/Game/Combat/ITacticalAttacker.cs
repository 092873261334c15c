namespace Broadside.Game.Combat;

/// <summary>How group tactics talk to a ship's guns.</summary>
public interface ITacticalAttacker
{
    float AttackDistance();
    bool CanAttack();
    float AttackAngle();
    void Attack(System.Numerics.Vector3 target);
}
