namespace Broadside.Game;

/// <summary>
/// Every table of the content, read in one go before the first scene of a start, however the scene is chosen:
/// a table that cannot be read stops the start with its file and line, before any profile is read or clamped.
/// </summary>
public static class ContentTables
{
    public static void LoadAll()
    {
        PriceList.Initialize();
        BaseGO.LoadShipsToChange();
        BaseGO.LoadDailyRewards();
    }
}
