/*
 * Follows the player's money through the static amounts of PlayerData: earned in a stage, moved to
 * the run, and finally paid into the lobby, where it can be spent. Raising the stage coins also
 * feeds experience, measured against MissionController.table_experience, so each test that depends
 * on levels sets that table before adding coins. Start comes first in each test, ahead of the
 * amounts it sets.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Profile;

public sealed class CurrencyTests : ProfileTestBase
{
    [Fact]
    public void Coins_give_experience_with_at_most_one_level_up_per_rise()
    {
        Start();
        MissionController.table_experience = Table(10, 20);
        // Level 0 needs 10, so 35 coins give level 1 with 35 - 10 = 25 left. That already covers
        // the 20 of the next level, but one rise grants only one level.
        PlayerData.CoinsStageAmount += 35;
        Assert.Equal((1, 25f, 1), (PlayerData.stageLevelExperience, PlayerData.stageUIexp, PlayerData.stageCountLevelUp));
        // The next rise, however small, grants the waiting level: 25 + 1 - 20 = 6.
        PlayerData.CoinsStageAmount += 1;
        Assert.Equal((2, 6f, 2), (PlayerData.stageLevelExperience, PlayerData.stageUIexp, PlayerData.stageCountLevelUp));
        // The table has no third entry, so experience piles up (6 + 100 = 106) without another
        // level.
        PlayerData.CoinsStageAmount += 100;
        Assert.Equal((2, 106f, 2), (PlayerData.stageLevelExperience, PlayerData.stageUIexp, PlayerData.stageCountLevelUp));
        // Lowering the amount changes the coins alone; level and experience are not taken back.
        PlayerData.CoinsStageAmount = 3;
        Assert.Equal((3, 2, 106f), (PlayerData.CoinsStageAmount, PlayerData.stageLevelExperience, PlayerData.stageUIexp));
    }

    [Fact]
    public void Without_an_experience_table_coins_give_no_level_up()
    {
        Start();
        MissionController.table_experience = null;
        PlayerData.CoinsStageAmount += 500;
        Assert.Equal((0, 500f, 0), (PlayerData.stageLevelExperience, PlayerData.stageUIexp, PlayerData.stageCountLevelUp));
        Assert.Equal(0f, PlayerData.CurrentMaxExperience());
        // An empty table behaves like none: a needed experience of 0 must not count as already
        // reached.
        MissionController.table_experience = Table();
        PlayerData.CoinsStageAmount += 5;
        Assert.Equal(0, PlayerData.stageCountLevelUp);
    }

    [Fact]
    public void Amounts_climb_from_stage_to_run_to_lobby_and_a_loss_drops_all_but_the_coins()
    {
        Start();
        PlayerData.CoinsLobbyAmount = 100;
        PlayerData.DiamondsLobbyAmount = 10;
        // The first level needs 1000, so the 30 coins below cause no level-up and remain whole as
        // experience.
        MissionController.table_experience = Table(1000);
        PlayerData.CoinsStageAmount += 30;
        PlayerData.DiamondsStageAmount += 2;
        PlayerData.DiamondsStageAmount_UpWindow += 1;
        PlayerData.MapPartsStageAmount += 1;
        PlayerData.OfficersAwardStageAmount.Add(Officer("Bosun Kettle"));
        PlayerData.AcceptStageReward();
        Assert.Equal((30, 2, 1, 1), (PlayerData.CoinsRuntimeAmount, PlayerData.DiamondsRuntimeAmount, PlayerData.DiamondsRuntimeAmount_UpWindow, PlayerData.MapPartsRuntimeAmount));
        Assert.Equal((0, 0, 0, 0), (PlayerData.CoinsStageAmount, PlayerData.DiamondsStageAmount, PlayerData.DiamondsStageAmount_UpWindow, PlayerData.MapPartsStageAmount));
        Assert.Single(PlayerData.OfficerAwardRuntimeAmount);
        Assert.Empty(PlayerData.OfficersAwardStageAmount);
        // Accepting empties the stage's amounts but not its experience, which is carried into the
        // run and still shown for the stage.
        Assert.Equal((30f, 30f), (PlayerData.stageUIexp, PlayerData.runtimeUIexp));

        // The stage is empty by now, so accepting again must add nothing: 30, not 60.
        PlayerData.AcceptStageReward();
        Assert.Equal(30, PlayerData.CoinsRuntimeAmount);

        // Only coins reach the lobby, 100 + 30 = 130. The run's 2 diamonds are dropped and the
        // lobby keeps its 10.
        PlayerData.AcceptCoinsMissionReward();
        PlayerData.ClearMissionReward();
        Assert.Equal((130, 10), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        Assert.Equal((0, 0, 0, 0, 0f, 0), (PlayerData.CoinsRuntimeAmount, PlayerData.DiamondsRuntimeAmount, PlayerData.MapPartsRuntimeAmount,
            PlayerData.stageLevelExperience, PlayerData.runtimeUIexp, PlayerData.stageCountLevelUp));
        Assert.Empty(PlayerData.OfficerAwardRuntimeAmount);
    }

    /// <summary>
    /// A balance equal to the price is enough, and a price of 0 succeeds without changing anything.
    /// A price of -10 is refused; simply subtracting it would raise 50 to 60.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(50, 0, true, 50)]
    [InlineData(50, -10, false, 50)]
    public void Spending_deducts_only_a_covered_non_negative_price(int balance, int cost, bool ok, int after)
    {
        Start();
        PlayerData.CoinsLobbyAmount = balance;
        PlayerData.DiamondsLobbyAmount = balance;
        using var log = Log.Capture();
        Assert.Equal(ok, PlayerData.BuyViaCoins(cost));
        Assert.Equal(ok, PlayerData.BuyViaCrystals(cost));
        Assert.Equal((after, after), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        // The error belongs to negative prices only; being short of money, as with 99 against 100,
        // must not log it.
        Assert.Equal(cost < 0, log.Contains("negative price", LogLevel.Error));
    }
}
