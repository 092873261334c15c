using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>A revival bought in "Mission 1" by clicks: the ship comes back whole and sails at once under the same keys.</summary>
public sealed class RevivalPlayThroughTests : GameFixture
{
    public RevivalPlayThroughTests() : base(frameTime: 0.04) { }

    private ScriptedInput Keys => Host.Platform.Input;

    /// <summary>How far the ship sails in two seconds of game time with the key held.</summary>
    private float SailFor(SceneObject ship, Key key)
    {
        Keys.Press(key);
        var from = ship.Transform.Position;
        double end = Time.GameTimeExact + 2.0;
        Assert.True(Host.RunUntil(() => Time.GameTimeExact >= end, 500));
        Keys.Release(key);
        var d = ship.Transform.Position - from;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void AfterTheRevivalTheSailsAreWholeTheFiresOutAndTheShipSailsUnderTheSameKeys()
    {
        GameRandom.SetSeed(2);
        GameLaunch.IntoLobby(Host);
        PlayerData.DiamondsLobbyAmount = 50;
        var ship = GameLaunch.SteeringInMission1(Host);
        var hull = ship.GetComponent<ShipController>()!;
        // Steady on a course first: the keys steer as they will after the revival.
        SailFor(ship, Key.D);
        float before = SailFor(ship, Key.D);
        Assert.True(before > 4f, $"the ship sailed {before:F1} before it sank");

        // Torn sails and a burning hull, then a sinking blow.
        for (int i = 0; i < 12; i++) hull.OnCriticalDamage();
        hull.ChangeHealth(hull.MaxHealth.BaseHealth * 0.9f, hull.MaxHealth.SailHealth * 0.95f);
        Assert.True(hull.BurningFires > 0);
        hull.ChangeHealth(hull.MaxHealth.BaseHealth, 0f);
        var window = UI_Game_MainManager.Instance!.resurrectWindow!;
        Assert.True(window.IsOpend, "the revival was offered");
        var buy = SceneObject.Find("Canvas/ResurrectWindow/Panel/BuyButton")!;
        Keys.Click(Broadside.Engine.UI.UiTestDriver.CenterOf(buy));
        Assert.True(Host.RunUntil(() => !window.IsOpend, 10), "the click on Revive closed the offer");
        Assert.Equal(1f, Time.TimeScale);

        Assert.False(hull.isDead);
        Assert.Equal(hull.MaxHealth, hull.CurrentHealth);
        Assert.All(hull.m_Sails, s => Assert.True(s.SceneObject.ActiveInHierarchy, $"{s.Name} is back"));
        Assert.All(hull.ShipPartParent!.Transform.Children, p => Assert.True(p.SceneObject.ActiveSelf, $"{p.Name} is back"));
        Assert.Equal(0, hull.BurningFires);
        var sails = UI_Game_MainManager.Instance.GetComponentInChildren<UI_Game_PlayerSliders>()!.sailSlider!;
        Assert.Equal(sails.MaxValue, sails.Value);

        float after = SailFor(ship, Key.D);
        Assert.True(after > before * 0.8f, $"the revived ship sailed {after:F1} where it sailed {before:F1} before");
    }
}
