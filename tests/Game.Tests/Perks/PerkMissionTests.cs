/*
 * Follows one officer's speed perk through the real game flow, from the logo scene by way of the
 * lobby to "Mission 1". The officer joins the crew in the lobby, because the perks are brought
 * aboard when the mission starts. The test then compares the ship's speed with and without perks,
 * hangs a perks bar on the canvas and taps the perk's slot to see the activation, the countdown
 * and the refusal of a second tap. Each stage waits for the one before, as scenes and crew perks
 * load over several frames.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Perks;

/// <summary>An officer's perks aboard the player's ship in "Mission 1", pressed on the heads-up bar.</summary>
public sealed class PerkMissionTests : GameFixture
{
    private string ActiveScene => SceneManager.ActiveScene?.Name ?? "";

    /// <summary>
    /// The name alone is not enough: loads may still be pending. Gives false when the limit of 400
    /// runs out.
    /// </summary>
    private bool WaitForScene(string name) => Host.RunUntil(() => ActiveScene == name && !Host.Runtime.Scenes.HasPendingLoads, 400);

    [Fact]
    public void AnOfficersSpeedPerkRaisesTheShipsSpeed_AndItsSlotSwitchesItOnAndCountsTheCooldown()
    {
        GameRandom.SetSeed(7);
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        // A fresh profile is sent to the tutorial first. The flag is set before the mission is
        // ended, so that the way leads on to the lobby.
        if (!PlayerData.IsTutorialMissionFinished)
        {
            Assert.True(WaitForScene("Mission_Tutorial"));
            PlayerData.IsTutorialMissionFinished = true;
            GameManager.Instance!.EndCurrentMission();
        }
        Assert.True(WaitForScene("S_Scene"), $"not in the lobby but in {ActiveScene}");
        var bosun = BaseGO.m_Officers["Bosun Kettle"];
        bosun.officerLevel = 1;
        // The officer is entered among the player's own before being put in the crew, which is
        // done by name.
        PlayerData.m_Officers[bosun.Name] = bosun;
        PlayerData.SetOfficerInCrew(bosun.Name);

        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        Assert.True(WaitForScene("Mission_Mission_1"));
        StatController? stats = null;
        // The lambda also stores what it finds, so stats is set as soon as the wait succeeds.
        Assert.True(Host.RunUntil(() => (stats = CameraController.Instance?.player?.SceneObject.GetComponent<StatController>()) is not null, 200));
        var speed = stats!.stat.speed;
        Assert.True(Host.RunUntil(() => stats.GetInitPerksStatus() == InitPerksStatus.end_init, 200), "the crew's perks came aboard");
        var perk = Assert.Single(stats.active_Perks.OfType<TmpUpSpeed>());
        Assert.Same(bosun, perk.officer);
        // The sheet rebuilt without any perk: base and the crew's skill term alone.
        var aboard = stats.perks.ToList();
        // Only the list is emptied and the perks stay linked, so the same objects can be put back
        // below without a new link.
        stats.perks.Clear();
        stats.stat.recalc();
        float before = speed.calc_v;
        stats.perks.AddRange(aboard);
        stats.stat.recalc();
        // The bonus is a share of base_v, not of the value already raised by the crew's skill: a
        // base of 10 gives 3 more.
        Assert.Equal(before + 0.3f * speed.base_v, speed.calc_v, 3); // +10 % sailing, +20 % full sail

        var activations = new List<object?>();
        // Listens only from here on, so activations during loading do not count.
        EventManager.Instance!.AddListener(EventType.PERK_ACTIVATED, (_, _, p) => activations.Add(p));
        var bar = UI_PerksPanel.HangUnder(SceneObject.Find("Canvas")!);
        bar.UpdatePanel(stats.SceneObject);
        var slot = Assert.Single(bar.slots, s => ReferenceEquals(s.perk, perk));
        Assert.True(slot.slotOfficer!.ActiveSelf, "an officer's perk shows the officer's badge");
        Host.Step();
        UiTestDriver.Tap(UiTestDriver.CenterOf(slot.SceneObject));
        Assert.Equal(new object?[] { perk }, activations);
        Assert.True(perk.isActive && perk.inCooldown);
        Host.RunFor(2.0);
        // 18 s left after 2 s means a cooldown of 20, and 18 / 20 gives the fill of 0.9 below.
        Assert.Equal("18.0s", slot.cooldownText!.text);
        Assert.False(slot.IsSelected);
        Assert.Equal(0.9f, slot.coolDownImage!.fillAmount, 1);
        UiTestDriver.Tap(UiTestDriver.CenterOf(slot.SceneObject)); // cooling down: refused
        Assert.Single(activations);
        Assert.Equal(before + 0.3f * speed.base_v, speed.calc_v, 3);
    }
}
