/*
 * Cross-checks the authored content: tables, assets and language files must load, and names used
 * in one place must exist in another. Most checks gather names from a table or asset and hand them
 * to AllIn with the catalogue's keys, so that a failure lists what is missing. Tests that need
 * prices or shop lists call PriceList.Initialize before reading them. Several expected counts and
 * names are fixed here, so a deliberate change of content has to be matched in these tests. The
 * second class applies the same idea to the texts of each language.
 */
using System.Text.RegularExpressions;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Profile;

/// <summary>Every authored table and asset loads, and every name one file uses exists where it points.</summary>
public sealed class ContentTests : ProfileTestBase
{
    /// <summary>
    /// Checks one direction only: names must be a subset of known, and extra known entries pass. To
    /// demand equal sets, call it twice with the arguments exchanged.
    /// </summary>
    private static void AllIn(IEnumerable<string> names, IReadOnlyCollection<string> known, string where)
    {
        var missing = names.Where(n => !known.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"{where} names what does not exist: {string.Join(", ", missing)}");
    }

    private static List<string[]> Table(string name) => new CsvReader().ReadCSVFile("PriceCatalogs/" + name, ',', true, true);

    [Fact]
    public void Every_file_loads_and_every_table_ends_without_a_line_feed()
    {
        Assert.NotEmpty(Resources.LoadAll(""));
        var tables = Directory.GetFiles(Path.Combine(ContentRoot.ResourcesPath, "PriceCatalogs"), "*.csv");
        // The folder must hold exactly two more csv files than PriceList.AllTables lists, so
        // adding or deleting a file without touching that list fails here.
        Assert.Equal(PriceList.AllTables.Count() + 2, tables.Length);
        foreach (var file in tables)
        {
            var text = File.ReadAllText(file);
            Assert.False(text.EndsWith('\n'), file + " ends with a line feed");
            Assert.NotEmpty(Table(Path.GetFileNameWithoutExtension(file)));
        }
        PriceList.Initialize();
        Assert.Equal(7, BaseGO.m_DailyRewards.Count);
        Assert.Equal(3, BaseGO.m_ShipsToChange.Count);
        Assert.Single(BaseGO.m_MapsPages);
        Assert.Equal(13, BaseGO.m_PurchaseLots.Count);
    }

