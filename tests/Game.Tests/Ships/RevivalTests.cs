/*
 * Sinks the player's ship in the sandbox scene and checks the revival offer that comes before its
 * death. The one test runs as three cases: a refusal, a purchase with enough gems and a purchase
 * with too few. A deadly blow through ChangeHealth opens the window and stops game time, and the
 * button pressed then settles whether the hull is restored or SHIP_DEAD is posted. MakeOffer has
 * to run before the first blow, because it builds the window the offer appears in.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Ships;

public sealed class RevivalTests : SandboxFixture
{
    private UI_ResurrectWindow MakeOffer()
    {
        var cam = SceneObject.Find("Main Camera")!;
        cam.AddComponent<CameraController>().player = Player.Transform;
        var root = new SceneObject("UI_Game_MainManager");
        var manager = root.AddComponent<UI_Game_MainManager>();
        var windowObject = new SceneObject("UI_ResurrectWindow");
        windowObject.Transform.SetParent(root.Transform, false);
        var window = windowObject.AddComponent<UI_ResurrectWindow>();
        windowObject.SetActive(false);
        manager.resurrectWindow = window;
        return window;
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 100)]
    [InlineData(true, 3)]
    public void The_players_sinking_ship_is_first_offered_its_revival(bool buy, int gems)
    {
        var window = MakeOffer();
        // At a cost of 10, the buyer with 100 gems ends with 90, while the one with 3 cannot pay
        // and has to cancel.
        window.GemCost = 10;
        PlayerData.m_PlayerDataStruct.Crystals = gems;
        var dead = Listen(EventType.SHIP_DEAD);
        var hull = Hull(Player);

        hull.ChangeHealth(100000f, 0f);
        Assert.True(window.IsOpend);
        Assert.Same(Player, window.m_player);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(dead);
        Assert.False(hull.isDead);
        hull.ChangeHealth(5f, 0f); // still offered: the values move, nothing else
        Assert.Empty(dead);

        if (buy) window.Click_Buy();
        else window.Click_Cancel();
        if (buy && gems < window.GemCost)
        {
            // Short of gems the offer stays over the frozen game, and nothing is taken.
            Assert.True(window.IsOpend);
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal(gems, PlayerData.m_PlayerDataStruct.Crystals);
            window.Click_Cancel();
        }

        Assert.False(window.IsOpend);
        Assert.Equal(1f, Time.TimeScale);
        // For the case (true, 3) this is false: the purchase failed and the cancel above closed
        // the window, so it must end like a refusal, with one death posted.
        bool revived = buy && gems >= window.GemCost;
        Assert.Equal(revived, !hull.isDead);
        Assert.Equal(revived ? 0 : 1, dead.Count);
        if (!revived) return;
        Assert.Equal(hull.MaxHealth, hull.CurrentHealth);
        Assert.Equal(gems - window.GemCost, PlayerData.m_PlayerDataStruct.Crystals);
        Assert.Contains(Player.GetComponent<StatController>()!.effects, e => e is InvulnerabilityEffect);

        // The revival is used: the next sinking posts the death without an offer.
        Assert.False(window.CanActivate);
        // The invulnerability found above and the base resistance could stop or weaken the second
        // blow, so both are removed first. ToList copies the effects, so the list itself may
        // change while they are unlinked.
        Player.GetComponent<StatController>()!.effects.ToList().ForEach(e => e.UnLinkController());
        Stats(Player).resistBase.calc_v = 0f;
        hull.ChangeHealth(100000f, 0f);
        Assert.False(window.IsOpend);
        Assert.Single(dead);
        Assert.Same(Player.GetComponent<TargetController>(), dead[0].param);
    }
}
