/*
 * Loads the game's prices from CSV tables into static maps and answers price questions from them.
 * Initialize loads each group whose field is still null, and the price lookups call it on first
 * use; Reset empties the fields so that the next lookup loads again. Loading is strict: a
 * duplicate name, a missing level or a cell that is not a whole number throws a ContentException
 * with table and line. Lookups are lenient: an item or upgrade level without an entry costs 0,
 * while a heal that cannot be priced gives the negative NoPrice. Loading the main catalogue also
 * fills the StoreManager lists.
 */
using System.Globalization;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

public sealed class PriceInfo
{
    public int coinsPrice;
    public int crystalsPrice;
    /// <summary>
    /// Tables read by LoadInfo have no column for this, so it is 0 for their entries.
    /// </summary>
    public int watchAdPrice;

    public PriceInfo(int coinsPrice, int crystalsPrice, int watchAdPrice)
    {
        this.coinsPrice = coinsPrice;
        this.crystalsPrice = crystalsPrice;
        this.watchAdPrice = watchAdPrice;
    }
}

/// <summary>Officer level-up prices indexed by level: the entry at level r is the price of reaching r.</summary>
public sealed class OfficerUpgradeInfo
{
    /// <summary>
    /// For a loaded officer, entry 0 belongs to the header line and stays 0; Coins(1) reads the
    /// first data row.
    /// </summary>
    public int[] coinsPrices = Array.Empty<int>();
    public int[] crystalPrices = Array.Empty<int>();
    /// <summary>
    /// Left empty by LoadOfficerUpgrades, so Ads gives 0 for a loaded officer at any level.
    /// </summary>
    public int[] watchPrices = Array.Empty<int>();

    public int Coins(int level) => At(coinsPrices, level);

    public int Crystals(int level) => At(crystalPrices, level);

    public int Ads(int level) => At(watchPrices, level);

    /// <summary>
    /// Stands in for an officer without a price column, so callers get prices of 0 instead of null.
    /// </summary>
    public static OfficerUpgradeInfo Zero() => new() { coinsPrices = new[] { 0 }, crystalPrices = new[] { 0 }, watchPrices = new[] { 0 } };

    /// <summary>
    /// A level outside the array gives 0 instead of throwing: with prices 0, 50, 80, level 2 gives
    /// 80 and level 3 gives 0. A result of 0 can therefore also mean that no price is listed.
    /// </summary>
    internal static int At(int[] a, int level) => level >= 0 && level < a.Length ? a[level] : 0;
}

/// <summary>Cannon or sail upgrade prices indexed by the current upgrade level.</summary>
public sealed class ShipItemUpgradeInfo
{
    public int[] coinsPrices = Array.Empty<int>();
    public int[] crystalPrices = Array.Empty<int>();
    public int[] watchPrices = Array.Empty<int>();
    /// <summary>
    /// Runs parallel to the price arrays: the same index is the same level. KeyUiName gives an
    /// empty text outside the range.
    /// </summary>
    public string[] keys_ui_names = Array.Empty<string>();

    public int Coins(int level) => OfficerUpgradeInfo.At(coinsPrices, level);

    public int Crystals(int level) => OfficerUpgradeInfo.At(crystalPrices, level);

    public int Ads(int level) => OfficerUpgradeInfo.At(watchPrices, level);

    public string KeyUiName(int level) => level >= 0 && level < keys_ui_names.Length ? keys_ui_names[level] : "";

    /// <summary>
    /// The last resort of ShipItem, when the map has neither the ship nor the default entry.
    /// </summary>
    public static ShipItemUpgradeInfo Zero() => new() { coinsPrices = new[] { 0 }, crystalPrices = new[] { 0 }, watchPrices = new[] { 0 }, keys_ui_names = new[] { "" } };
}

