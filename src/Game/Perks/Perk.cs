using Broadside.Engine;

namespace Broadside.Game;

/// <summary>A perk data asset, identified by its asset name.</summary>
public class Perk : DataAsset, IBuyable
{
    public string UI_name = "";
    public EngineObject? perkIcon;
    public List<Perk> childPerkList = new();
    [NotSerialized] public OfficerBase? officer;

    public string VisibleName => Localized.Name(UI_name);

    public string NoVisibleName => Name;

    public string Description => Localized.Description(UI_name);

    public EngineObject? Icon => perkIcon;
}
