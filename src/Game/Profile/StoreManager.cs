namespace Broadside.Game.Profile;

/// <summary>The shop assortments: catalogue names in offering order, filled by the price loader.</summary>
public static class StoreManager
{
    public static readonly List<string> shipsInStore = new();
    public static readonly List<string> officersInStore = new();
    public static readonly List<string> captainsInStore = new();
    public static readonly List<string> perksInStore = new();

    internal static void Clear()
    {
        shipsInStore.Clear();
        officersInStore.Clear();
        captainsInStore.Clear();
        perksInStore.Clear();
    }
}
