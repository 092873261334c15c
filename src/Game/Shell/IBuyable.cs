namespace Broadside.Game.Shell;

/// <summary>Anything shown in a shop: ships, officers, captains and perks. Prices are looked up by the internal name.</summary>
public interface IBuyable
{
    string VisibleName { get; }

    /// <summary>The internal (asset) name: the key of prices, saved records and store lists.</summary>
    string NoVisibleName { get; }

    string Description { get; }

    /// <summary>The resource path of the icon picture.</summary>
    string Icon { get; }
}
