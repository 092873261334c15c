/*
 * Holds the game's content in static tables that the constructor fills from the resource folders,
 * so creating an instance replaces the tables for every user of the class. Officers, captains,
 * perks and purchase lots are stored as named copies, while map pages and ships are the loaded
 * objects themselves. The two CSV tables have their own static loaders, which can also run without
 * an instance. Content that breaks the stricter rules ends a load with a ContentException naming
 * the source.
 */
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Profile;

/// <summary>
/// The content catalogue: every officer, captain, ship template, perk, map page and shop lot, by asset name.
/// The officer and captain copies here are the player's live crew.
/// </summary>
public sealed class BaseGO
{
    public const string MapsFolder = "Maps/";
    public const string OfficersFolder = "Crew/Officers/";
    public const string CaptainsFolder = "Crew/Capitans/";
    public const string ShipsFolder = "Ships/";
    public const string PerksFolder = "Perks/";
    public const string PurchaseLotsFolder = "PurchasingLots/";
    public const string DailyRewardsTable = "PriceCatalogs/DailyRewardsTable";

    public static string ShipsToChangeTable = "ShipsToChange";

    public static OrderedDictionary<string, UI_MissionController> m_MapsPages = new(StringComparer.Ordinal);
    public static OrderedDictionary<string, Officer> m_Officers = new(StringComparer.Ordinal);
    public static OrderedDictionary<string, Captain> m_Captains = new(StringComparer.Ordinal);
    public static OrderedDictionary<string, SceneObject> m_Ships = new(StringComparer.Ordinal);
    public static OrderedDictionary<string, Perk> m_Perks = new(StringComparer.Ordinal);
    public static List<PurchaseLot> m_PurchaseLots = new();
    /// <summary>
    /// Maps the first column of the table to the second; a name may stand only once in the first
    /// column.
    /// </summary>
    public static OrderedDictionary<string, string> m_ShipsToChange = new(StringComparer.Ordinal);
    public static List<DailyReward> m_DailyRewards = new();

    public BaseGO()
    {
        m_DailyRewards = new List<DailyReward>();
        m_MapsPages = new(StringComparer.Ordinal);
        // The key is the name of the scene object that carries the page.
        foreach (var page in Resources.LoadAll<UI_MissionController>(MapsFolder)) m_MapsPages[page.SceneObject.Name] = page;

        m_Officers = LoadCopies<Officer>(OfficersFolder);
        m_Captains = LoadCopies<Captain>(CaptainsFolder);

        m_Ships = new(StringComparer.Ordinal);
        foreach (var obj in Resources.LoadAll(ShipsFolder))
            if (obj is SceneObject ship) m_Ships[ship.Name] = ship;

        m_Perks = new(StringComparer.Ordinal);
        foreach (var obj in Resources.LoadAll(PerksFolder))
        {
            // A foreign asset here stops the whole load, whereas LoadCopies only warns and goes
            // on. The tables filled above have already been replaced by then.
            if (obj is not Perk perk) throw NotOfKind(obj, PerksFolder, nameof(Perk));
            m_Perks[perk.Name] = perk.CloneNamed<Perk>();
        }
        // Runs once every perk is in the table, so the check gets the complete set.
        PerkContentCheck.Report(m_Perks.Values);

        m_PurchaseLots = new List<PurchaseLot>();
        foreach (var obj in Resources.LoadAll(PurchaseLotsFolder))
        {
            if (obj is not PurchaseLot lot) throw NotOfKind(obj, PurchaseLotsFolder, nameof(PurchaseLot));
            // Lots go into a list without a key, so two of the same name both stay.
            m_PurchaseLots.Add(lot.CloneNamed<PurchaseLot>());
        }

        LoadShipsToChange();
        LoadDailyRewards();
    }

