/*
 * Follows a boarding from the thrown rope to its outcome. Connect ties two ships, the rope is
 * reeled in until they lie alongside, the crews then trade blows once a second, and the loser
 * sinks or, if the player's hook won, becomes a prize for an officer. Tests either wait for the
 * fight or call StartBoarding to skip the reeling. Whatever ends the hold, AssertReleased checks
 * that both ships are free again and the camera is backing out.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Combat;

public sealed class BoardingTests : BoardingFixture
{
    /// <summary>The released rope leaves both ships free: no hold, broadsides back, hits count again.</summary>
    private void AssertReleased(JointConnector connector)
    {
        Assert.False(connector.IsConnected, "the rope was not released");
        foreach (var ship in new[] { Player, Enemy })
        {
            // A sunk ship may already be destroyed, and then there are no components left to ask.
            if (!EngineObject.IsAlive(ship)) continue;
            Assert.False(ship.GetComponent<ShipMoveController>()!.HasJoint, ship.Name + " is still held");
            Assert.True(ship.GetComponent<ShootController>()!.IsAlive, ship.Name + "'s broadside is still silent");
            Assert.False(Hull(ship).IsOnBoarding, ship.Name + " still ignores hits");
        }
        Assert.Equal(CameraBoardingStatus.zoom_back, Camera.inBoarding);
    }

    /// <summary>
    /// Being destroyed is tested first, since Hull cannot be read from a ship that is gone.
    /// </summary>
    private static bool Sunk(SceneObject ship) => !EngineObject.IsAlive(ship) || Hull(ship).isDead;

    [Theory]
    // Equal crews: the hooking crew is struck first and its reply comes after its losses; both fall, only it sinks.
    [InlineData(false, 30f, 10f, 30f, 10f, 3, true)]
    [InlineData(false, 40f, 10f, 30f, 10f, 3, false)]
    [InlineData(true, 30f, 10f, 30f, 20f, 2, true)]
    [InlineData(true, 40f, 10f, 30f, 10f, 3, false)]
    public void TheCrewsStrikeOnceASecond_TheHookedFirst_AndTheLoserSinks(bool playerHooks, float ownHp, float ownDamage,
        float hookedHp, float hookedDamage, int exchanges, bool hookerSinks)
    {
        var (hooker, hooked) = playerHooks ? (Player, Enemy) : (Enemy, Player);
        CaptainOnly(hooker, ownHp, ownDamage);
        CaptainOnly(hooked, hookedHp, hookedDamage);
        var connector = Connector(hooker);
        connector.Connect(hooked.Transform);
        connector.StartBoarding();
        // The first exchange falls inside StartBoarding itself, so both losses show before a
        // single step has run.
        Assert.Equal(ownHp - hookedDamage, Crew(hooker).captain!.currentHP);
        Assert.Equal(hookedHp - ownDamage, Crew(hooked).captain!.currentHP);

        // The blows fall at 0, 1, 2 ... s; a fallen crew is found at the next blow's time.
        Seconds(exchanges - 0.1);
        Assert.False(Sunk(hooker) || Sunk(hooked), "a ship sank before its crew fell");
        // The two waits straddle the deciding moment: 0.1 s before it both ships must float, 0.1 s
        // after it one must be lost.
        Seconds(0.2);
        Assert.Equal(hookerSinks, Sunk(hooker));
        Assert.Equal(!hookerSinks, Sunk(hooked));
        AssertReleased(connector);

        // Only the player's own hook, won, offers the prize; the player's ship lost in a boarding has no revival.
        Assert.Equal(playerHooks && !hookerSinks, Window.IsOpen);
        Assert.False(Revival.IsOpend, "a boarding lost offered a revival");
        // The officer choice stops the game's time for as long as it is open.
        Assert.Equal(playerHooks && !hookerSinks, TimeManager.Instance!.fullStopMode);
    }

    [Fact]
    public void AWonBoardingGivesThePrizeToTheChosenOfficer_InTheFleetAndTheProfile()
    {
        CaptainOnly(Enemy, 20f, 5f);
        // Listening starts before the hook is thrown so that the capture event cannot be missed.
        var captured = Listen(EventType.ShipCaptured);
        int fleetBefore = PlayerData.m_Ships.Count;
        var at = Enemy.Transform.Position;
        Connector(Player).Connect(Enemy.Transform);
        Connector(Player).StartBoarding();
        // Only the blow at 0 s comes before the check at 1 s, so the player's crew has to take the
        // enemy captain's 20 health in that one exchange.
        Seconds(1.1);
        Assert.True(Window.IsOpen, "no officer choice after the boarding was won");
        // The crew holds a single officer, and he is already selected when the window opens.
        Assert.Equal(CrewOfficer, Window.selectedOfficer?.Name);

        UiTestDriver.Click("Canvas/OfficerSelectWindow/Panel/SelectButton");
        Host.Step(2);
        Assert.False(Window.IsOpen);
        Assert.False(TimeManager.Instance!.fullStopMode, "time stays stopped after the choice");
        Assert.False(EngineObject.IsAlive(Enemy), "the beaten ship is still there");

        Assert.Equal(fleetBefore + 1, PlayerData.m_Ships.Count);
        // The officer leaves the crew, in the profile as well as aboard the player's ship, and
        // becomes captain of the new record; he must not count in both places.
        var record = PlayerData.m_Ships.Values.Single(s => s.ShipCaptain == CrewOfficer);
        Assert.Equal("Galleon", record.ShipTemplateName);
        Assert.DoesNotContain(CrewOfficer, PlayerData.m_PlayerCrew);
        Assert.DoesNotContain(Crew(Player).officers, o => o.Name == CrewOfficer);
        Assert.Contains(record.ShipId, PlayerData.ToJson());
        Assert.Equal(CrewOfficer, Assert.Single(captured).param);

        // The prize is a new object, so it is found by its captain, who is the very officer object
        // held in BaseGO.
        var prize = EngineObject.FindObjectsByType<CrewController>().Single(c => ReferenceEquals(c.captain, BaseGO.m_Officers[CrewOfficer])).SceneObject;
        Assert.Equal(TargetController.Team.Player, prize.GetComponent<TargetController>()!.TeamID);
        // Height is left out of the comparison; only the place on the sea has to match.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(prize.Transform.Position.X, prize.Transform.Position.Z)) < 1f,
            $"the prize is at {prize.Transform.Position}, the beaten ship was at {at}");
        // The player goes on commanding the old ship, and the camera keeps following it.
        Assert.NotNull(Player.GetComponent<PlayerController>());
        Assert.Same(Player.Transform, Camera.player);
    }

    [Fact]
    public void ACancelledChoiceSinksThePrizeWithItsBoardingAwardInItsChest()
    {
        CaptainOnly(Enemy, 20f, 5f);
        var loot = Enemy.GetComponent<LootController>()!;
        // The count of 7 marks this award, so it can be recognised among the ship's own awards
        // after the choice is cancelled.
        loot.boardingAwards = new List<Awards> { new() { award = Resources.Load<Award>("Awards/A_Coin"), count = 7 } };
        int fleetBefore = PlayerData.m_Ships.Count;
        Connector(Player).Connect(Enemy.Transform);
        Connector(Player).StartBoarding();
        Seconds(1.1);
        UiTestDriver.Click("Canvas/OfficerSelectWindow/Panel/CancelButton");
        Assert.False(TimeManager.Instance!.fullStopMode);
        Assert.Equal(fleetBefore, PlayerData.m_Ships.Count);
        Assert.Contains(CrewOfficer, PlayerData.m_PlayerCrew);
        Assert.Contains(loot.GetOwnAwards(), a => a.count == 7);
    }

    [Fact]
    public void TheRopeLosesHealthByItsPull_AndSnapsWhenItRunsOut()
    {
        // Well beyond the rope's length (14), so that it pulls hard from the start.
        Place(Enemy, new Vector3(30f, 0f, 0f));
        var connector = Connector(Player);
        connector.Connect(Enemy.Transform);
        Assert.Equal(connector.maxSpringHP, connector.currentJointHP);
        // Kept in a local because the connector lets go of its joint when the rope snaps.
        var joint = connector.currentJoint!;
        float drained = 0f;
        for (int frame = 0; frame < 200 && connector.IsConnected; frame++)
        {
            float before = connector.currentJointHP;
            Host.Step();
            // On the frame where the rope snaps there is no rope health left to compare, so the
            // loop ends before the sum is checked.
            if (!connector.IsConnected) break;
            // Each frame costs the pull times the frame time: a pull of 100 takes 2 off the rope's
            // health.
            float expected = 0.02f * joint.CurrentForce.Length();
            Assert.True(MathF.Abs(before - connector.currentJointHP - expected) < 1e-3f,
                $"frame {frame}: lost {before - connector.currentJointHP}, the pull was {joint.CurrentForce.Length()}");
            drained += expected;
        }
        // Without this the test would pass even if the rope had gone in the first frame, with no
        // loss ever compared.
        Assert.True(drained > 0f, "the stretched rope never pulled");
        AssertReleased(connector);
    }

    [Fact]
    public void ASunkShipLetsTheRopeGo_AndAHeldShipCanNeitherHookNorBeHooked()
    {
        var third = EngineObject.Instantiate(BaseGO.m_Ships["Schooner"], new Vector3(-4f, 0f, 0f), Quaternion.Identity);
        Host.Step();
        var connector = Connector(Player);
        connector.Connect(Enemy.Transform);
        Assert.True(connector.IsConnected);

        third.AddComponent<JointConnector>();
        Host.Step();
        // Both ends of a rope count as held: the player threw this one and still cannot be hooked,
        // and the enemy that was caught cannot throw.
        Connector(third).Connect(Player.Transform);
        Assert.False(Connector(third).IsConnected, "a held ship was hooked");
        Connector(Enemy).Connect(third.Transform);
        Assert.False(Connector(Enemy).IsConnected, "a held ship threw a rope");

        Hull(Enemy).Sink();
        Host.Step();
        AssertReleased(connector);

        // A thrower that is simply removed lets its catch go as well.
        Connector(third).Connect(Player.Transform);
        Assert.True(Player.GetComponent<ShipMoveController>()!.HasJoint);
        EngineObject.Destroy(third);
        Host.Step();
        Assert.False(Player.GetComponent<ShipMoveController>()!.HasJoint, "the removed thrower's rope still holds the ship");
        Assert.True(Player.GetComponent<ShootController>()!.IsAlive);
    }

    [Theory]
    [InlineData(8f, 0)]
    [InlineData(13f, 1)]
    public void TheRopeIsReeledInEveryHalfSecondAfterTwo_UntilTheShipsLieAlongside(float apart, int atLeastSteps)
    {
        Place(Enemy, new Vector3(apart, 0f, 0f));
        // With 1000 health and 1 damage neither crew can fall while the rope is being watched.
        CaptainOnly(Player, 1000f, 1f);
        CaptainOnly(Enemy, 1000f, 1f);
        var connector = Connector(Player);
        float startLength = Player.GetComponent<StatController>()!.stat.stat_catRopeMaxWidth.calc_v;
        float? lengthAtFight = null;
        double? timeAtFight = null;
        double t0 = Time.GameTimeExact;
        EventManager.Instance!.AddListener(EventType.Start_boarding, (_, _, _) =>
        {
            // The length has to be read inside the listener, because the fight then puts the joint
            // on BoardingRopeLength and the reeled length is lost.
            lengthAtFight = connector.currentJoint!.MaxDistance;
            timeAtFight = Time.GameTimeExact - t0;
        });
        connector.Connect(Enemy.Transform);
        Assert.True(Host.RunUntil(() => timeAtFight is not null, 3000), "the ships never came alongside");

        // Each reel step takes 1 off the rope, so the shortening equals the number of steps. A
        // rope of 14 that has come down to 11 took 3 steps, which puts the fight at 2 + 3 * 0.5 =
        // 3.5 s.
        int steps = (int)MathF.Round(startLength - lengthAtFight!.Value);
        Assert.True(steps >= atLeastSteps, $"{steps} reel steps");
        Assert.InRange(timeAtFight!.Value, 2.0 + 0.5 * steps - 0.05, 2.0 + 0.5 * steps + 0.05);
        Assert.Equal(JointConnector.BoardingRopeLength, connector.currentJoint!.MaxDistance);
        Assert.Equal(JointConnector.BoardingRopeHP, connector.currentJointHP);
        Assert.True(Hull(Player).IsOnBoarding && Hull(Enemy).IsOnBoarding);
    }

    /// <summary>
    /// A suffix goes together with the space before it, so "Brig_player (1)" becomes "Brig_player".
    /// A leading pair, an unclosed bracket and "G(1)" leave the name whole.
    /// </summary>
    [Theory]
    [InlineData("Galleon (Clone)", "Galleon")]
    [InlineData("Brig_player (1)", "Brig_player")]
    [InlineData("Galleon", "Galleon")]
    [InlineData("(1) Galleon", "(1) Galleon")]
    [InlineData("G(1)", "G(1)")]
    [InlineData("Galleon (Clone", "Galleon (Clone")]
    // A closing bracket before the opening one is no suffix: only the bracket pair after it is.
    [InlineData("Gal) (x)", "Gal)")]
    [InlineData("Gal) (x", "Gal) (x")]
    public void ThePrizeTypeIsTheRewardTemplatesNameWithoutItsBracketedSuffix(string name, string expected) =>
        Assert.Equal(expected, BoardingCapture.StripSuffix(name));

    [Fact]
    public void AShipWithoutAKnownRewardTypeOffersNoPrize()
    {
        var loot = Enemy.GetComponent<LootController>()!;
        Assert.Equal("Galleon", BoardingCapture.GetValidShipName(Enemy));
        // The stripped name "Sloop" is no known ship type, so it yields no name, just as a missing
        // reward does.
        var unknown = new SceneObject("Sloop (Clone)");
        loot.boardingRewardShip = unknown;
        Assert.Equal("", BoardingCapture.GetValidShipName(Enemy));
        loot.boardingRewardShip = null;
        Assert.Equal("", BoardingCapture.GetValidShipName(Enemy));
    }
}
