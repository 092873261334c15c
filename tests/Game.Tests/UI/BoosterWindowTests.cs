/*
 * Plays through the window that offers boosters during a run, using button clicks, direct calls
 * and simulated reward videos. Opening it draws up to two perks out of the shared pool
 * Booster.boosters and stops the game; a choice goes to the captain's perks, and closing lets time
 * run and puts the perk to work on the ship. Each test first sets the pool with Pool, since its
 * size decides what can be offered. Stops and Time.TimeScale are checked at the end of each path,
 * because a window that closes without releasing its stop would leave the game frozen.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.UI;

public sealed class BoosterWindowTests : RunWindowsFixture
{
    /// <summary>
    /// Replaces the shared pool and returns a separate copy, because the window takes drawn perks
    /// out of the pool itself. The numbered names tell the boosters apart.
    /// </summary>
    private List<Perk> Pool(int count)
    {
        Booster.boosters = Enumerable.Range(0, count).Select(i => new Perk { Name = "Booster " + i, UI_name = "perk_Damage" }).ToList();
        return Booster.boosters.ToList();
    }

    /// <summary>
    /// Evaluated anew at each use, so it reflects the captain's perks at that moment.
    /// </summary>
    private IEnumerable<string> Held => Captain.perks.Select(p => p.Name);

    [Fact]
    public void TwoBoostersAreOffered_TheChosenOneGoesToTheCaptainAndWorksOnceTheWindowCloses()
    {
        var all = Pool(4);
        Root.OpenBoosterSelectWindow();
        Assert.True(Boosters.IsOpen);
        Assert.Equal(1, Stops);
        var offered = Boosters.currentSlotPerks.Select(s => s.perk!).ToList();
        Assert.Equal(2, offered.Distinct().Count());
        // Both offered perks leave the pool on opening, not on choosing: 4 - 2 = 2.
        Assert.Equal(2, Booster.boosters.Count);
        Assert.DoesNotContain(offered[0], Booster.boosters);
        Assert.False(Boosters.continueButtonGo!.ActiveSelf);

        Click("Canvas/BoosterWindow/Panel/Slot2/ChoiceButton");
        // Slot2 in the scene path is index 1 in the code, hence offered[1].
        Assert.Equal(new[] { offered[1].Name }, Held);
        Assert.False(Boosters.listSlots[0].ActiveSelf, "the other booster is put away");
        Assert.True(Boosters.continueButtonGo.ActiveSelf && Boosters.wantUpgradeBoosterButtonGO!.ActiveSelf);
        Click("Canvas/BoosterWindow/Panel/ContinueButton");

        Assert.False(Boosters.IsOpen);
        // No stop is left and time runs at full speed again.
        Assert.Equal((0, 1f), (Stops, Time.TimeScale));
        Assert.Contains(Player.GetComponent<StatController>()!.perks, p => p.Name == offered[1].Name);
        // The booster that was not chosen does not return to the pool.
        Assert.Equal(all.Count - 2, Booster.boosters.Count);
    }

    [Fact]
    public void EachBoosterSaysWhatItDoes_AndTheChosenOneStandsInTheMiddle()
    {
        Pool(2);
        Root.OpenBoosterSelectWindow();
        Host.Step();
        string Effect(int i) => Boosters.listSlots[i].Transform.Find("Effect")!.SceneObject.GetComponent<Text>()!.text;
        Assert.Equal("perk_Damage".LocalizedDescription(), Effect(0));
        Assert.False(string.IsNullOrWhiteSpace(Effect(1)));
        // The panel's centre on screen is the reference, so the check holds at any canvas size.
        float panelCentre = UiLayout.Compute(Boosters.Transform.Find("Panel")!.SceneObject)!.Screen.Center.X;

        Click("Canvas/BoosterWindow/Panel/Slot2/ChoiceButton");
        // A step lets the layout settle after the other slot has been hidden.
        Host.Step();
        var chosen = UiLayout.Compute(Boosters.listSlots[1])!.Screen;
        Assert.InRange(chosen.Center.X, panelCentre - 2f, panelCentre + 2f);
    }

    [Fact]
    public void ARedrawVideoOffersWhatIsLeftOfThePool_ANewDrawNeverRepeatsABooster_AndOneLeftFillsOneSlot()
    {
        VideoReady();
        // Three boosters give an offer of two and leave one for the redraw.
        Pool(3);
        Root.OpenBoosterSelectWindow();
        var first = Boosters.currentSlotPerks.Select(s => s.perk!).ToList();
        Assert.True(Boosters.wantOtherButtonGO!.ActiveSelf && Boosters.wantBothButtonGO!.ActiveSelf);

        Boosters.WantOtherPerksButton();
        // Closing the video early counts as skipped, so neither the offer nor the button may
        // change.
        AdService.Close();
        Assert.Equal(first, Boosters.currentSlotPerks.Select(s => s.perk!));
        Assert.True(Boosters.wantOtherButtonGO.ActiveSelf, "a skipped video leaves the offer as it was");

        Boosters.WantOtherPerksButton();
        WatchToTheEnd();
        var second = Boosters.currentSlotPerks.Select(s => s.perk!).ToList();
        // Only one booster was left, so the new draw has a single entry and the pool ends up
        // empty.
        Assert.Single(second);
        Assert.DoesNotContain(second[0], first);
        Assert.Empty(Booster.boosters);
        Assert.False(Boosters.wantOtherButtonGO.ActiveSelf || Boosters.wantBothButtonGO.ActiveSelf, "one redraw per offer");
        Assert.True(Boosters.IsOpen);
        Assert.Equal(1, Stops);
        // The slot the last booster did not fill keeps what it showed.
        Host.Step();
        Assert.True(Boosters.listSlots[1].ActiveSelf);
    }

    [Fact]
    public void TakeBothGivesEveryOfferedBooster_AndTakeTwiceGivesTheChosenOneASecondTime()
    {
        VideoReady();
        Pool(4);
        Root.OpenBoosterSelectWindow();
        var offered = Boosters.currentSlotPerks.Select(s => s.perk!.Name).ToList();
        Boosters.WantBothPerksClicked();
        WatchToTheEnd();
        // Both boosters go to the captain in the order in which they were offered, and the window
        // closes by itself.
        Assert.Equal(offered, Held);
        Assert.False(Boosters.IsOpen);
        Assert.Equal(0, Stops);

        // Cleared so that Held shows only the second round; the pool still has the two boosters
        // this opening needs.
        Captain.perks.Clear();
        Root.OpenBoosterSelectWindow();
        var chosen = Boosters.currentSlotPerks[0].perk!;
        Click("Canvas/BoosterWindow/Panel/Slot1/ChoiceButton");
        Click("Canvas/BoosterWindow/Panel/WantUpgradeBoosterButton");
        WatchToTheEnd();
        // The same booster is held twice, once from the choice and once from the video.
        Assert.Equal(new[] { chosen.Name, chosen.Name }, Held);
        Assert.False(Boosters.IsOpen);
        Assert.Equal((0, 1f), (Stops, Time.TimeScale));
    }

    [Fact]
    public void APoolOfOneOpensNothing_AnOpeningBeforeTheShipWaitsForIt_AndWithoutACrewTheChoiceStillLetsTheGameGoOn()
    {
        Pool(1);
        Root.OpenBoosterSelectWindow();
        Assert.False(Boosters.IsOpen);

        Pool(4);
        // Without a player the opening is remembered but not carried out, and the game is not
        // stopped meanwhile; SetPlayer then opens the window.
        Boosters.m_player = null;
        Root.OpenBoosterSelectWindow();
        Assert.False(Boosters.IsOpen, "no choice before there is a captain to take it");
        Assert.Equal(0, Stops);
        Boosters.SetPlayer(Player);
        Assert.True(Boosters.IsOpen);

        // With no captain the perk has nobody to go to, yet the continue button must still appear,
        // or the stop could never be released.
        Crew.captain = null;
        Click("Canvas/BoosterWindow/Panel/Slot1/ChoiceButton");
        Assert.True(Boosters.continueButtonGo!.ActiveSelf, "the frozen game keeps a way on");
        Click("Canvas/BoosterWindow/Panel/ContinueButton");
        Assert.Equal((0, 1f), (Stops, Time.TimeScale));
    }

    [Fact]
    public void InTheFirstStageNoHealAndRepairIsOffered_AndTakenItHealsTheCrewRepairsTheShipAndCloses()
    {
        Pool(4);
        // A chance of 100 rules out luck, so only the rule for the first stage can hold the offer
        // back.
        Boosters.chanceHealAndRepair = 100f;
        Root.OpenBoosterSelectWindow();
        Assert.False(Boosters.healAndRepairOffered, "the first stage offers two boosters");
        Assert.Equal(2, Boosters.currentSlotPerks.Count);

        Captain.SetCurrentHP(1f);
        Hull(Player).ChangeHealth(80f, 20f);
        // Called directly, because the window does not offer it in this stage; the effect itself
        // can still be tested.
        Boosters.HealAndRepair();
        Assert.Equal(Captain.maxHP, Captain.currentHP);
        Assert.False(Hull(Player).IsBroken());
        Assert.False(Boosters.IsOpen);
        Assert.Equal((0, 1f), (Stops, Time.TimeScale));
    }
}
