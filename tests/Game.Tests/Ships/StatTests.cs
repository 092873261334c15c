/*
 * Pins down how a ship's calculated stats come about: base value, skill term, perk and effect
 * shares in list order, then the clamp. Ships come from ShipKit, and the results are read from
 * calc_v. Changing skills needs an explicit recalc, whereas linking or unlinking a perk rebuilds
 * the stats by itself, so some tests call recalc and others do not. The remaining tests cover
 * copying of the sheet, upgrades to the base values and the half-second perk tick.
 */
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class StatTests : GameFixture
{
    /// <summary>
    /// With 1000 points as the full scale, navigation 500 gives speed 10 * 1.5 = 15, shooting 1000
    /// cuts the cooldown to 4 * 0.67 = 2.68 and the spread to 0, and lead 500 raises the hull to
    /// 100 * 1.5 = 150 and resistBase to 0.1 * 1.5 = 0.15.
    /// </summary>
    [Theory]
    // navigation, shooting, lead: expected speed, cooldown, spread, hull max, resistBase (before clamps where in range)
    [InlineData(0, 0, 0, 10f, 4f, 2f, 100f, 0.1f)]
    [InlineData(500, 1000, 500, 15f, 2.68f, 0f, 150f, 0.15f)]
    [InlineData(0, 0, 1000, 10f, 4f, 2f, 200f, 0.2f)]
    public void SkillTermsPerStatClass(int nav, int shoot, int lead, float speed, float cooldown, float spread, float hull, float resist)
    {
        var ship = ShipKit.Ship(ShipKit.Sheet(), ShipKit.Captain(nav, shoot, lead));
        var stats = ship.GetComponent<StatController>()!;
        stats.stat.recalc();
        Assert.Equal(speed, stats.stat.speed.calc_v, 3);
        Assert.Equal(cooldown, stats.stat.cooldownTime.calc_v, 3);
        Assert.Equal(spread, stats.stat.spreadRadius.calc_v, 3);
        Assert.Equal(hull, stats.stat.maxBaseHP.calc_v, 3);
        Assert.Equal(resist, stats.stat.resistBase.calc_v, 3);
        // Side stats never carry a skill term.
        Assert.Equal(60f, stats.stat.stat_LeftSide.MaxRange.calc_v, 3);
    }

    [Fact]
    public void TheSheetIsCopiedPerShip_AndWithoutAnOwnerGivesBaseValues()
    {
        var sheet = ShipKit.Sheet();
        var a = ShipKit.Ship(sheet, ShipKit.Captain(nav: 1000)).GetComponent<StatController>()!;
        Assert.NotSame(sheet, a.stat);
        Assert.Same(a, a.stat.controller);
        Assert.Equal(10f, a.stat.speed.calc_v, 3); // writing the skills does not rebuild
        a.stat.recalc();
        Assert.Equal(20f, a.stat.speed.calc_v, 3);
        // A bare clone has no controller and hence no captain to ask for skills, so its rebuild
        // yields the plain base speed.
        var loose = sheet.Clone();
        loose.recalc();
        Assert.Equal(10f, loose.speed.calc_v);
        // The source sheet was never rebuilt, so a zero here shows that neither the ship nor the
        // clone wrote into it.
        Assert.Equal(0f, sheet.speed.calc_v);
        Assert.Equal(27, loose.Stats.Count);
    }

    [Fact]
    public void UpgradesRaiseBaseAndMaximum()
    {
        var sheet = ShipKit.Sheet().Clone();
        // Ship level 10 takes the speed base from 10 to 14 and its maximum from 100 to 114, and
        // the rotation base from 30 to 60. The level 5 cannon lifts only the range of its own
        // side, from 60 to 90.
        sheet.ApplyUpgradeModifiers(10, new[] { new Cannon { SideName = ShipSideName.LeftSide, CannonLevel = 5 } });
        Assert.Equal(14f, sheet.speed.base_v, 3);
        Assert.Equal(114f, sheet.speed.max_value, 3);
        Assert.Equal(60f, sheet.speedRotation.base_v, 3);
        Assert.Equal(90f, sheet.stat_LeftSide.MaxRange.base_v, 3);
        Assert.Equal(0f, sheet.stat_RightSide.MaxRange.base_v);
        // Upgrades are written into base_v, so a further clone carries them along.
        var clone = sheet.Clone();
        Assert.Equal(14f, clone.speed.base_v, 3);
    }

    /// <summary>
    /// The base speed is 10 and its range 0 to 100. Setter first gives 50 + 0.5 * 10 = 55, and
    /// setter last leaves 50. A fraction of 20 reaches 210 and is cut to 100; a fraction of -3
    /// reaches -20 and is lifted to 0.
    /// </summary>
    public static TheoryData<Perk[], float> ShareCases => new()
    {
        { new Perk[] { new SpeedShare { fraction = 0.1f } }, 11f },
        // Shares in list order: a setter then a share, and the other way round.
        { new Perk[] { new SpeedSetter { value = 50f }, new SpeedShare { fraction = 0.5f } }, 55f },
        { new Perk[] { new SpeedShare { fraction = 0.5f }, new SpeedSetter { value = 50f } }, 50f },
        // The clamp comes last.
        { new Perk[] { new SpeedShare { fraction = 20f } }, 100f },
        { new Perk[] { new SpeedShare { fraction = -3f } }, 0f },
    };

    [Theory]
    [MemberData(nameof(ShareCases))]
    public void RebuildOrder_BaseAndSkill_PerkSharesInOrder_ThenClamp(Perk[] linked, float expected)
    {
        var stats = ShipKit.Ship(ShipKit.Sheet(), ShipKit.Captain()).GetComponent<StatController>()!;
        foreach (var p in linked) p.LinkController(stats);
        Assert.Equal(expected, stats.stat.speed.calc_v, 3);
        // Once the perks are unlinked the speed must be exactly the base again, so no share may
        // leave a remainder behind.
        foreach (var p in linked) p.UnLinkController();
        Assert.Equal(10f, stats.stat.speed.calc_v, 3);
    }

    [Fact]
    public void PerkShareThenEffectShare_TenPercentUpAndTwentyDown()
    {
        var stats = ShipKit.Ship(ShipKit.Sheet(), ShipKit.Captain()).GetComponent<StatController>()!;
        new SpeedShare { fraction = 0.1f }.LinkController(stats);
        var freeze = ShipKit.Asset<EffectFreezing>("""{ "type": "EffectFreezing", "activeTime": 5, "percentSpeed": 20, "percentCooldownTime": 50 }""");
        Instantiate(freeze).LinkController(stats);
        // Both shares count from the base of 10: 10 + 1 - 2 = 9. Compounding would give 11 * 0.8 =
        // 8.8 instead. The cooldown grows by half of its base, 4 + 2 = 6.
        Assert.Equal(9f, stats.stat.speed.calc_v, 3);
        Assert.Equal(6f, stats.stat.cooldownTime.calc_v, 3);
    }

    private static T Instantiate<T>(T asset) where T : EngineObject => EngineObject.Instantiate(asset);

    [Fact]
    public void TheTickRunsEveryHalfSecondOfScaledTime()
    {
        var stats = ShipKit.Ship(ShipKit.Sheet(), ShipKit.Captain()).GetComponent<StatController>()!;
        var counter = new TickCounter();
        counter.LinkController(stats);
        // A step lasts 0.02 s, so 24 steps stop just short of the first tick and 26 more land on
        // the second.
        Host.Step(24); // 0.48 s
        Assert.Equal(0, counter.ticks);
        Host.Step(26); // 1.0 s
        Assert.Equal(2, counter.ticks);
        // At time scale 0 the steps go on but scaled time stands still, so the counter must not
        // move.
        Time.TimeScale = 0f;
        Host.Step(100);
        Assert.Equal(2, counter.ticks);
    }
}
