/*
 * Checks the window that offers up to three rewards for a level gained during a run. A test
 * prepares the captain, officer, ship or reward table so that a certain reward is on offer, sets
 * stageCountLevelUp and calls OpenWindow. Opening takes one pending level-up and puts the game in
 * a full stop; a choice applies its reward and then either draws again for the next pending
 * level-up or closes and lets time run. The tuples of pending count, Stops and time scale follow
 * that bookkeeping, which must balance on each way out of the window.
 */
using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.UI;

public sealed class LevelUpWindowTests : RunWindowsFixture
{
    private ShipController Ship => Hull(Player);

    [Theory]
    [InlineData("perk")]
    [InlineData("coins")]
    [InlineData("resurrect")]
    [InlineData("heal")]
    [InlineData("repair")]
    [InlineData("gem")]
    public void EachChoiceOfALevelUpIsApplied_AndTheLastOneClosesTheWindowAndLetsTheGameRun(string choice)
    {
        var (perk, upgrade) = PerkWithUpgrade("perk_Damage");
        // Each row creates the condition that puts its reward among the candidates; the coins need
        // none.
        if (choice == "perk") Captain.perks.Add(perk);
        if (choice == "resurrect") Officer.SetCurrentHP(0f);
        if (choice == "heal") Captain.SetCurrentHP(Captain.maxHP / 2f);
        if (choice == "repair") Ship.ChangeHealth(50f, 10f);
        // At 100 the gem is a candidate for its own row; the other rows set 0 so that it stays out
        // of their draw.
        Table.chanceHardCurrency = choice == "gem" ? 100 : 0;
        PlayerData.stageCountLevelUp = 1;

        Up.OpenWindow();
        Assert.True(Up.IsOpen);
        Assert.Equal((0, 1, 0f), (PlayerData.stageCountLevelUp, Stops, Time.TimeScale));
        int coinsBefore = PlayerData.CoinsStageAmount;
        // Read before the choice, since choosing ends this set of offers. First throws if the
        // coins are missing, so each row also proves that they were offered.
        string caption = Up.offered.First(o => o.StartsWith("coins:", StringComparison.Ordinal));
        Choose(choice);

        switch (choice)
        {
            case "perk":
                // Single shows that the upgrade took the place of the owned perk instead of
                // joining it.
                Assert.Equal(upgrade.Name, Captain.perks.Single().Name);
                Assert.Same(Captain, Captain.perks[0].officer);
                break;
            case "coins":
                Assert.Equal(int.Parse(caption["coins:".Length..]), PlayerData.CoinsStageAmount - coinsBefore);
                Assert.Equal(50, PlayerData.CoinsStageAmount - coinsBefore);
                break;
            case "resurrect":
                Assert.Equal(Officer.maxHP, Officer.currentHP);
                break;
            case "heal":
                Assert.Equal(Captain.maxHP, Captain.currentHP);
                break;
            case "repair":
                Assert.False(Ship.IsBroken(), "the ship is whole again");
                break;
            case "gem":
                Assert.Equal(1, PlayerData.DiamondsStageAmount_UpWindow);
                break;
        }
        Assert.False(Up.IsOpen);
        Assert.Equal((0, 0, 1f), (PlayerData.stageCountLevelUp, Stops, Time.TimeScale));
    }

    [Fact]
    public void TheChoicesFollowTheirOrder_PerksFirstThenCoinsResurrectHealRepairGem_ThreeAtMost()
    {
        Table.chanceHardCurrency = 100;
        Officer.SetCurrentHP(0f);
        Ship.ChangeHealth(50f, 0f);
        PlayerData.stageCountLevelUp = 1;
        Up.OpenWindow();
        // The officer's zero health brings both "resurrect" and "heal". With the coins in front
        // these fill the three places, so the repair and the gem are cut off until the officer is
        // healed below.
        Assert.Equal(new[] { "coins:50", "resurrect:Mate", "heal" }, Up.offered);

        Up.CloseWindow();
        Officer.FullHeal();
        // Opening had already used up the pending level-up, and closing without a choice does not
        // give it back, so each new draw needs another one.
        PlayerData.stageCountLevelUp = 1;
        Up.OpenWindow();
        Assert.Equal(new[] { "coins:50", "repair", "gem" }, Up.offered);

        Up.CloseWindow();
        // Four perks that can be upgraded are more than the three places, so they push out even
        // the coins.
        for (int i = 0; i < 4; i++) Captain.perks.Add(PerkWithUpgrade("perk_" + i).perk);
        PlayerData.stageCountLevelUp = 1;
        Up.OpenWindow();
        Assert.All(Up.offered, o => Assert.StartsWith("perk:", o));
        Assert.Equal(3, Up.offered.Distinct().Count());
    }

