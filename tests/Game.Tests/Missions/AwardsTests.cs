/*
 * Checks how awards are merged, scaled, compared, shared out and paid. Awards.SumListAwards and
 * CalcMultiplier are tested on plain lists from LootKit, while the stage tests let
 * LevelController.DistributionAwards split its m_Awards over the enabled LootController holders.
 * The boarding tests then follow awards into PlayerData's stage amounts, or into a holder's
 * ownAwards when the ship is sunk. Holders register themselves in a shared list, so the order in
 * which a test creates them decides who gets the remainder.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Missions;

public sealed class AwardsTests : MissionFixture
{
    [Fact]
    public void MergingKeepsOneRecordPerAwardClass_WithTheFirstAsset_AndLeavesTheInputsAlone()
    {
        Coin a = LootKit.Award<Coin>(), b = LootKit.Award<Coin>();
        var diamond = LootKit.Award<Diamond>();
        var first = LootKit.List((a, 3), (diamond, 1));
        var second = LootKit.List((b, 2));

        var sum = Awards.SumListAwards(first, second);

        Assert.Equal(2, sum.Count);
        // Coins merge by class, not by instance: 3 of a and 2 of b become one record of 5 that
        // keeps a as its asset.
        Assert.Same(a, sum[0].award);
        Assert.Equal(5, sum[0].count);
        Assert.Same(diamond, sum[1].award);
        Assert.Equal((3, 2), (first[0].count, second[0].count));
        // Even a record with nothing to merge is copied, so changing the sum cannot reach back
        // into the input lists.
        Assert.NotSame(first[1], sum[1]);
    }

    [Fact]
    public void TwoOfficersMergeIntoTheFirst_WhoIsGrantedOnce()
    {
        Officer x = new() { Name = "X" }, y = new() { Name = "Y" };
        var merged = Awards.SumListAwards(LootKit.List((new OfficerAward { officer = x }, 1)), LootKit.List((new OfficerAward { officer = y }, 1)));

        var record = Assert.Single(merged);
        Assert.Equal(2, record.count);
        // The merged count is 2, but only X is granted, and once: an officer is a person, not a
        // quantity.
        record.award!.Adding(null, record.count);
        Assert.Equal(new[] { x }, PlayerData.OfficersAwardStageAmount);
    }

    [Fact]
    public void AnOfficerWonInABoarding_IsTheCatalogueCopy_AndTheNextCatalogueFindsItFree()
    {
        var award = Resources.Load<OfficerAward>("Awards/A_Officer_Rezi Cannonball")!;
        var loot = new SceneObject("Prize").AddComponent<LootController>();
        loot.boardingAwards = LootKit.List((award, 1));

        loot.AddingBoardingAwards(new SceneObject("Player"));

        // The award's officer is looked up by name in the catalogue, and that entry is what joins
        // the crew; the loaded asset must keep isCapture false because later catalogues are copied
        // from it.
        var copy = BaseGO.m_Officers["Rezi Cannonball"];
        Assert.Equal(new[] { copy }, PlayerData.OfficersAwardStageAmount);
        Assert.True(copy.isCapture, "the crew's copy is the captive one");
        Assert.False(award.officer!.isCapture, "the loaded officer every catalogue copies from was changed by the run");
        // Constructing a BaseGO refills the static catalogue, which is why the lookup after it
        // sees a new officer.
        _ = new BaseGO();
        Assert.False(BaseGO.m_Officers["Rezi Cannonball"].isCapture, "a later catalogue starts with a captive officer");
    }

    /// <summary>
    /// The share is cut toward zero before it is added: 7 * 0.5 = 3.5 adds 3, and 7 * -0.5 = -3.5
    /// takes away 3, leaving 4 where rounding down would leave 3. A share below one, 3 * 0.2 = 0.6,
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(7, 0.5f, 10)]
    [InlineData(7, 0f, 7)]
    [InlineData(7, -0.5f, 4)]
    [InlineData(3, 0.2f, 3)]
    public void TheMultiplierAddsTheWholePartOfItsShare(int count, float multiplier, int expected)
    {
        var record = new Awards(LootKit.Award<Coin>(), count);
        record.CalcMultiplier(multiplier);
        Assert.Equal(expected, record.count);
    }

    [Fact]
    public void ListsAreEqualWhateverTheirOrder_ButNotOfOtherSizes()
    {
        Coin coin = LootKit.Award<Coin>();
        var diamond = LootKit.Award<Diamond>();
        // The coin on the right comes from a separate Award call, so equality rests on award class
        // and count and not on the same asset.
        Assert.True(LootKit.List((coin, 2), (diamond, 1)).isEqually_Awards(LootKit.List((diamond, 1), (LootKit.Award<Coin>(), 2))));
        Assert.False(LootKit.List((coin, 2)).isEqually_Awards(LootKit.List((coin, 2), (diamond, 1))));
        Assert.False(LootKit.List((coin, 2)).isEqually_Awards(LootKit.List((coin, 3))));
    }

    /// <summary>
    /// Each holder gets the whole quotient and the first ones take one more until the remainder is
    /// gone: 7 over 3 gives 2 each with 1 left, hence 3, 2, 2.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 3, 2, 2 })]
    [InlineData(2, new[] { 1, 1, 0 })]
    [InlineData(0, new[] { 0, 0, 0 })]
    [InlineData(6, new[] { 2, 2, 2 })]
    public void TheStagePoolIsSplitOverTheHoldersInRegistryOrder(int coins, int[] shares)
    {
        var holders = Enumerable.Range(0, 3).Select(i => LootKit.Holder("H" + i, new System.Numerics.Vector3(i, 0, 0))).ToList();
        var stage = new SceneObject("Stage").AddComponent<LevelController>();
        var coin = LootKit.Award<Coin>();
        stage.m_Awards.Add(new Awards(coin, coins));
        stage.m_Awards.Add(new Awards(LootKit.Award<Diamond>(), 1));

        stage.DistributionAwards();

        Assert.Equal(shares, holders.Select(h => h.partAwards.Where(a => a.award is Coin).Sum(a => a.count)));
        Assert.Equal(new[] { 1, 0, 0 }, holders.Select(h => h.partAwards.Where(a => a.award is Diamond).Sum(a => a.count)));
        Assert.All(holders, h => Assert.True(h.partAwards.Count(a => a.award is Coin) <= 1, "one record per class"));
        // Nothing may be lost or invented by the split: the loot still held adds up to the stage's
        // pool.
        Assert.Equal(coins, LootController.RemainsLoot().Where(a => a.award is Coin).Sum(a => a.count));
    }

    [Fact]
    public void AStageWithoutHoldersSaysSo_AndADisabledHolderTakesNoShare()
    {
        var stage = new SceneObject("Stage").AddComponent<LevelController>();
        stage.m_Awards.Add(new Awards(LootKit.Award<Coin>(), 5));
        // No holder takes the 5 coins here, and they stay in the stage's pool; the second call
        // below hands them all to the one enabled holder.
        stage.DistributionAwards();
        Assert.True(Logs.Contains(LevelController.NoLootHoldersMessage));

        var off = LootKit.Holder("Off", default);
        off.Enabled = false;
        var on = LootKit.Holder("On", default);
        stage.DistributionAwards();
        Assert.Empty(off.partAwards);
        Assert.Equal(5, on.partAwards.Single().count);
    }

    [Fact]
    public void ASecondHolderInOneTreeIsRemoved_TheFirstStays()
    {
        var root = new SceneObject("Ship");
        // The tree is kept inactive until both holders are attached, so they start together when
        // the root is switched on.
        root.SetActive(false);
        var child = new SceneObject("Mast");
        child.Transform.SetParent(root.Transform, false);
        var first = root.AddComponent<LootController>();
        child.AddComponent<LootController>();
        root.SetActive(true);
        Host.Step();

        Assert.Equal(new[] { first }, LootController.m_LootObjects);
        Assert.True(Logs.Contains(LootController.ExtraHolderMessage + root));
    }

    [Fact]
    public void ACapturedShipPaysItsBoardingAwardsAtOnce_WithoutMultiplierOrHealing_AndASunkOneDropsThemInItsChest()
    {
        StartKitMission(0, false, new StageLayout());
        // A coin bonus of 1 would turn the 20 boarding coins into 40 if it were applied; the 20
        // expected below shows that it is not.
        PlayerShip.GetComponent<StatController>()!.setAdditionalCoinsMultiplier(1f);
        var officer = new Officer { Name = "X" };
        var holder = LootKit.Holder("Prize", new System.Numerics.Vector3(10, 0, 30));
        holder.boardingAwards = LootKit.List((new OfficerAward { officer = officer }, 1), (LootKit.Award<Coin>(), 20), (LootKit.Award<HealingAward>(), 10));

        holder.AddingBoardingAwards(PlayerShip);

        Assert.Equal(20, PlayerData.CoinsStageAmount);
        Assert.True(officer.isCapture);
        Assert.Equal(new[] { officer }, PlayerData.OfficersAwardStageAmount);
        Assert.Empty(holder.ownAwards);

        var sunk = LootKit.Holder("Sunk", default);
        sunk.ownAwards = LootKit.List((LootKit.Award<Coin>(), 5));
        sunk.boardingAwards = LootKit.List((LootKit.Award<Coin>(), 20));
        sunk.AddBoarding();
        // The sunk ship's 5 own coins and 20 boarding coins end up as a single record.
        Assert.Equal(25, sunk.ownAwards.Single().count);
    }
}
