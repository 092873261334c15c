/*
 * Checks how officers are shared between the crew and the ships, how they heal after a mission,
 * and how ship records become a fleet of game objects. All tests but the last call Start() first,
 * because they change static tables of PlayerData that the calls under test then read. AddShip and
 * Own fill those tables from the BaseGO catalogue. A test then calls PlayerData and looks at the
 * tables, the captured log or the built ships.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Profile;

public sealed class FleetCrewTests : ProfileTestBase
{
    private const string Captain = "Captain Marlow";

    /// <summary>
    /// The id joins the template name to the number of ships before the new one is added: with one
    /// ship present, a Schooner becomes "Schooner-1". The captain's name goes straight into the
    /// record, past SetOfficerAsCaptain, so a test can plant a name the player does not own.
    /// </summary>
    private static ShipData AddShip(string template, string captain = "")
    {
        var ship = new ShipData();
        ship.InitByGO(BaseGO.m_Ships[template]);
        ship.ShipId = template + "-" + PlayerData.m_Ships.Count;
        ship.ShipCaptain = captain;
        PlayerData.m_Ships[ship.ShipId] = ship;
        return ship;
    }

    /// <summary>
    /// The player's table gets the catalogue's own Officer objects, so hit points set on one are
    /// seen through both tables.
    /// </summary>
    private static void Own(params string[] names)
    {
        foreach (var n in names) PlayerData.m_Officers[n] = BaseGO.m_Officers[n];
    }

    [Fact]
    public void An_officer_holds_one_role_and_the_captain_makes_the_main_ship()
    {
        Start();
        Own("Rezi Cannonball", "Bosun Kettle");
        var main = PlayerData.MainShip;
        var a = AddShip("Schooner");
        var b = AddShip("Frigate");
        PlayerData.SetOfficerAsCaptain("Rezi Cannonball", a.ShipId);
        // Joining the crew takes the officer off ship a, and the repeated call must not list the
        // same name twice.
        PlayerData.SetOfficerInCrew("Rezi Cannonball");
        PlayerData.SetOfficerInCrew("Rezi Cannonball");
        Assert.Equal("", a.ShipCaptain);
        Assert.Equal(new[] { "Rezi Cannonball" }, PlayerData.m_PlayerCrew);

        // The reverse move: taking a ship removes the officer from the crew, and taking b
        // afterwards empties the captain's place on a.
        PlayerData.SetOfficerAsCaptain("Rezi Cannonball", a.ShipId);
        PlayerData.SetOfficerAsCaptain("Rezi Cannonball", b.ShipId);
        Assert.Empty(PlayerData.m_PlayerCrew);
        Assert.Equal(("", "Rezi Cannonball"), (a.ShipCaptain, b.ShipCaptain));
        Assert.Equal(new[] { "Rezi Cannonball" }, PlayerData.GetOfficersOnShips().Select(o => o.Name));
        Assert.Equal(new[] { "Bosun Kettle" }, PlayerData.GetIdleOfficers().Select(o => o.Name));

        // Putting the player's captain on a second ship does not move MainShip by itself. It
        // changes only once RemoveCaptainFromShip() has run, so the order of these two calls
        // matters.
        PlayerData.SetOfficerAsCaptain(Captain, a.ShipId);
        Assert.Equal(main, PlayerData.MainShip);
        PlayerData.RemoveCaptainFromShip();
        Assert.Equal(a.ShipId, PlayerData.MainShip);

        PlayerData.SetOfficerInCrew("Bosun Kettle");
        PlayerData.RemoveOfficerFromCrew("Bosun Kettle");
        Assert.Empty(PlayerData.GetOfficersInCrew());
    }

    [Fact]
    public void Unknown_officers_and_ships_are_logged_and_change_nothing()
    {
        Start();
        Own("Rezi Cannonball");
        var main = PlayerData.MainShip;
        using var log = Log.Capture();
        PlayerData.SetOfficerAsCaptain("Nobody", main);
        PlayerData.SetOfficerAsCaptain("Rezi Cannonball", "no-such-ship");
        PlayerData.SetOfficerAsCaptain(Captain, "no-such-ship");
        PlayerData.SetOfficerInCrew("Nobody");
        PlayerData.RemoveOfficerFromCrew("Nobody");
        // "Nobody" is used in three calls (captain, join crew, leave crew) and "no-such-ship" in
        // two, so each bad call has to log exactly one line.
        Assert.Equal(3, log.Count("Неизвестный оффицер - Nobody"));
        Assert.Equal(2, log.Count("Неизвестный корабль - no-such-ship"));
        Assert.Equal(Captain, PlayerData.m_Ships[main].ShipCaptain);
        Assert.Empty(PlayerData.m_PlayerCrew);
    }

    [Fact]
    public void After_a_mission_the_captain_and_living_officers_heal_and_fallen_ones_stay_down()
    {
        var data = Start();
        Own("Rezi Cannonball", "Bosun Kettle", "Ines Gunwale");
        PlayerData.SetOfficerInCrew("Rezi Cannonball");
        PlayerData.SetOfficerInCrew("Bosun Kettle");
        var ally = AddShip("Frigate", "Ines Gunwale");
        // No officer of this name is owned. The repair must log that and still finish healing the
        // others.
        AddShip("Galleon", "Gone Officer");
        // The three officers cover the cases: 0 hit points in the crew stays 0, 3 in the crew
        // rises to the maximum, and 1 as captain of a ship rises too. The player's captain is
        // healed even from 0.
        Officer("Rezi Cannonball").SetCurrentHP(0f);
        Officer("Bosun Kettle").SetCurrentHP(3f);
        Officer("Ines Gunwale").SetCurrentHP(1f);
        PlayerData.m_Captain!.SetCurrentHP(0f);
        using var log = Log.Capture();
        data.PostBattleHPRepair();
        Assert.Equal(PlayerData.m_Captain.maxHP, PlayerData.m_Captain.currentHP);
        Assert.Equal(0f, Officer("Rezi Cannonball").currentHP);
        Assert.Equal(Officer("Bosun Kettle").maxHP, Officer("Bosun Kettle").currentHP);
        Assert.Equal(Officer("Ines Gunwale").maxHP, Officer("Ines Gunwale").currentHP);
        Assert.True(log.Contains("Gone Officer", LogLevel.Error));
        Assert.Equal("Ines Gunwale", ally.ShipCaptain);
    }

    [Fact]
    public void A_mission_fleet_is_every_captained_ship_and_the_player_ship_is_equipped()
    {
        Start();
        Own("Rezi Cannonball", "Ines Gunwale");
        PlayerData.SetOfficerInCrew("Rezi Cannonball");
        var main = PlayerData.m_Ships[PlayerData.MainShip];
        main.SailLevel = 10;
        main.RiseCannonLevel(ShipSideName.LeftSide);
        AddShip("Frigate", "Ines Gunwale");
        AddShip("Galleon");
        AddShip("Schooner", "Vanished");
        // Read before the fleet is built, so that the last speed check can show the template kept
        // its value while the player's ship was upgraded.
        var templateSpeed = BaseGO.m_Ships["Brig_player"].GetComponent<StatController>()!.stat!.speed.base_v;

        using var log = Log.Capture();
        var ships = PlayerData.InstantiateActiveShips(out var player, out var map, isResumption: false);
        // Three of the four ships sail: the main ship, the Frigate and the Schooner. The Galleon
        // has no captain and stays behind, while the unowned "Vanished" is logged as an error but
        // does not hold the Schooner back.
        Assert.Equal(3, ships.Count);
        Assert.True(log.Contains("\"Vanished\", who is not owned", LogLevel.Error));
        Assert.NotNull(player);
        Assert.Same(main, map[player!]);
        Assert.Equal("ship_Brig", player.Name);
        Assert.NotNull(player.GetComponent<PlayerController>());
        Assert.NotNull(player.GetComponent<JointConnector>());
        Assert.NotNull(player.GetComponent<FirstPersonShootController>()!.StatController);
        Assert.False(player.GetComponentInChildren<ShipCanvasController>(true)!.Enabled);
        var crew = player.GetComponent<CrewController>()!;
        Assert.False(crew.isTemplate);
        Assert.Same(PlayerData.m_Captain, crew.captain);
        Assert.Equal(new[] { "Rezi Cannonball" }, crew.officers.Select(o => o.Name));
        var stats = player.GetComponent<StatController>()!;
        // The built ship needs its own stat object that points back to its own controller. Sharing
        // the template's would let one ship's upgrades leak into later ships.
        Assert.NotSame(BaseGO.m_Ships["Brig_player"].GetComponent<StatController>()!.stat, stats.stat);
        Assert.Same(stats, stats.stat!.controller);
        // Sail level 10 gives 1.4 times the template's speed. One cannon level on the left gives
        // 1.1 times the damage of the right side, which was not raised.
        Assert.Equal(templateSpeed * 1.4f, stats.stat.speed.base_v, 3);
        Assert.Equal(stats.stat.stat_RightSide.damageBase.base_v * 1.1f, stats.stat.stat_LeftSide.damageBase.base_v, 3);
        Assert.Equal(templateSpeed, BaseGO.m_Ships["Brig_player"].GetComponent<StatController>()!.stat!.speed.base_v);

        var ally = ships.Single(s => map[s].ShipCaptain == "Ines Gunwale");
        Assert.Same(Officer("Ines Gunwale"), ally.GetComponent<CrewController>()!.captain);
        Assert.Null(ally.GetComponent<PlayerController>());
        Assert.All(ships, s => Assert.Equal(TargetController.Team.Player, s.GetComponent<TargetController>()!.TeamID));
        Assert.All(ships, s => Assert.Equal(TargetController.Team.Player, s.GetComponent<ShootController>()!.TeamId));
    }

    [Fact]
    public void A_resumed_fleet_is_the_snapshot_with_its_saved_health_and_unknown_templates_stay_in_port()
    {
        Start();
        var snap = PlayerData.RuntimeMissionData;
        // Works on a clone so that the ship in port keeps its own health. The values are set after
        // cloning, since a clone does not bring current health along.
        var main = PlayerData.m_Ships[PlayerData.MainShip].Clone();
        main.CurrentBaseHp = 321;
        main.CurrentSailHp = 45;
        var idle = new ShipData();
        idle.InitByGO(BaseGO.m_Ships["Galleon"]);
        idle.CurrentBaseHp = 10;
        // Only the snapshot's list decides who sails here: the Galleon is given no captain and is
        // still built. "Renamed" matches no template, so it is logged and left out, which makes
        // two ships of three records.
        snap.Ships.AddRange(new[] { main, idle, new ShipData { ShipId = "x", ShipTemplateName = "Renamed" } });
        using var log = Log.Capture();
        var ships = PlayerData.InstantiateActiveShips(out var player, out var map, isResumption: true);
        Assert.Equal(2, ships.Count);
        Assert.True(log.Contains("\"Renamed\"", LogLevel.Error));
        Assert.Equal(new ShipController.Health(321, 45), player!.GetComponent<ShipController>()!.CurrentHealth);
        Assert.Equal(10f, ships[1].GetComponent<ShipController>()!.CurrentHealth.BaseHealth);
    }

    [Fact]
    public void Cannon_upgrades_raise_the_first_record_of_a_side_and_bought_copies_stay_apart()
    {
        var ship = new ShipData { Cannons = { new Cannon { SideName = ShipSideName.LeftSide }, new Cannon { SideName = ShipSideName.LeftSide } } };
        ship.RiseCannonLevel(ShipSideName.LeftSide);
        ship.RiseCannonLevel(ShipSideName.BackSide);
        // Both records are for the left side and only the first rises. The call for the back side
        // finds no record and changes nothing.
        Assert.Equal(new[] { 1, 0 }, ship.Cannons.Select(c => c.CannonLevel));

        var store = new ShipData();
        store.InitByGO(BaseGO.m_Ships["Frigate"]);
        store.CurrentBaseHp = 5;
        var first = store.Clone();
        var second = store.Clone();
        first.RiseCannonLevel(ShipSideName.LeftSide);
        first.RiseSailLevel();
        // Clones must not share cannon records, or an upgrade of one bought ship would show on the
        // other. The clone's CurrentBaseHp reads 0 although the store's record holds 5.
        Assert.Equal(0, second.Cannons[0].CannonLevel);
        Assert.Equal((0, 1, 0), (first.CurrentBaseHp, first.SailLevel, second.SailLevel));
        Assert.Equal(14, store.CannonsAmount);
        Assert.Equal("Frigate", store.NoVisibleName);
    }
}