    /// <summary>Empties every table, as before the first catalogue of a run is loaded.</summary>
    internal static void Clear()
    {
        // New tables are assigned instead of emptying the old ones, so code still holding an
        // earlier table keeps its contents.
        m_MapsPages = new(StringComparer.Ordinal);
        m_Officers = new(StringComparer.Ordinal);
        m_Captains = new(StringComparer.Ordinal);
        m_Ships = new(StringComparer.Ordinal);
        m_Perks = new(StringComparer.Ordinal);
        m_PurchaseLots = new();
        m_ShipsToChange = new(StringComparer.Ordinal);
        m_DailyRewards = new();
    }

    /// <summary>
    /// The catalogue's own copy of an officer that content names (an award's, a mission's): a run changes the copy,
    /// never the loaded resource that every later catalogue is copied from. The officer itself when the catalogue has none.
    /// </summary>
    public static Officer CatalogueCopy(Officer officer) =>
        m_Officers.TryGetValue(officer.Name, out var own) ? own : officer;

    public static void LoadShipsToChange()
    {
        m_ShipsToChange = new(StringComparer.Ordinal);
        var path = PriceList.Folder + ShipsToChangeTable;
        var rows = new CsvReader().ReadCSVFile(path, ',', skipHeader: true, removeQuotes: true);
        if (rows[0].Length < 2) throw new ContentException(TableFile(path), 1, null, $"the table has {rows[0].Length} column(s); it needs 2 (from, to)");
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var to = row.Length > 1 ? row[1] : "";
            if (!m_ShipsToChange.TryAdd(row[0], to))
                throw new ContentException(TableFile(path), i + 2, null, $"\"{row[0]}\" is listed twice");
        }
    }

    public static void LoadDailyRewards()
    {
        // The header is kept here, so rows[0] is the header, rewards start at index 1 and rows[i]
        // is line i + 1 of the file.
        var rows = new CsvReader().ReadCSVFile(DailyRewardsTable, ',', skipHeader: false, removeQuotes: true);
        // A row of fewer cells reads as a reward of nothing: the table must have all five columns.
        if (rows[0].Length < 5) throw new ContentException(TableFile(DailyRewardsTable), 1, null, $"the table has {rows[0].Length} column(s); it needs 5 (coins, gems, officer, ship, perk)");
        // Rows gather in a local list that is assigned only after the last one parses, so a bad
        // row leaves the previous rewards in place.
        var list = new List<DailyReward>();
        for (int i = 1; i < rows.Count; i++)
        {
            var reward = new DailyReward();
            try
            {
                reward.ReadDailyReward(rows[i]);
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                throw new ContentException(TableFile(DailyRewardsTable), i + 1, null, "coins and gems must be whole numbers");
            }
            list.Add(reward);
        }
        m_DailyRewards = list;
    }

    private static OrderedDictionary<string, T> LoadCopies<T>(string folder) where T : DataAsset
    {
        var map = new OrderedDictionary<string, T>(StringComparer.Ordinal);
        foreach (var obj in Resources.LoadAll(folder))
        {
            // Two assets of one name share a key, so the one loaded later replaces the earlier.
            if (obj is T asset) map[asset.Name] = asset.CloneNamed<T>();
            else Log.Warning($"Catalogue: \"{Describe(obj)}\" under \"{folder}\" is no {typeof(T).Name} and is left out");
        }
        return map;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the code
    /// after the type test runs only with a matching object.
    /// </summary>
    private static ContentException NotOfKind(EngineObject obj, string folder, string kind) =>
        new(Describe(obj), 1, "$", $"under \"{folder}\" a {kind} belongs, not a {obj.GetType().Name}");

    /// <summary>
    /// Falls back to the resource path when no file path is known, so an error still names the
    /// table.
    /// </summary>
    private static string TableFile(string path) => Resources.FilePath(path) ?? path;

    private static string Describe(EngineObject obj) => obj is DataAsset { SourcePath: { } p } ? p : obj.Name;
}