    [Fact]
    public void Names_in_tables_match_the_catalogue()
    {
        PriceList.Initialize();
        var ships = BaseGO.m_Ships.Keys.ToList();
        var officers = BaseGO.m_Officers.Keys.ToList();
        var perks = BaseGO.m_Perks.Keys.ToList();
        AllIn(StoreManager.shipsInStore, ships, "Price - Ships");
        AllIn(StoreManager.officersInStore, officers, "Price - Officers");
        AllIn(StoreManager.perksInStore, perks, "Price - CapitanPerksAssort");
        AllIn(Table("Price - CapitanPerksCost").Select(r => r[0]), perks, "Price - CapitanPerksCost");
        AllIn(PriceList.officerUpgradePrices!.Keys, officers, "Price - OfficerLVLupCoin");
        // Together with the line above this makes the two sets equal: no column without an
        // officer, and no officer without a column.
        AllIn(officers, PriceList.officerUpgradePrices.Keys, "the officer level-up table (every officer needs a column)");
        AllIn(BaseGO.m_ShipsToChange.Keys.Concat(BaseGO.m_ShipsToChange.Values), ships, "ShipsToChange");
        // An empty cell is allowed in a reward row and means that it names no officer. Without the
        // filter, "" would be reported as a missing name; ships and perks are treated alike below.
        AllIn(BaseGO.m_DailyRewards.Select(r => r.officer_name).Where(n => n != ""), officers, "DailyRewardsTable");
        AllIn(BaseGO.m_DailyRewards.Select(r => r.ship_name).Where(n => n != ""), ships, "DailyRewardsTable");
        AllIn(BaseGO.m_DailyRewards.Select(r => r.perk_name).Where(n => n != ""), perks, "DailyRewardsTable");

        // A level without a row of its own is priced from the highest row and logged as an error,
        // so the check for a positive price alone would miss the gap. The capture turns such a
        // logged error into a failure.
        using var log = Log.Capture();
        foreach (var officer in BaseGO.m_Officers.Values)
        {
            var up = PriceList.UpgradePrice(officer);
            // Prices are indexed by level from 0, so a top level of 5 needs at least 6 entries.
            Assert.True(up.coinsPrices.Length > officer.MaxOfficerLevel, officer.Name + " has no level-up price for its top level");
            for (int level = 0; level <= officer.MaxOfficerLevel; level++)
            {
                // This writes to the catalogue's own officer, which is left at its top level when
                // the loop ends.
                officer.officerLevel = level;
                Assert.True(officer.HealPriceCoins() > 0, $"{officer.Name} level {level} has no heal price");
            }
        }
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Assets_name_what_exists_and_the_fixed_names_are_authored()
    {
        foreach (var name in new[] { "preFPS", "5_Bombing", "2_PM_Fire_EffectMaker", "AntiBulletRocket 2", "1-FirstPersonShooting", "1_AdditionalBullets" })
            Assert.True(BaseGO.m_Perks.ContainsKey(name), "missing perk " + name);
        Assert.True(BaseGO.m_Officers.ContainsKey("Rezi Cannonball"));
        Assert.True(BaseGO.m_Ships.ContainsKey("Brig_player"));
        Assert.True(BaseGO.m_Ships.Count >= 4);

        Assert.Contains(Loadout.Captain!.Name, BaseGO.m_Captains.Keys);
        AllIn(Loadout.CaptainPerks.Select(p => p.Name), BaseGO.m_Perks.Keys.ToList(), "StartLoadout");
        Assert.Contains(Loadout.InitialShip!.Name, BaseGO.m_Ships.Keys);

        foreach (var (name, ship) in BaseGO.m_Ships)
        {
            // A ship without a StatController gives a null sheet here, so it fails below with the
            // ship's name instead of a null reference.
            var sheet = ship.GetComponent<StatController>()?.stat;
            Assert.True(sheet is not null && sheet.ShipName != "" && sheet.maxBaseHP.base_v > 0, name + " needs a stat sheet with a name and health");
            Assert.NotEmpty(ship.GetComponent<ShootController>()!.ShipSides);
            Assert.NotNull(ship.GetComponent<CrewController>());
            Assert.NotNull(ship.GetComponent<TargetController>());
        }

        var missions = Resources.LoadAll<Mission>("Missions/");
        Assert.Equal(4, missions.Count);
        Assert.Contains(missions, m => m.MissionName == "Mission 1" && m.MissionType == MissionType.CoreMission);
        Assert.Contains(missions, m => m.MissionType == MissionType.BonusMission);
        foreach (var m in missions)
        {
            Assert.Equal(m.Name, m.MissionName);
            // The pattern also rejects a null table; a MaxLevel of 0 is accepted.
            Assert.True(m.table_exp is { MaxLevel: >= 0 }, m.Name + " needs an experience table");
            Assert.NotEqual("", m.ScenePath);
            AllIn(m.officersAward.Select(o => o.Name), BaseGO.m_Officers.Keys.ToList(), m.Name);
        }
        // Single throws unless there is exactly one map page, which the loading test also expects.
        var page = BaseGO.m_MapsPages.Values.Single();
        Assert.Equal(3, page.MapMarksList.Count);
        AllIn(page.MapMarksList.Select(mark => mark.Mission!.Name), missions.Select(m => m.Name).ToList(), "the map page");
        foreach (var lot in BaseGO.m_PurchaseLots)
        {
            AllIn(lot.Officers.Select(o => o.Name), BaseGO.m_Officers.Keys.ToList(), lot.Name);
            AllIn(lot.Ships.Select(s => s.Name), BaseGO.m_Ships.Keys.ToList(), lot.Name);
        }
    }

    [Fact]
    public void Catalogue_copies_are_distinct_objects_named_like_their_assets()
    {
        // The asset is loaded directly and the copy taken from the catalogue, so a change to one
        // can be looked for in the other.
        var asset = Resources.Load<Captain>("Crew/Capitans/Captain Marlow")!;
        var copy = BaseGO.m_Captains["Captain Marlow"];
        Assert.NotSame(asset, copy);
        Assert.Equal(asset.Name, copy.Name);
        // The copy gets skills that differ from the default. If the two shared their state, the
        // asset would no longer read as default below.
        copy.SetSkills(new SkillInfo(5, 5, 5, 5));
        Assert.Equal(default, asset.skills);
        var a = EngineObject.Instantiate(BaseGO.m_Ships["Schooner"]);
        var b = EngineObject.Instantiate(BaseGO.m_Ships["Schooner"]);
        Assert.NotSame(a, b);
        // A shallow copy would pass the check above and fail this one: two ships made from one
        // prefab must not share their list of sides.
        Assert.NotSame(a.GetComponent<ShootController>()!.ShipSides, b.GetComponent<ShootController>()!.ShipSides);
    }

    [Fact]
    public void No_service_key_is_built_into_the_content()
    {
        // Matches a run of exactly 32 hexadecimal digits standing alone. A longer run, such as 64
        // digits, does not match because there is no word boundary inside it.
        var key = new Regex("\\b[0-9a-fA-F]{32}\\b");
        foreach (var file in Directory.EnumerateFiles(ContentRoot.Path, "*", SearchOption.AllDirectories))
            Assert.False(key.IsMatch(File.ReadAllText(file)), file + " holds what looks like a service key");
    }
}

/// <summary>Once the language files are authored, every item name the catalogue shows must be in them.</summary>
public sealed class ContentLanguageTests : ProfileTestBase
{
    [Theory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    public void Every_shown_item_name_has_a_text(string code)
    {
        var file = Path.Combine(ContentRoot.StreamingAssetsPath, "Languages", code + ".json");
        Assert.True(File.Exists(file), $"no language file {file}");
        var doc = JsonText.Load(file);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var ui = new HashSet<string>(StringComparer.Ordinal);
        // If the root is not an object, both sets stay empty and the wanted names are reported as
        // missing.
        if (doc.Root is JObject root)
        {
            Collect(root["names"], names);
            Collect(root["ui"], ui);
        }
        // The text key differs by kind: ships use the name on their stat sheet, officers and
        // captains their catalogue key, and perks their UI_name.
        var wanted = BaseGO.m_Ships.Values.Select(s => s.GetComponent<StatController>()!.stat!.ShipName)
            .Concat(BaseGO.m_Officers.Keys).Concat(BaseGO.m_Captains.Keys)
            .Concat(BaseGO.m_Perks.Values.Select(p => p.UI_name));
        var missing = wanted.Where(k => !names.Contains(k)).ToList();
        Assert.True(missing.Count == 0, $"{file}: no name for {string.Join(", ", missing)}");
        PriceList.Initialize();
        // Only the "default" entries of the cannon and sail tables are checked, against the "ui"
        // section instead of "names".
        var keys = PriceList.shipCannonsUpgradePrices!["default"].keys_ui_names.Concat(PriceList.shipSailsUpgradePrices!["default"].keys_ui_names);
        var missingUi = keys.Where(k => !ui.Contains(k)).ToList();
        Assert.True(missingUi.Count == 0, $"{file}: no interface text for {string.Join(", ", missingUi)}");
    }

    private static void Collect(JNode? node, HashSet<string> into)
    {
        // A missing or differently shaped section adds nothing and does not throw, so the caller's
        // assertion reports the absent keys. Items without a string "key" are passed over in the
        // same way.
        if (node is not JArray a) return;
        foreach (var item in a.Items)
            if (item is JObject o && o["key"] is JValue { Kind: JKind.String } k) into.Add(k.Text);
    }
}