/// <summary>Every price of the game, read once from the tables under "PriceCatalogs/".</summary>
public static class PriceList
{
    public const string Folder = "PriceCatalogs/";
    public const string ShipsTable = "Price - Ships";
    public const string OfficersTable = "Price - Officers";
    public const string CapitanPerksCostTable = "Price - CapitanPerksCost";
    public const string CapitanPerksAssortTable = "Price - CapitanPerksAssort";
    public const string CapitanShootingTable = "Price - Capitan_Shooting";
    public const string CapitanBoardingTable = "Price - Capitan_Boarding";
    public const string CapitanLeadershipTable = "Price - Capitan_Leadership";
    public const string CapitanNavigationTable = "Price - Capitan_Navigation";
    public const string OfficerLevelUpCoinTable = "Price - OfficerLVLupCoin";
    public const string OfficerLevelUpDiamondsTable = "Price - OfficerLVLupDiamonds";
    public const string CannonsTable = "Price - CannonsPrice";
    public const string SailsTable = "Price - SailsPrice";
    /// <summary>
    /// Key under which the cannon and sail tables are stored; ShipItem falls back to it for a ship
    /// without an entry of its own.
    /// </summary>
    public const string DefaultKey = "default";
    public const int SellPrice = 100;

    /// <summary>
    /// The position in this array is the officer rank given to HealPrice: rank 0 uses the "R_1"
    /// table. Changing the order changes the prices of the ranks.
    /// </summary>
    public static readonly string[] HealTables =
    {
        "Price - R_1_OfficerHealPrice", "Price - R_2_OfficerHealPrice", "Price - R_3_OfficerHealPrice", "Price - R_4_OfficerHealPrice",
    };

    /// <summary>Every table name that the price loader reads.</summary>
    public static IEnumerable<string> AllTables => new[]
    {
        ShipsTable, OfficersTable, CapitanPerksCostTable, CapitanPerksAssortTable, CapitanShootingTable, CapitanBoardingTable,
        CapitanLeadershipTable, CapitanNavigationTable, OfficerLevelUpCoinTable, OfficerLevelUpDiamondsTable, CannonsTable, SailsTable,
    }.Concat(HealTables);

    /// <summary>
    /// Null means not loaded yet. Ships, officers and captain perks share this one map, so a name
    /// may occur only once across their three tables.
    /// </summary>
    public static Dictionary<string, PriceInfo>? priceCatalog;
    /// <summary>
    /// The four captain maps are loaded together with priceCatalog and have no loading of their own
    /// on first use; Initialize must have run before they are read.
    /// </summary>
    public static Dictionary<string, PriceInfo>? captainShootingPrices;
    public static Dictionary<string, PriceInfo>? captainBoardingPrices;
    public static Dictionary<string, PriceInfo>? captainLeadershipPrices;
    public static Dictionary<string, PriceInfo>? captainNavigationPrices;
    public static Dictionary<string, OfficerUpgradeInfo>? officerUpgradePrices;
    public static Dictionary<string, ShipItemUpgradeInfo>? shipCannonsUpgradePrices;
    public static Dictionary<string, ShipItemUpgradeInfo>? shipSailsUpgradePrices;
    /// <summary>
    /// The list index is the officer rank; the keys of each map are level numbers as text, starting
    /// at "1".
    /// </summary>
    public static List<Dictionary<string, PriceInfo>>? officerHealPrice;

    /// <summary>Forgets every table (tests and benchmarks load them again).</summary>
    public static void Reset()
    {
        // Initialize tests priceCatalog alone for the first group, so setting it to null reloads
        // the four captain maps and the store lists as well.
        priceCatalog = captainShootingPrices = captainBoardingPrices = captainLeadershipPrices = captainNavigationPrices = null;
        officerUpgradePrices = null;
        shipCannonsUpgradePrices = shipSailsUpgradePrices = null;
        officerHealPrice = null;
        StoreManager.Clear();
    }

