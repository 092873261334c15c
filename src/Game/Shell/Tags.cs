/*
 * Names each tag once as a compile-time constant, so lookups share one spelling. The fortress tags
 * are lower case with underscores and the rest are not; a changed value must change in the content
 * file too, and the code that uses it must be rebuilt.
 */
namespace Broadside.Game.Shell;

/// <summary>The tags the game's code looks objects up by; each is declared in content/Layers.json.</summary>
public static class Tags
{
    public const string Ship = "Ship";
    public const string Bullet = "Bullet";
    public const string Water = "Water";
    public const string GroundObjects = "GroundObjects";
    public const string Debris = "Debris";
    public const string SpecialPoints = "SpecialPoints";
    public const string ShipEffects = "ShipEffects";
    public const string ShipCrackState = "ShipCrackState";
    public const string BaseShipState = "BaseShipState";
    public const string FPSViewPoint = "FPSViewPoint";
    public const string FortressCore = "fortress_core";
    public const string FortressDestructible = "fortress_destructible";
    public const string FortressCannon = "fortress_cannon";
    public const string FortressFoundation = "fortress_foundation";
}
