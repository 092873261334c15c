using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

/// <summary>Perks and ships for the perk tests.</summary>
public static class PerkKit
{
    public static T Asset<T>(string json, string name = "Test") where T : DataAsset => ShipKit.Asset<T>(json, name);

    /// <summary>A live ship with a stat owner and a captain, no perks yet.</summary>
    public static StatController Ship(StatContainer? sheet = null) =>
        ShipKit.Ship(sheet ?? ShipKit.Sheet(), ShipKit.Captain()).GetComponent<StatController>()!;

    public static PlainActive Active(CooldownType type = CooldownType.Base, float count = -1f, float active = 0f, float cooldown = 0f) =>
        new() { Name = "Active", cooldownType = type, activateCount = count, activeTime = active, cooldownTime = cooldown };
}

/// <summary>An active perk with nothing but the bookkeeping.</summary>
public sealed class PlainActive : ActivePerk
{
}

/// <summary>A perk that merges by level, as the upgradeable families do.</summary>
public sealed class LevelPerk : Perk
{
    public override Perk? Collapse(Perk p2) => _CollapseByMaxLevel(p2);
}

/// <summary>Like <see cref="LevelPerk"/> but of another kind.</summary>
public sealed class OtherLevelPerk : Perk
{
    public override Perk? Collapse(Perk p2) => _CollapseByMaxLevel(p2);
}
