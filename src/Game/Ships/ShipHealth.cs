namespace Broadside.Game.Ships;

/// <summary>
/// A ship's hull and sail health. The maxima are read once, when the ship starts; the current values always lie in
/// [-1, maximum]. A hull of exactly 0 is still afloat.
/// </summary>
public sealed class ShipHealth
{
    public ShipController.Health Current { get; set; }

    public ShipController.Health Max { get; private set; }

    /// <summary>Takes the maxima; a ship whose hull nothing restored starts whole.</summary>
    public void Start(float maxHull, float maxSail)
    {
        if (Current.BaseHealth == 0f) Current = new ShipController.Health(maxHull, maxSail);
        Max = new ShipController.Health(maxHull, maxSail);
    }

    public bool IsBroken => Current.BaseHealth < Max.BaseHealth || Current.SailHealth < Max.SailHealth;

    public float HullPercent => Max.BaseHealth == 0f ? 0f : Current.BaseHealth / Max.BaseHealth * 100f;

    /// <summary>
    /// Applies a change: positive amounts damage, less the ship's resistances, negative ones repair as given. Gives the
    /// amounts as applied.
    /// </summary>
    public (float hull, float sail) Change(float hull, float sail, StatContainer? stats)
    {
        if (hull > 0f && stats is not null) hull *= 1f - stats.resistBase.calc_v;
        if (sail > 0f && stats is not null) sail *= 1f - stats.resistSail.calc_v;
        float newHull = Math.Clamp(Current.BaseHealth - hull, -1f, Math.Max(-1f, Max.BaseHealth));
        float newSail = Math.Clamp(Current.SailHealth - sail, -1f, Math.Max(-1f, Max.SailHealth));
        Current = new ShipController.Health(newHull, newSail);
        return (hull, sail);
    }

    /// <summary>Above these fractions of the maximum a repair brings hidden sails and broken parts back.</summary>
    public bool SailAbove(float share) => Max.SailHealth > 0f && Current.SailHealth / Max.SailHealth > share;

    public bool HullAbove(float share) => Max.BaseHealth > 0f && Current.BaseHealth / Max.BaseHealth > share;
}
