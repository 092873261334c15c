using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The hull of a ship: hull and sail health and the hit entry points.</summary>
public class ShipController : Component, IHittable
{
    /// <summary>Hull and sail health.</summary>
    public readonly record struct Health(float BaseHealth, float SailHealth)
    {
        public override string ToString() => $"Base Health: {BaseHealth} Sail Health: {SailHealth}";
    }

    public Health CurrentHealth => new(CurrentBaseHealth, CurrentSailHealth);

    /// <summary>Set on both ships while their boarding fight runs: hits and health changes are ignored.</summary>
    [NotSerialized] public bool IsOnBoarding;

    [NotSerialized] public float CurrentBaseHealth;
    [NotSerialized] public float CurrentSailHealth;

    public virtual void Hit(IBangInitiator bang)
    {
        if (IsOnBoarding) return;
        ChangeHealth(bang.baseDmg, bang.sailDmg);
    }

    /// <summary>Positive amounts damage, negative ones repair.</summary>
    public virtual void ChangeHealth(float hull, float sail)
    {
        if (IsOnBoarding) return;
        CurrentBaseHealth -= hull;
        CurrentSailHealth -= sail;
    }
}
