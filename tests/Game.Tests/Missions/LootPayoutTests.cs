/*
 * Follows loot from its holder to the player: a holder dies or the gate opens, a chest appears,
 * its awards are credited, and pickup particles reach the ship and raise the level bar.
 * StartWithBar has to run first in each test, since it starts the mission, connects a recording
 * bar to the player's ship and sets the static chest template. Coins and diamonds are credited
 * when the chest opens, while the bar and repairs wait for the particles, so tests check soon
 * after opening and again once the payers are gone.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Missions;

public sealed class LootPayoutTests : MissionFixture
{
    /// <summary>
    /// Stands in for the level bar and keeps each amount it is asked to add, so slices can be
    /// counted and summed.
    /// </summary>
    private RecordingSliders m_Bar = null!;

    /// <summary>
    /// The mission comes first because the ship must exist before a bar can be connected to it. The
    /// chest template is static and so applies to chests made anywhere in the test.
    /// </summary>
    private void StartWithBar()
    {
        StartKitMission(0, false, new StageLayout());
        m_Bar = new SceneObject("Bars").AddComponent<RecordingSliders>();
        PlayerShip.GetComponent<ShipController>()!.ConnectPlayerCanvas(m_Bar);
        LootController.templateLootbox = LootKit.Chest();
    }

    /// <summary>
    /// Worked out from the ship's position at each read, so it follows the ship if that has moved
    /// in between.
    /// </summary>
    private Vector3 BesidePlayer => PlayerShip.Transform.Position + new Vector3(8f, 0f, 6f);

    /// <summary>
    /// The number of slices is the count divided by the stack, rounded down, and at least one: 25 /
    /// 5 = 5, 10 / 3 = 3, and 2 / 5 still gives 1. A stack of 0 is treated as 1, so 4 coins make 4
    /// slices.
    /// </summary>
    [Theory]
    [InlineData(25, 5, 5)]
    [InlineData(10, 3, 3)]
    [InlineData(2, 5, 1)]
    [InlineData(4, 0, 4)]
    public void AChestCreditsTheWholeCountAtOnce_AndItsParticlesRaiseTheBarBySlicesTotallingIt(int coins, int stack, int slices)
    {
        StartWithBar();
        LootController.CreateLootBox(LootKit.List((LootKit.Award<Coin>(stack, LootKit.Pickup()), coins)), BesidePlayer);
        Assert.True(LootboxController.addingStatus);

        // The chest opens in 0.2 seconds, so at 0.3 the full count is already credited, whether or
        // not a particle has arrived.
        Host.RunFor(0.3);
        Assert.Equal(coins, PlayerData.CoinsStageAmount);
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectsByType<AddingExperiencePS>().Count == 0 && m_Bar.Added.Count > 0, 1500),
            "the pickup particles never reached the ship");
        Assert.Equal(slices, m_Bar.Added.Count);
        Assert.Equal(coins, m_Bar.Added.Sum(), 4);
        // The last slice is left out here because it may take up a remainder; the sum above covers
        // it. For 10 coins in 3 slices the others are 3.333 each.
        Assert.All(m_Bar.Added.SkipLast(1), slice => Assert.Equal(coins / (float)slices, slice, 4));
    }

    [Theory]
    [InlineData(10, 13)] // the merged 0.1 and 0.2 of two officers
    [InlineData(9, 11)] // 2.7 extra coins: the whole part only
    public void TheExtraCoinsPerkRaisesTheChestsCoinsByItsShare_AndNothingElse(int coins, int credited)
    {
        StartWithBar();
        // Works on clones, because the perks in BaseGO are shared and Collapse merges the second
        // one into the first. Together they give 0.3: 10 coins earn 3 more, and 9 earn 2.7, of
        // which 2 count.
        var perk = BaseGO.m_Perks["Coins_01"].Clone();
        Assert.Same(perk, perk.Collapse(BaseGO.m_Perks["Coins_02"].Clone()));
        perk.LinkController(PlayerShip.GetComponent<StatController>()!);
        LootController.CreateLootBox(LootKit.List((LootKit.Award<Coin>(), coins), (LootKit.Award<Diamond>(), coins)), BesidePlayer);
        Host.RunFor(0.3);
        Assert.Equal((credited, coins), (PlayerData.CoinsStageAmount, PlayerData.DiamondsStageAmount));
    }

    [Fact]
    public void ARepairArrivesOnlyWithItsParticles()
    {
        StartWithBar();
        var hull = PlayerShip.GetComponent<ShipController>()!;
        hull.CurrentBaseHealth = hull.MaxHealth.BaseHealth - 50f;
        hull.CurrentSailHealth = hull.MaxHealth.SailHealth - 30f;
        LootController.CreateLootBox(LootKit.List((LootKit.Award<RepairAward>(10, LootKit.Pickup()), 20)), BesidePlayer);
        Host.RunFor(0.3);
        // The chest is open by now, but the hull has not gained anything: unlike coins, a repair
        // is not credited on opening.
        Assert.Equal(hull.MaxHealth.BaseHealth - 50f, hull.CurrentBaseHealth, 3);
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectsByType<AddingExperiencePS>().Count == 0, 1500));
        // Both hull and sails gain the full 20: from 50 to 30 below the maximum, and from 30 to 10
        // below it.
        Assert.Equal((hull.MaxHealth.BaseHealth - 30f, hull.MaxHealth.SailHealth - 10f), (hull.CurrentBaseHealth, hull.CurrentSailHealth));
    }

    [Fact]
    public void ThePayerDeliversEachReportAsOneSlice_AndWhenCutShortPaysNothingMore()
    {
        StartWithBar();
        var pickup = EngineObject.Instantiate(LootKit.Pickup());
        var payer = pickup.GetComponent<AddingExperiencePS>()!;
        (payer.add_count, payer.maxCountExperience, payer.sliders, payer.player, payer.award) = (2f, 20f, m_Bar, PlayerShip, LootKit.Award<Coin>());
        pickup.GetComponent<ParticleEmitter>()!.Play();

        // Three particles in one report, worth 2 each, arrive as a single slice of 6.
        payer.OnParticleCollision(PlayerShip, 3);
        AddingExperiencePS.DestroyAll();
        Host.Step();

        // Cutting the payer short adds a closing 0. The 14 still open out of 20 are not paid to
        // the bar.
        Assert.Equal(new[] { 6f, 0f }, m_Bar.Added);
        Assert.False(EngineObject.IsAlive(pickup), "the particle object goes with its payer");
    }

    [Fact]
    public void OverlappingPayoutsHoldTheGateUntilTheLastHasActed_AndAllArrive()
    {
        StartWithBar();
        LootController.templateLootbox = LootKit.Chest(action: 1f);
        var coin = LootKit.Award<Coin>(5, LootKit.Pickup());
        LootController.CreateLootBox(LootKit.List((coin, 10)), BesidePlayer);
        Host.RunFor(0.6);
        LootController.templateLootbox = LootKit.Chest(action: 3f);
        // The second chest stands on the other side of the ship and starts 0.6 seconds later. The
        // first is done acting at about 1.2 seconds, the second at about 3.8, so the check at 1.6
        // finds just one payout running.
        LootController.CreateLootBox(LootKit.List((coin, 15)), BesidePlayer - new Vector3(16f, 0f, 0f));
        Assert.Equal(2, LootboxController.RunningPayouts);

        Host.RunFor(1.0);
        Assert.Equal(1, LootboxController.RunningPayouts);
        Assert.True(LootboxController.addingStatus, "the second chest still pays");
        Assert.True(Host.RunUntil(() => !LootboxController.addingStatus, 400));
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectsByType<AddingExperiencePS>().Count == 0, 1500));
        Assert.Equal(25, PlayerData.CoinsStageAmount);
        Assert.Equal(25f, m_Bar.Added.Sum(), 4);
    }

    [Fact]
    public void WithoutAFollowedShipTheChestGoesAndPaysNothing()
    {
        StartWithBar();
        // The chest finds the ship to pay through the camera. With none followed it must still go
        // away and end its payout, or addingStatus would stay true.
        CameraController.Instance!.player = null;
        LootController.CreateLootBox(LootKit.List((LootKit.Award<Coin>(), 10), (LootKit.Award<Diamond>(), 1)), BesidePlayer);
        Host.RunFor(0.5);
        Assert.Equal((0, 0), (PlayerData.CoinsStageAmount, PlayerData.DiamondsStageAmount));
        Assert.False(LootboxController.addingStatus);
        Assert.Empty(EngineObject.FindObjectsByType<LootboxController>());
    }

    [Fact]
    public void ADeadHolderDropsItsShareAndOwnAwardsOnce_AnEmptyOneJustLeaves()
    {
        StartWithBar();
        // Raised by three units to show that the chest does not take its height from the holder:
        // it appears at ChestHeight.
        var rich = LootKit.Holder("Rich", BesidePlayer + new Vector3(0f, 3f, 0f));
        rich.AddPartAward(new Awards(LootKit.Award<Coin>(), 4));
        rich.ownAwards = LootKit.List((LootKit.Award<Coin>(), 3), (LootKit.Award<Diamond>(), 1));
        var poor = LootKit.Holder("Poor", BesidePlayer);
        Host.Step();

        foreach (var h in new[] { rich, poor }) TargetController.RemoveController(TargetController.Team.Enemy, h.GetComponent<TargetController>()!);
        Host.Step();

        // One chest for two dead holders: the empty one drops none. The rich one's share of 4 and
        // its own 3 coins come together as 7.
        var chest = Assert.Single(EngineObject.FindObjectsByType<LootboxController>());
        Assert.Equal(LootController.ChestHeight, chest.Transform.Position.Y, 3);
        Assert.Empty(LootController.m_LootObjects);
        Host.RunFor(0.3);
        Assert.Equal((7, 1), (PlayerData.CoinsStageAmount, PlayerData.DiamondsStageAmount));

        // With no template there is nothing to drop, so the death of a holder with awards is
        // reported in the log.
        LootController.templateLootbox = null;
        var orphan = LootKit.Holder("Orphan", default);
        orphan.ownAwards = LootKit.List((LootKit.Award<Coin>(), 3));
        Host.Step();
        TargetController.RemoveController(TargetController.Team.Enemy, orphan.GetComponent<TargetController>()!);
        Assert.True(Logs.Contains(LootController.NoChestTemplateMessage));
    }

    [Fact]
    public void TheGateDropsTheFinalChestWithTheSharesTheSurvivorsStillHold_NotTheirOwnAwards()
    {
        StartWithBar();
        LootController.templateFinal = LootKit.Chest();
        var survivors = new[] { LootKit.Holder("A", new Vector3(20, 0, 100)), LootKit.Holder("B", new Vector3(-20, 0, 100)) };
        // These 50 coins belong to a survivor itself and must not appear in the final chest, which
        // pays only the 9 coins and 1 diamond handed out below.
        survivors[0].ownAwards = LootKit.List((LootKit.Award<Coin>(), 50));
        Stages[0].m_Awards.Add(new Awards(LootKit.Award<Coin>(), 9));
        Stages[0].m_Awards.Add(new Awards(LootKit.Award<Diamond>(), 1));
        // Hands the stage's awards out as shares, so it comes after the holders exist and the
        // awards are listed.
        Stages[0].DistributionAwards();

        Stages[0].m_WlController!.Winning();
        var field = Field(0);
        field.Enter(PlayerShip);

        var chest = Assert.Single(EngineObject.FindObjectsByType<LootboxController>());
        Assert.Equal(new Vector3(field.Transform.Position.X, LootController.FinalChestHeight, field.Transform.Position.Z), chest.Transform.Position);
        Host.RunFor(0.3);
        Assert.Equal((9, 1), (PlayerData.CoinsStageAmount, PlayerData.DiamondsStageAmount));
    }

    [Fact]
    public void CoinsAreExperience_OneLevelUpAWrite()
    {
        StartWithBar();
        // The first level costs 10 and the second 20.
        MissionController.table_experience = new TableExp { countExperience = { 10, 20 } };
        var coin = LootKit.Award<Coin>();
        coin.Adding(PlayerShip, 35);
        // 35 coins pay for the first level and leave 25. That would cover the second as well, but
        // one write raises one level only. The next coin makes 26, pays 20 and leaves 6.
        Assert.Equal((1, 25f, 1), (PlayerData.stageLevelExperience, PlayerData.stageUIexp, PlayerData.stageCountLevelUp));
        coin.Adding(PlayerShip, 1);
        Assert.Equal((2, 6f, 2), (PlayerData.stageLevelExperience, PlayerData.stageUIexp, PlayerData.stageCountLevelUp));
        // Without a ship nothing is credited, so the total stays at 35 + 1.
        coin.Adding(null, 50);
        Assert.Equal(36, PlayerData.CoinsStageAmount);
    }
}