    /// <summary>Loads every table group whose map is not loaded yet.</summary>
    public static void Initialize()
    {
        if (priceCatalog is null)
        {
            // The maps are built in locals and published only after every table of the group was
            // read. If a table throws, priceCatalog stays null and the next call starts the group
            // again.
            var catalog = new Dictionary<string, PriceInfo>(StringComparer.Ordinal);
            // An earlier attempt that threw may have left names in the store lists; without
            // clearing, they would be listed twice.
            StoreManager.Clear();
            LoadInfo(ShipsTable, catalog, StoreManager.shipsInStore);
            LoadInfo(OfficersTable, catalog, StoreManager.officersInStore);
            // No name list is passed here: the perks on sale come from the assortment table read
            // next, not from the cost table.
            LoadInfo(CapitanPerksCostTable, catalog);
            // Only the first cell, the perk name, is used.
            foreach (var row in Read(CapitanPerksAssortTable, skipHeader: true)) StoreManager.perksInStore.Add(row[0]);
            var shooting = new Dictionary<string, PriceInfo>(StringComparer.Ordinal);
            var boarding = new Dictionary<string, PriceInfo>(StringComparer.Ordinal);
            var leadership = new Dictionary<string, PriceInfo>(StringComparer.Ordinal);
            var navigation = new Dictionary<string, PriceInfo>(StringComparer.Ordinal);
            LoadInfo(CapitanShootingTable, shooting);
            LoadInfo(CapitanBoardingTable, boarding);
            LoadInfo(CapitanLeadershipTable, leadership);
            LoadInfo(CapitanNavigationTable, navigation);
            (captainShootingPrices, captainBoardingPrices, captainLeadershipPrices, captainNavigationPrices) = (shooting, boarding, leadership, navigation);
            // Set last, since this field marks the whole group as loaded.
            priceCatalog = catalog;
        }
        // Each group below has its own null check, so a failure in one does not make the groups
        // loaded before it be read again.
        officerUpgradePrices ??= LoadOfficerUpgrades();
        // The single table goes under the default key, so every ship gets the same prices unless
        // an entry for its VisibleName is added.
        shipCannonsUpgradePrices ??= new Dictionary<string, ShipItemUpgradeInfo>(StringComparer.Ordinal) { [DefaultKey] = LoadShipItem(CannonsTable) };
        shipSailsUpgradePrices ??= new Dictionary<string, ShipItemUpgradeInfo>(StringComparer.Ordinal) { [DefaultKey] = LoadShipItem(SailsTable) };
        if (officerHealPrice is null)
        {
            var list = new List<Dictionary<string, PriceInfo>>();
            foreach (var t in HealTables)
            {
                var map = new Dictionary<string, PriceInfo>(StringComparer.Ordinal);
                var levels = new List<string>();
                LoadInfo(t, map, levels);
                // Prices are looked up by level: a level left out would make its heal fall back to another's price.
                for (int i = 0; i < levels.Count; i++) CheckLevel(t, i + 2, levels[i], i + 1);
                list.Add(map);
            }
            // Published only when the tables of all ranks are complete, so HealPrice cannot see a
            // shorter list.
            officerHealPrice = list;
        }
    }

