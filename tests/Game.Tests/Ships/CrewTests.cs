/*
 * Tests the crew's rules on small ships built by ShipKit: skills, health at sea and in boarding,
 * the sharing out of damage, and the building of perks. Many tests never step the host and so call
 * recalc themselves before reading anything that depends on resistances. The perk tests do step
 * it, because perks are built only after a delay and only when a camera follows a ship.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class CrewTests : GameFixture
{
    [Fact]
    public void MaxSkillTakesTheHigherOfEachAndClamps()
    {
        // Each skill takes the larger value, then the cap of 1000 applies, also to the receiver's
        // own: 1200 against 0 gives 1000.
        var a = new SkillInfo(100, 900, 0, 1200);
        a.MaxSkill(new SkillInfo(300, 200, 50, 0));
        Assert.Equal(new SkillInfo(300, 900, 50, 1000), a);
    }

    /// <summary>
    /// The skill lies on a straight line from min to max: level 2 of 4 gives 100 + 500 * 2/4 = 350,
    /// and level 1 of 3 gives 133.3, cut to 133. Level 0 gives the minimum.
    /// </summary>
    [Theory]
    [InlineData(100, 600, 2, 4, 350)]
    [InlineData(100, 600, 4, 4, 600)]
    [InlineData(100, 200, 1, 3, 133)]
    [InlineData(100, 200, 0, 1, 100)]
    public void OfficerSkillsFollowTheLevel(int min, int max, int level, int maxLevel, int shooting) =>
        Assert.Equal(shooting, ShipKit.Officer(shootMin: min, shootMax: max, level: level, maxLevel: maxLevel).skills.skill_shooting);

    [Fact]
    public void HealthRules_FloorAtSea_NoFloorInBoarding()
    {
        var o = ShipKit.Captain(board: 500);
        Assert.Equal(20f, o.maxHP);
        Assert.Equal(0.5f, o.minHP);
        o.SetCurrentHP(1f);
        // 1 - 3 would be -2, so the sea floor of 0.5 holds, and a second hit changes nothing.
        o.GetDamageOnSea(3f);
        Assert.Equal(0.5f, o.currentHP);
        o.GetDamageOnSea(3f);
        Assert.Equal(0.5f, o.currentHP);
        // A member already below the floor is left alone at sea: the negative damage, which would
        // otherwise heal 5, has no effect at 0.4.
        o.SetCurrentHP(0.4f);
        o.GetDamageOnSea(-5f);
        Assert.Equal(0.4f, o.currentHP);
        o.SetCurrentHP(18f);
        // Healing by this path is not limited by maxHP: 18 + 5 gives 23 over a maximum of 20.
        // SetCurrentHP, in contrast, clamps to the range 0 to maxHP, as the last lines show.
        o.GetDamageOnSea(-5f);
        Assert.Equal(23f, o.currentHP);
        o.GetDamageOnBoarding(30f);
        Assert.Equal(-7f, o.currentHP);
        o.SetCurrentHP(-3f);
        Assert.Equal(0f, o.currentHP);
        o.SetCurrentHP(99f);
        Assert.Equal(20f, o.currentHP);
    }

    [Fact]
    public void ShipSkillsAreTheHighestOfTheCrew()
    {
        var ship = ShipKit.Ship(ShipKit.Sheet(), ShipKit.Captain(nav: 300, shoot: 100),
            ShipKit.Officer("A", shootMin: 700, shootMax: 700), ShipKit.Officer("B", shootMin: 200, shootMax: 200));
        Assert.Equal(new SkillInfo(300, 700, 0, 0), ship.GetComponent<StatController>()!.skill);
    }

    [Fact]
    public void ASeaHitIsSpreadOverThreeMembersSummingToTheResistedDamage()
    {
        GameRandom.SetSeed(7);
        var officers = Enumerable.Range(0, 4).Select(i => (OfficerBase)ShipKit.Officer("O" + i, hp: 100f)).ToArray();
        var captain = ShipKit.Captain(hp: 100f);
        var crew = ShipKit.Ship(ShipKit.Sheet(resistCrew: 0.2f), captain, officers).GetComponent<CrewController>()!;
        // No frame runs in this test, so the stats are computed by hand before the crew resistance
        // is used.
        crew.GetComponent<StatController>()!.stat.recalc();
        float before = crew.TotalHP();
        crew.DamageCrewOnSea(100f);
        // A resistance of 0.2 leaves 80 of the 100. The captain and two of the four officers carry
        // it between them.
        Assert.Equal(80f, before - crew.TotalHP(), 3);
        Assert.True(captain.currentHP < 100f);
        Assert.Equal(2, officers.Count(o => o.currentHP < 100f));

        // A member near its floor loses less than its share; the crew total then falls by less.
        foreach (var o in officers) o.SetCurrentHP(0f);
        captain.SetCurrentHP(10f);
        crew.DamageCrewOnSea(100f);
        Assert.Equal(5f, captain.currentHP); // the 5 % floor of a base health of 100
    }

    [Fact]
    public void HealingAtSeaIsResisted_AndNothingHappensDuringABoardingFight()
    {
        var captain = ShipKit.Captain(hp: 100f);
        var ship = ShipKit.Ship(ShipKit.Sheet(resistCrew: 0.5f), captain);
        var crew = ship.GetComponent<CrewController>()!;
        crew.GetComponent<StatController>()!.stat.recalc();
        captain.SetCurrentHP(50f);
        // Healing is negative damage and shrinks by the same resistance: 50 * (1 - 0.5) = 25, so
        // the captain goes from 50 to 75.
        crew.DamageCrewOnSea(-50f);
        Assert.Equal(75f, captain.currentHP, 3);

        ship.AddComponent<ShipController>().IsOnBoarding = true;
        crew.DamageCrewOnSea(30f);
        Assert.Equal(75f, captain.currentHP, 3);
    }

    [Fact]
    public void BoardingStrengthAndBoardingDamage()
    {
        var alive1 = ShipKit.Officer("A", dmg: 12f);
        var alive2 = ShipKit.Officer("B", dmg: 8f);
        var dead = ShipKit.Officer("C", dmg: 30f);
        var captain = ShipKit.Captain(dmg: 10f);
        var crew = ShipKit.Ship(ShipKit.Sheet(), captain, alive1, alive2, dead).GetComponent<CrewController>()!;
        crew.GetComponent<StatController>()!.stat.recalc();
        dead.SetCurrentHP(0f);
        Assert.Equal(45f, crew.TotalDamageOfOfficers(), 3);

        alive1.SetCurrentHP(0f);
        alive2.SetCurrentHP(0f);
        // With the officers dead the whole 25 falls on the captain, taking him from 10 to -15, as
        // boarding knows no floor.
        crew.DamageCrewOnBoarding(25f);
        Assert.Equal(-15f, captain.currentHP, 3);
        Assert.False(crew.IsAlive());
    }

    [Fact]
    public void CurrentHealthPercentCountsTheDeadInTheMaximum()
    {
        var dead = ShipKit.Officer("D", hp: 20f);
        var half = ShipKit.Officer("H", hp: 20f);
        var crew = ShipKit.Ship(ShipKit.Sheet(), ShipKit.Captain(hp: 20f), dead, half).GetComponent<CrewController>()!;
        dead.SetCurrentHP(0f);
        half.SetCurrentHP(10f);
        // (20 + 0 + 10) / 60 is 50 %. Leaving the dead officer out of the maximum would give 30 /
        // 40, or 75 %.
        Assert.Equal(50f, crew.CurrentHealthPercent, 3);
    }

    [Fact]
    public void PerksAreBuiltHalfASecondAfterTheShipIsReady_MergingLikeKinds()
    {
        var merging = new SpeedShare { Name = "Fast", fraction = 0.1f, merges = true };
        var plain = new TickCounter { Name = "Count" };
        var officer = ShipKit.Officer("A");
        var captain = ShipKit.Captain();
        var ship = ShipKit.Ship(ShipKit.Sheet(), captain, officer);
        officer.perks = new List<Perk> { merging, plain };
        // The captain gets copies, so that two separate perks of each kind meet on one ship and
        // merging can be told from linking the same object twice.
        captain.perks = new List<Perk> { EngineObject.Instantiate(merging), EngineObject.Instantiate(plain) };
        var stats = ship.GetComponent<StatController>()!;
        ship.AddComponent<ShootController>();
        var cam = new SceneObject("Camera").AddComponent<CameraController>();
        // Perks wait for a followed ship; the next test leaves this out and they stay unbuilt.
        cam.player = ship.Transform;

        Host.Step(20); // 0.4 s: still waiting
        Assert.Equal(InitPerksStatus.none, stats.GetInitPerksStatus());
        // 35 steps in all make 0.7 s, past the half second.
        Host.Step(15);
        Assert.Equal(InitPerksStatus.end_init, stats.GetInitPerksStatus());
        Assert.Equal(3, stats.perks.Count); // the two speed shares merged; both counters linked
        // The two shares of 0.1 act as one of 0.2: on a speed of 10 that is 12, where applying
        // them one after the other would give 12.1.
        Assert.Equal(12f, stats.stat.speed.calc_v, 3);
        // The ship must hold its own copy, so that merging does not write into the perk the
        // officer was given.
        Assert.DoesNotContain(stats.perks, p => ReferenceEquals(p, merging));
    }

    [Fact]
    public void WithoutAFollowedShipThePerksStayUnbuilt()
    {
        var ship = ShipKit.Ship(ShipKit.Sheet(), ShipKit.Captain());
        ship.AddComponent<ShootController>();
        new SceneObject("Camera").AddComponent<CameraController>();
        Host.Step(100);
        Assert.Equal(InitPerksStatus.none, ship.GetComponent<StatController>()!.GetInitPerksStatus());
    }

    [Fact]
    public void OfficerPerksByLevel()
    {
        var p = Enumerable.Range(0, 4).Select(i => new Perk { Name = "P" + i }).ToArray();
        var officer = ShipKit.Officer(level: 3, maxLevel: 3);
        var table = officer.GetPerksTable();
        for (int i = 0; i < 4; i++) table.Add(new PerksInfoKeyValuePair { lvl = i, perks = new List<Perk> { p[i] } });
        officer.Initialize();
        // Perks are taken from the officer's level downwards, the highest first, and stop at
        // three, so P0 is left out here.
        Assert.Equal(new[] { "P3", "P2", "P1" }, officer.perks.Select(x => x.Name));
        Assert.All(officer.perks, x => Assert.Same(officer, x.officer));

        var sparse = ShipKit.Officer(level: 2, maxLevel: 3);
        sparse.GetPerksTable().Add(new PerksInfoKeyValuePair { lvl = 0, perks = new List<Perk> { p[0] } });
        // Level 1 has no row and level 2 holds a null: the gap is passed over, and the null is
        // skipped with a log message.
        sparse.GetPerksTable().Add(new PerksInfoKeyValuePair { lvl = 2, perks = new List<Perk> { p[2], null! } });
        sparse.Initialize();
        Assert.Equal(new[] { "P2", "P0" }, sparse.perks.Select(x => x.Name));
        Assert.True(Logs.Contains("Не задан перк у офицера"));
    }
}