    [Fact]
    public void PendingLevelUpsAreTakenOneAfterAnother_InOneFullStop_AndACoinChoiceThatCompletesALevelAddsOne()
    {
        PlayerData.stageCountLevelUp = 2;
        Up.OpenWindow();
        Assert.Equal((1, 1), (PlayerData.stageCountLevelUp, Stops));

        // 50 coins of the 100 the first level needs, then 50 more: the second choice completes the level.
        Choose("coins");
        Assert.True(Up.IsOpen, "a second pending level-up draws its choices in the open window");
        Assert.Equal((0, 1), (PlayerData.stageCountLevelUp, Stops));
        Choose("coins");
        Assert.True(Up.IsOpen, "the level the coins completed is one more to take");
        // The completed level raised the count to 1 and the redraw took it at once, which leaves 0
        // pending while the same full stop goes on.
        Assert.Equal((0, 1), (PlayerData.stageCountLevelUp, Stops));
        Choose("coins");
        Assert.False(Up.IsOpen);
        Assert.Equal((0, 0, 1f), (PlayerData.stageCountLevelUp, Stops, Time.TimeScale));
    }

    [Fact]
    public void WithoutAShipNothingOpens_NothingIsSpent_AndAFailedRedrawKeepsItsLevelUpAndLetsTheGameRun()
    {
        Up.m_player = null;
        PlayerData.stageCountLevelUp = 2;
        Up.OpenWindow();
        Assert.False(Up.IsOpen);
        Assert.Equal((2, 0, 1f), (PlayerData.stageCountLevelUp, Stops, Time.TimeScale));

        Up.m_player = Player;
        // This opening spends one of the two level-ups. HealAll would go on to the second, but
        // without a player the draw fails, so that one stays pending and the stop is released.
        Up.OpenWindow();
        Up.m_player = null;
        Up.HealAll();
        Assert.False(Up.IsOpen, "a set of choices that cannot be drawn closes the window");
        Assert.Equal((1, 0, 1f), (PlayerData.stageCountLevelUp, Stops, Time.TimeScale));
    }

    [Fact]
    public void ARerollVideoDrawsNewChoicesForTheSameLevelUp_OnlyWithFiveCandidatesAndOnlyWhenWatchedToTheEnd()
    {
        VideoReady();
        for (int i = 0; i < 4; i++) Captain.perks.Add(PerkWithUpgrade("perk_" + i).perk);
        PlayerData.stageCountLevelUp = 1;
        Up.OpenWindow();
        // The threshold is about perks to upgrade: with four the button stays hidden, and the
        // fifth added below brings it up.
        Assert.False(Up.wantOtherPerksButtonGO!.ActiveSelf, "four candidates: no reroll");
        Up.CloseWindow();

        Captain.perks.Add(PerkWithUpgrade("perk_4").perk);
        PlayerData.stageCountLevelUp = 1;
        Up.OpenWindow();
        Assert.True(Up.wantOtherPerksButtonGO!.ActiveSelf, "five candidates and a video ready");
        var first = Up.offered.ToList();

        Up.WantOtherPerksButton();
        // Closes the video before its end, which must leave both the offers and the button as they
        // were.
        AdService.Close();
        Assert.Equal(first, Up.offered);
        Assert.True(Up.wantOtherPerksButtonGO.ActiveSelf, "a skipped video leaves the reroll offered");

        GameRandom.SetSeed(11);
        Up.WantOtherPerksButton();
        WatchToTheEnd();
        Assert.True(Up.IsOpen);
        Assert.False(Up.wantOtherPerksButtonGO.ActiveSelf);
        // The new draw belongs to the level-up already taken: nothing more is spent and no second
        // stop is added.
        Assert.Equal((0, 1), (PlayerData.stageCountLevelUp, Stops));
        Assert.Equal(3, Up.offered.Count(o => o.StartsWith("perk:", StringComparison.Ordinal)));
    }
}