    /// <summary>Reads a name, coins, crystals table into the map (watch-a-video price 0) and appends each name to the list.</summary>
    public static void LoadInfo(string tableName, Dictionary<string, PriceInfo> map, List<string>? names = null)
    {
        var rows = Read(tableName, skipHeader: true);
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            int line = r + 2;
            var key = Cell(row, 0, tableName, line);
            var info = new PriceInfo(Number(row, 1, tableName, line), Number(row, 2, tableName, line), 0);
            // The map may already hold names from other tables, so this also refuses a name that
            // two tables of the shared catalogue both list.
            if (!map.TryAdd(key, info)) throw Bad(tableName, line, $"the name \"{key}\" is listed twice");
            names?.Add(key);
        }
    }

    /// <summary>
    /// An item missing from the catalogue costs 0 here, unlike a heal, which gives NoPrice.
    /// </summary>
    public static int CoinsPrice(IBuyable item) => Item(item)?.coinsPrice ?? 0;

    public static int CrystalsPrice(IBuyable item) => Item(item)?.crystalsPrice ?? 0;

    public static int WatchAdPrice(IBuyable item) => Item(item)?.watchAdPrice ?? 0;

    /// <summary>
    /// The sale price is the same for everything; the item is not looked at.
    /// </summary>
    public static int SellByCoinsPrice(IBuyable item) => SellPrice;

    public static ShipItemUpgradeInfo UpgradeCannonPrice(ShipData ship)
    {
        // Initialize loads every missing group, not just this one, so the first lookup can throw
        // for a mistake in another table.
        if (shipCannonsUpgradePrices is null) Initialize();
        return ShipItem(shipCannonsUpgradePrices!, ship);
    }

    public static ShipItemUpgradeInfo UpgradeSailPrice(ShipData ship)
    {
        if (shipSailsUpgradePrices is null) Initialize();
        return ShipItem(shipSailsUpgradePrices!, ship);
    }

    public static OfficerUpgradeInfo UpgradePrice(OfficerBase officer)
    {
        if (officerUpgradePrices is null) Initialize();
        // Matched by the officer's Name against the header of the coin table, with case counting.
        return officerUpgradePrices!.TryGetValue(officer.Name, out var info) ? info : OfficerUpgradeInfo.Zero();
    }

    /// <summary>
    /// NoPrice comes back when the rank has no table or its table lists no level; a listed price is
    /// passed on unchanged.
    /// </summary>
    public static int HealPriceCoins(int rank, int level) => HealPrice(rank, level)?.coinsPrice ?? NoPrice;

    public static int HealPriceGems(int rank, int level) => HealPrice(rank, level)?.crystalsPrice ?? NoPrice;

    /// <summary>The price of something that cannot be priced: negative, so that every purchase of it is refused.</summary>
    public const int NoPrice = -1;

    /// <summary>
    /// The heal price of the rank's table under level + 1. A level beyond the table takes its highest listed
    /// level's price, with an error in the log: a missing row must never make a heal free.
    /// </summary>
    private static PriceInfo? HealPrice(int rank, int level)
    {
        if (officerHealPrice is null) Initialize();
        var tables = officerHealPrice!;
        if (rank < 0 || rank >= tables.Count)
        {
            Log.Error($"Heal price: no table for officer rank {rank}");
            return null;
        }
        var map = tables[rank];
        // Levels count from 0 here but from 1 in the table: level 0 looks up "1".
        var key = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (map.TryGetValue(key, out var info)) return info;
        PriceInfo? best = null;
        // The lowest int, so that the first level found replaces it. In a table of levels 1 to 5,
        // officer level 7 looks up "8", finds nothing and ends with the price of level 5.
        int bestLevel = int.MinValue;
        foreach (var (k, v) in map)
        {
            if (int.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) && l > bestLevel)
            {
                bestLevel = l;
                best = v;
            }
        }
        // Best is null only when no key of the map was a number, as in a table without data rows.
        Log.Error(best is null
            ? $"Heal price: the table \"{HealTables[rank]}\" lists no level; officer level {level} cannot be healed"
            : $"Heal price: the table \"{HealTables[rank]}\" has no row for level {key}; the price of level {bestLevel} is used");
        return best;
    }

    private static PriceInfo? Item(IBuyable item)
    {
        if (priceCatalog is null) Initialize();
        // Cannot be null at this point: Initialize either sets the catalogue or throws. The key is
        // NoVisibleName, not the name shown to the player.
        return priceCatalog!.TryGetValue(item.NoVisibleName, out var info) ? info : null;
    }

    /// <summary>
    /// Tries the ship's VisibleName first, then the default entry, then zero prices, so the result
    /// is never null.
    /// </summary>
    private static ShipItemUpgradeInfo ShipItem(Dictionary<string, ShipItemUpgradeInfo> map, ShipData ship) =>
        map.TryGetValue(ship.VisibleName, out var info) || map.TryGetValue(DefaultKey, out info) ? info : ShipItemUpgradeInfo.Zero();

    private static List<string[]> Read(string tableName, bool skipHeader) =>
        new CsvReader().ReadCSVFile(Folder + tableName, ',', skipHeader, removeQuotes: true);

    /// <summary>Officer columns of the coin table (header: a label, then officer names); the crystal table is read by position.</summary>
    private static Dictionary<string, OfficerUpgradeInfo> LoadOfficerUpgrades()
    {
        // The header is kept because it carries the officer names. Index r is therefore both the
        // level and, plus one, the line number.
        var coins = Read(OfficerLevelUpCoinTable, skipHeader: false);
        var crystals = Read(OfficerLevelUpDiamondsTable, skipHeader: false);
        int rowCount = coins.Count;
        // Both tables are read with the same row index, so the crystal table must be at least as
        // long; extra crystal rows are ignored.
        if (crystals.Count < rowCount)
            throw Bad(OfficerLevelUpDiamondsTable, crystals.Count, $"the table has {crystals.Count} lines; it needs as many as \"{OfficerLevelUpCoinTable}\" ({rowCount})");
        var result = new Dictionary<string, OfficerUpgradeInfo>(StringComparer.Ordinal);
        // An empty coin table gives an empty map, and UpgradePrice then answers with zero prices
        // for every officer.
        if (rowCount == 0) return result;
        var header = coins[0];
        // Starts at 1 because column 0 holds the level label, not an officer.
        for (int i = 1; i < header.Length; i++)
        {
            // Sized with the header line included, so that a level can be used as the index
            // without an offset.
            var info = new OfficerUpgradeInfo { coinsPrices = new int[rowCount], crystalPrices = new int[rowCount], watchPrices = Array.Empty<int>() };
            for (int r = 1; r < rowCount; r++)
            {
                // The level cells are shared by all officer columns, so checking them during the
                // first column is enough.
                if (i == 1)
                {
                    CheckLevel(OfficerLevelUpCoinTable, r + 1, Cell(coins[r], 0, OfficerLevelUpCoinTable, r + 1), r);
                    CheckLevel(OfficerLevelUpDiamondsTable, r + 1, Cell(crystals[r], 0, OfficerLevelUpDiamondsTable, r + 1), r);
                }
                info.coinsPrices[r] = Number(coins[r], i, OfficerLevelUpCoinTable, r + 1);
                // Uses the column number of the coin table; the crystal header is not compared.
                // Both tables must keep their officers in the same order, or an officer gets
                // another's crystal prices.
                info.crystalPrices[r] = Number(crystals[r], i, OfficerLevelUpDiamondsTable, r + 1);
            }
            if (!result.TryAdd(header[i], info)) throw Bad(OfficerLevelUpCoinTable, 1, $"the officer \"{header[i]}\" is listed twice");
        }
        return result;
    }

    /// <summary>A cannon or sail table: per data row coins, crystals, watch-a-video price and the level's text key.</summary>
    private static ShipItemUpgradeInfo LoadShipItem(string tableName)
    {
        var rows = Read(tableName, skipHeader: true);
        int n = rows.Count;
        // All four arrays have one entry per data row, so each index is valid in all of them.
        var info = new ShipItemUpgradeInfo { coinsPrices = new int[n], crystalPrices = new int[n], watchPrices = new int[n], keys_ui_names = new string[n] };
        for (int k = 0; k < n; k++)
        {
            // Row k is the price of upgrade level k: a row left out would shift every later price by one level.
            CheckLevel(tableName, k + 2, Cell(rows[k], 0, tableName, k + 2), k);
            info.coinsPrices[k] = Number(rows[k], 1, tableName, k + 2);
            info.crystalPrices[k] = Number(rows[k], 2, tableName, k + 2);
            info.watchPrices[k] = Number(rows[k], 3, tableName, k + 2);
            info.keys_ui_names[k] = Cell(rows[k], 4, tableName, k + 2);
        }
        return info;
    }

    /// <summary>The level cell of a row must be the level the row stands for.</summary>
    private static void CheckLevel(string tableName, int line, string cell, int level)
    {
        // Compares numbers, not texts. If level 3 is due and the cell says "4", the error reports
        // that the row of level 3 is missing.
        if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v == level) return;
        throw Bad(tableName, line, $"the row of level {level} is missing (this row says \"{cell}\")");
    }

    private static string Cell(string[] row, int index, string tableName, int line)
    {
        // Guards against rows shorter than expected; the message counts cells from 1, so index 2
        // is reported as cell 3.
        if (index >= row.Length) throw Bad(tableName, line, $"no cell {index + 1}");
        return row[index];
    }

    private static int Number(string[] row, int index, string tableName, int line)
    {
        var text = Cell(row, index, tableName, line);
        // Accepts digits with an optional leading sign, whatever the system language. "250" and
        // "-1" pass; "2.5" and "1,000" are refused.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw Bad(tableName, line, $"cell {index + 1}: \"{text}\" is not a whole number");
    }

    /// <summary>A table that cannot be used: a content error naming its file and line.</summary>
    private static ContentException Bad(string tableName, int line, string reason) =>
        new(Resources.FilePath(Folder + tableName) ?? Folder + tableName, line, null, reason);
}
