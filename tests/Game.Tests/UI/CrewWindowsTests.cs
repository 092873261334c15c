/*
 * Checks what the officer level-up window and the perk purchase window show and grant, using the
 * catalogue and price list loaded by the fixture. Each test fetches its window with GetModal,
 * fills it through SetWindow and reads the window's public fields. The purchase test also calls
 * Show and then clicks the Buy button by its scene path, so the caller's callback runs as part of
 * a real purchase.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The officer level-up window's preview and the perk window's grant, driven through their Buy buttons.</summary>
public sealed class CrewWindowsTests : CrewFixture
{
    public CrewWindowsTests() : base("Bosun Kettle") { }

    [Fact]
    public void TheLevelUpPreviewShowsTheNextLevel_ItsPerksOpenAndLaterOnesClosed_WithoutChangingTheOfficer()
    {
        var officer = PlayerData.m_Officers["Bosun Kettle"];
        var window = Manager.GetModal<OfficerUpgradeWindow>();
        window.SetWindow("UPGRADE".LocalizedName(), officer, () => { }, false);
        // Boarding 50 at level 0 and 80 at level 1 of 5, on a base health of 100.
        Assert.Equal(("110/116", "(+6)", "+30"), (window.hpText!.text, window.deltaHPtext!.text, window.boardingText!.text));
        Assert.Equal("1", window.countText!.text);
        Assert.Equal(PriceList.UpgradePrice(officer).Coins(1), window.coinsPrice);
        var tiles = window.perksPanel!.Transform.Children.Select(c => c.SceneObject.GetComponent<CrewPerkTile>()!).ToList();
        // The preview is of level 1, so the three tiles that open at 0 count as open and the seven
        // that open at 2 or later as closed.
        Assert.Equal(new[] { 0, 0, 0, 2, 2, 2, 2, 3, 3, 4 }, tiles.Select(t => t.opensAtLevel));
        Assert.Equal(0, officer.officerLevel);
        Assert.True(window.hideMoney, "the level-up window always hides the wallet again");
    }

    [Fact]
    public void ABoughtPerkBelongsToTheCaptainOnce_BeforeTheCallersStepRuns()
    {
        var perk = BaseGO.m_Perks["5_Bombing"];
        var captain = PlayerData.m_Captain!;
        // Coins for two purchases, so that a lack of money cannot be what keeps the second round
        // from adding a duplicate.
        PlayerData.CoinsLobbyAmount = 2 * PriceList.CoinsPrice(perk);
        var window = Manager.GetModal<PerkUpgradeWindow>();
        var seen = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            // The callback counts the perk at the moment it runs: a grant made after it would
            // record 0 in the first round, and a repeated grant would record 2 in the second.
            window.SetWindow(perk, () => seen.Add(captain.captainPerks.Count(p => ReferenceEquals(p, perk))), false);
            window.Show();
            UiTestDriver.Click("Canvas/" + CrewWindowsLayout.PerkWindowName + "/Panel/BuyButton");
        }
        Assert.Equal(new[] { 1, 1 }, seen);
        Assert.Single(captain.purchasedPerks, n => n == perk.Name);
        Assert.Equal("UPGRADE PERKS".LocalizedName(), window.captionText!.text);
    }

    [Fact]
    public void TheListFormShowsItsPerksOnACarousel_FollowingTheCentredOneWhileItSlides_AndOnePerkGetsNoCarousel()
    {
        var window = Manager.GetModal<PerkUpgradeWindow>();
        var perks = new[] { "5_Bombing", "2_PM_Fire_EffectMaker", "AntiBulletRocket 2" }.Select(n => BaseGO.m_Perks[n]).ToList();
        window.SetWindow(perks.Take(1).ToList(), () => { }, false);
        Assert.Empty(window.PerksCarousel!.Transform.Children);

        window.SetWindow(perks, () => { }, false);
        window.Show();
        var ctrl = window.PerksCarousel!;
        Assert.Equal(3, ctrl.Transform.Children.Count());
        Assert.Same(perks[0], window.selectedPerk);

        // The selection is compared before CarouselStopDrag is posted, so it has to follow the
        // centred box while the drag is still on.
        EventManager.Instance!.PostNotification(EventType.CarouselStartDrag, ctrl);
        ctrl.MoveOneUnitDown();
        for (int i = 0; i < 60; i++) Host.Step();
        var centred = (Perk)((CarouselElement)ctrl.GetCenteredBox()!.content!).buyableItem!;
        Assert.NotSame(perks[0], centred);
        Assert.Same(centred, window.selectedPerk);
        Assert.Equal(PriceList.CoinsPrice(centred), window.coinsPrice);
        EventManager.Instance.PostNotification(EventType.CarouselStopDrag, ctrl);
        Assert.False(window.isDrag);
    }
}
