using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>The cannons of one ship side: its upgrade level and cannon count.</summary>
public sealed class Cannon
{
    public ShipSideName SideName;
    public int CannonLevel;
    public int CannonsAmount;

    public Cannon Clone() => new() { SideName = SideName, CannonLevel = CannonLevel, CannonsAmount = CannonsAmount };
}

/// <summary>One ship of the fleet, saved field by field.</summary>
public sealed class ShipData : IBuyable, ICloneable
{
    public string ShipTextName = "";
    public string ShipId = "";
    public string ShipIcon = "";
    public int ShipHP;
    public int CurrentBaseHp;
    public int CurrentSailHp;
    public int ShipSpeed;
    public int ShipBaseDamage;
    public float CooldownTime;
    public List<Cannon> Cannons = new();
    public int SailLevel;
    public string ShipCaptain = "";
    public string ShipTemplateName = "";

    /// <summary>The same field under the name the lobby uses.</summary>
    public string ShipPrefabName
    {
        get => ShipTemplateName;
        set => ShipTemplateName = value ?? "";
    }

    public string VisibleName => Localized.Name(ShipTextName);

    public string NoVisibleName => ShipTemplateName;

    public string Description => Localized.Description(ShipTextName);

    public string Icon => ShipIcon;

    public int CannonsAmount => Cannons.Sum(c => c.CannonsAmount);

    /// <summary>A new fleet id: the name followed by a number 0 to 999999.</summary>
    public static string NewId(string name) => name + GameRandom.RangeInclusive(0, 999999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Fills the record from a ship template's stat sheet and broadside sides.</summary>
    public void InitByGO(SceneObject template)
    {
        var sheet = template.GetComponent<StatController>()?.stat;
        if (sheet is null) Log.Error($"Ship template \"{template.Name}\" has no StatController with a stat sheet");
        ShipTextName = sheet?.ShipName ?? "";
        ShipId = NewId(ShipTextName);
        ShipIcon = sheet?.ShipIcon ?? "";
        ShipHP = (int)(sheet?.maxBaseHP.base_v ?? 0f);
        ShipSpeed = (int)(sheet?.speed.base_v ?? 0f);
        ShipBaseDamage = (int)(sheet?.damageBase.base_v ?? 0f);
        CooldownTime = sheet?.cooldownTime.base_v ?? 0f;
        Cannons = new List<Cannon>();
        var shooter = template.GetComponent<ShootController>();
        if (shooter is not null)
            foreach (var side in shooter.ShipSides) Cannons.Add(new Cannon { SideName = side.SideName, CannonsAmount = side.CannonsAmount });
        SailLevel = 0;
        ShipCaptain = "";
        ShipTemplateName = template.Name;
    }

    /// <summary>Raises the first cannon record of the side; nothing when the side has none.</summary>
    public void RiseCannonLevel(ShipSideName side)
    {
        foreach (var c in Cannons)
        {
            if (c.SideName != side) continue;
            c.CannonLevel++;
            return;
        }
    }

    public void RiseSailLevel() => SailLevel++;

    /// <summary>A copy with its own cannon records and no saved health.</summary>
    public ShipData Clone() => new()
    {
        ShipTextName = ShipTextName,
        ShipId = ShipId,
        ShipIcon = ShipIcon,
        ShipHP = ShipHP,
        CurrentBaseHp = 0,
        CurrentSailHp = 0,
        ShipSpeed = ShipSpeed,
        ShipBaseDamage = ShipBaseDamage,
        CooldownTime = CooldownTime,
        Cannons = Cannons.Select(c => c.Clone()).ToList(),
        SailLevel = SailLevel,
        ShipCaptain = ShipCaptain,
        ShipTemplateName = ShipTemplateName,
    };

    object ICloneable.Clone() => Clone();
}
