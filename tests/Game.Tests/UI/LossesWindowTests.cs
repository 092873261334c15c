/*
 * Checks the window that lists fallen officers when the lobby opens, where one sum heals them
 * together or a dismissal clears their posts. The tests write to the static PlayerData first,
 * through Fallen or directly, and only then call Start, because whether the window shows is
 * settled as the lobby opens. After that they click widgets by scene path and read the outcome
 * back from PlayerData and from the officer objects they kept.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Ships;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The losses window as the lobby opens after a mission in which officers fell.</summary>
public sealed class LossesWindowTests : GarageFixture
{
    private LossesWindow Window => Manager.GetModal<LossesWindow>();

    /// <summary>One fallen officer in the crew and one commanding a ship, one living crew officer.</summary>
    private (Officer crew, Officer commander, Officer living) Fallen()
    {
        // The 0f leaves an officer without hit points, which counts as fallen. The commander gets
        // a ship but no place in the crew, so the two kinds of post are tested apart.
        var crew = Own("Bosun Kettle", 0f);
        var commander = Own("Ines Gunwale", 0f);
        var living = Own("Old Tobiah");
        PlayerData.SetOfficerInCrew(crew.Name);
        PlayerData.SetOfficerInCrew(living.Name);
        AddShip("Frigate").ShipCaptain = commander.Name;
        return (crew, commander, living);
    }

    [Fact]
    public void TheFallenAreListedWithOneSum_AndHealedAllAtOnce()
    {
        var (crew, commander, living) = Fallen();
        int coins = crew.HealPriceCoins() + commander.HealPriceCoins();
        int gems = crew.HealPriceGems() + commander.HealPriceGems();
        // With a price of zero the balance of coins - 1 would be negative and the case of being
        // one coin short would prove nothing.
        Assert.True(coins > 0 && gems > 0, "the heal tables price both officers");
        PlayerData.CoinsLobbyAmount = coins - 1;
        PlayerData.DiamondsLobbyAmount = gems;
        Start();

        Assert.True(Shown(LossesPanel), "the window opens with the lobby");
        Assert.Equal(new[] { crew.Name, commander.Name }, Window.officers.Select(o => o.Name));
        Assert.Equal((coins.ToString(), gems.ToString()), (Window.coinsPriceText!.text, Window.diamondsPriceText!.text));
        Assert.False(Enabled(LossesPanel + "/HealByCoins"), "one coin short");
        Assert.True(Enabled(LossesPanel + "/HealByCrystals"));
        Assert.True(SceneObject.Find(LossesPanel + "/Officers/" + crew.Name + "/" + LossesWindow.NeedHealName) is { ActiveSelf: true });
        UiTestDriver.Click(LossesPanel + "/HealByCoins");
        Assert.True(Shown(LossesPanel));

        UiTestDriver.Click(LossesPanel + "/HealByCrystals");
        Assert.False(Shown(LossesPanel));
        // The gem price is taken exactly and the coins stay as set, so the earlier click on the
        // disabled coin button spent nothing either.
        Assert.Equal((coins - 1, 0), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        Assert.True(crew.isAlive && commander.isAlive && living.isAlive);
        Assert.Equal(crew.maxHP, crew.currentHP);
    }

    [Fact]
    public void DismissedOfficersLeaveTheirPosts_StayingOwnedAndWounded()
    {
        var (crew, commander, living) = Fallen();
        Start();
        UiTestDriver.Click(LossesPanel + "/DismissButton");
        Assert.False(Shown(LossesPanel));
        Assert.Equal(new[] { living.Name }, PlayerData.m_PlayerCrew);
        Assert.DoesNotContain(PlayerData.m_Ships.Values, s => s.ShipCaptain == commander.Name);
        Assert.True(PlayerData.m_Officers.ContainsKey(crew.Name) && PlayerData.m_Officers.ContainsKey(commander.Name));
        Assert.Equal((0f, 0f), (crew.currentHP, commander.currentHP));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void NoWindowWithoutFallenOfficersOrWhileAMissionIsResumed(bool fallen, bool resumed)
    {
        // Without Fallen the officer is owned at zero hit points but holds no post, so there is no
        // loss to report. In the other case both posts are filled by the fallen, and only the
        // active run keeps the window away.
        if (fallen) Fallen();
        else Own("Bosun Kettle", 0f);
        PlayerData.RuntimeMissionData.IsCurrentlyActive = resumed;
        Start();
        Assert.False(Shown(LossesPanel));
    }
}
