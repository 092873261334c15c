/*
 * Pins down how csv text becomes rows and how the price tables built from them answer. The first
 * tests feed small strings to CsvReader.Split; the later ones call PriceList.Initialize and
 * compare prices with fixed numbers from the authored tables, so retuning a price means changing
 * the number here too. The edges matter most: a level past the end of an upgrade record answers 0
 * or an empty key, whereas a heal price must not fall to 0, since a price of 0 can be paid with
 * any balance.
 */
using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Profile;

public sealed class CsvAndPriceTests : ProfileTestBase
{
    [Theory]
    [InlineData("a,b\nc,d\n\n", 3)]
    [InlineData("a,b\nc", 2)]
    [InlineData("a,b\r\nc,d\r\ne,f,g", 3)]
    [InlineData("\"a,b\",c\nx,y", 2)]
    public void A_line_with_another_cell_count_than_the_first_fails_with_its_line_number(string text, int line)
    {
        var ex = Assert.Throws<CsvImportException>(() => CsvReader.Split(text, ',', skipHeader: true, removeQuotes: true, source: "T"));
        Assert.Equal($"CSV Import Exception: Wrong column count in line {line}", ex.Message);
        Assert.Equal(line, ex.Line);
    }

    [Fact]
    public void Cells_lose_carriage_returns_and_one_pair_of_enclosing_quotes()
    {
        var rows = CsvReader.Split("a,b\nc,d", ',', skipHeader: true, removeQuotes: false);
        Assert.Equal(new[] { "c", "d" }, Assert.Single(rows));

        // Quotes at either end go even when unpaired ('x becomes x), while one inside a cell stays
        // (a"b). Carriage returns vanish wherever they stand, so c\r\rd becomes cd.
        rows = CsvReader.Split("\"H\",'x\r\n\"Brig\",a\"b\n'x,c\r\rd", ',', skipHeader: false, removeQuotes: true);
        Assert.Equal(new[] { "H", "x" }, rows[0]);
        Assert.Equal(new[] { "Brig", "a\"b" }, rows[1]);
        Assert.Equal(new[] { "x", "cd" }, rows[2]);

        // A final line feed ends the last line: it adds no empty row, in one column or many.
        Assert.Equal(new[] { "x" }, Assert.Single(CsvReader.Split("Name\nx\n", ',', skipHeader: true, removeQuotes: true)));
        Assert.Equal(new[] { "c", "d" }, Assert.Single(CsvReader.Split("a,b\r\nc,d\r\n", ',', skipHeader: true, removeQuotes: true)));
        // A cell that is a single quote sign is both start and end, and must come out empty
        // without an error.
        Assert.Equal(new[] { "a", "" }, CsvReader.RemoveQouteSign(new[] { "\"a\"", "'" }));
    }

    [Fact]
    public void A_missing_table_is_an_error_naming_it()
    {
        var ex = Assert.Throws<ContentException>(() => new CsvReader().ReadCSVFile("PriceCatalogs/No such table", ',', true, true));
        Assert.Contains("PriceCatalogs/No such table", ex.Message);
    }

    [Fact]
    public void The_authored_tables_answer_prices_by_name_level_and_rank()
    {
        PriceList.Initialize();
        var frigate = new ShipData();
        frigate.InitByGO(BaseGO.m_Ships["Frigate"]);
        Assert.Equal((4000, 20, 0), (PriceList.CoinsPrice(frigate), PriceList.CrystalsPrice(frigate), PriceList.WatchAdPrice(frigate)));
        Assert.Equal(800, PriceList.CoinsPrice(Officer("Rezi Cannonball")));
        Assert.Equal(1200, PriceList.CoinsPrice(BaseGO.m_Perks["5_Bombing"]));
        Assert.Equal(0, PriceList.CoinsPrice(BaseGO.m_Perks["preFPS"]));
        Assert.Equal(100, PriceList.SellByCoinsPrice(frigate));
        Assert.Equal(new[] { "Brig_player", "Schooner", "Frigate", "Galleon" }, StoreManager.shipsInStore);
        Assert.Equal("1-FirstPersonShooting", StoreManager.perksInStore[0]);
        Assert.Empty(StoreManager.captainsInStore);
        Assert.Equal(5, PriceList.captainShootingPrices!.Count);
        Assert.Equal(200, PriceList.captainShootingPrices["100"].coinsPrice);

        var up = PriceList.UpgradePrice(Officer("Bosun Kettle"));
        Assert.Equal(6, up.coinsPrices.Length);
        // Six prices cover levels 0 to 5; level 6 is one past the end and answers 0.
        Assert.Equal((0, 200, 1000, 0), (up.Coins(0), up.Coins(1), up.Coins(5), up.Coins(6)));
        Assert.Equal(2, up.Crystals(1));
        Assert.Equal(0, up.Ads(1));
        Assert.Equal(new[] { 0 }, PriceList.UpgradePrice(Resources.Load<Captain>("Crew/Capitans/Captain Marlow")!).coinsPrices);

        var cannons = PriceList.UpgradeCannonPrice(frigate);
        Assert.Equal((300, 0, "cannons_level_1"), (cannons.Coins(0), cannons.Crystals(0), cannons.KeyUiName(0)));
        // The array's length is the first index past its end, which gives an empty key.
        Assert.Equal("", cannons.KeyUiName(cannons.keys_ui_names.Length));
        Assert.Equal(250, PriceList.UpgradeSailPrice(frigate).Coins(0));

        Assert.Equal(40, PriceList.HealPriceCoins(0, 0));
        // The arguments are rank and level, both from 0. The heal prices checked in this class fit
        // 40 * (rank + 1) * (level + 1), here 40 * 3 * 6 = 720.
        Assert.Equal(3 * 40 * 6, PriceList.HealPriceCoins(2, 5));
        Assert.Equal(Officer("Old Tobiah").HealPriceCoins(), PriceList.HealPriceCoins(3, 0));
    }

    [Fact]
    public void A_heal_price_beyond_the_table_takes_its_highest_level_and_never_makes_a_heal_free()
    {
        PriceList.Initialize();
        using var log = Log.Capture();
        // Level 40 is priced like level 5, the highest one: 40 * 2 * 6 = 480. The message says 41
        // because the table's rows count levels from 1.
        Assert.Equal(2 * 40 * 6, PriceList.HealPriceCoins(1, 40));
        Assert.True(log.Contains("no row for level 41", LogLevel.Error));
        // An unknown rank gives a negative price, not 0: buying refuses a negative price, but
        // would grant a price of 0 for nothing.
        Assert.True(PriceList.HealPriceGems(7, 0) < 0);
        Assert.True(log.Contains("no table for officer rank 7", LogLevel.Error));
        PlayerData.CoinsLobbyAmount = 1000;
        Assert.False(PlayerData.BuyViaCoins(PriceList.HealPriceCoins(9, 0)));
        Assert.Equal(1000, PlayerData.CoinsLobbyAmount);
    }

    [Fact]
    public void Upgrade_records_answer_zero_beyond_their_levels()
    {
        var zero = OfficerUpgradeInfo.Zero();
        Assert.Equal((0, 0, 0), (zero.Coins(0), zero.Coins(1), zero.Coins(-1)));
        var ship = ShipItemUpgradeInfo.Zero();
        Assert.Equal(("", ""), (ship.KeyUiName(0), ship.KeyUiName(1)));
    }
}
