/*
 * Runs timed effects on a ship, and one on a fortress, and checks what they change while linked
 * and what remains afterwards. Effects are written as short JSON, instantiated and linked to a
 * StatController; the host's clock then drives their ticks and their end. Damage and healing are
 * read from the hull or the crew, and stuns and invulnerability from the computed stats.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class EffectTests : GameFixture
{
    private static T Clone<T>(string json) where T : Effect => EngineObject.Instantiate(ShipKit.Asset<T>(json));

    /// <summary>
    /// The hull and sail values are set by hand, and recalc makes the sheet's resistances count
    /// before the first frame.
    /// </summary>
    private static StatController NewShip(float resistBase, out ShipController hull)
    {
        var ship = ShipKit.Ship(ShipKit.Sheet(resistBase: resistBase), ShipKit.Captain(hp: 100f));
        hull = ship.AddComponent<ShipController>();
        hull.CurrentBaseHealth = 100f;
        hull.CurrentSailHealth = 50f;
        var stats = ship.GetComponent<StatController>()!;
        stats.stat.recalc();
        return stats;
    }

    [Fact]
    public void BurningTicksForItsTimeThenUnlinks()
    {
        var stats = NewShip(0f, out var hull);
        var burn = Clone<EffectBurning>("""{ "type": "EffectBurning", "activeTime": 3, "dmgBase": 2, "dmgSail": 1, "dmgCrew": 0 }""");
        burn.LinkController(stats);
        Assert.True(burn.isActive);
        Host.RunFor(3.2);
        Assert.False(burn.isLinked);
        Assert.Empty(stats.effects);
        // Ten to twelve points in 3 s at 2 a tick put the ticks about half a second apart.
        Assert.InRange(100f - hull.CurrentBaseHealth, 10f, 12f); // five or six ticks of 2
    }

    [Fact]
    public void ALongerNewcomerRestartsTheTimer_AShorterOneIsDropped()
    {
        var stats = NewShip(0f, out _);
        var first = Clone<EffectBurning>("""{ "type": "EffectBurning", "activeTime": 10 }""");
        first.LinkController(stats);
        Host.RunFor(4);
        // The newcomer's 5 s are weighed against the time already run, not the time left: 4 s have
        // passed, so it wins and the end moves to 9 s, although 6 s remained. It only resets the
        // timer and is not listed as a second effect.
        Clone<EffectBurning>("""{ "type": "EffectBurning", "activeTime": 5 }""").LinkController(stats);
        Assert.Single(stats.effects);
        Host.RunFor(4.9);
        Assert.True(first.isActive);
        Host.RunFor(0.2);
        Assert.False(first.isActive); // ended 5 s after the newcomer, sooner than the original 10 s

        var second = Clone<EffectBurning>("""{ "type": "EffectBurning", "activeTime": 10 }""");
        second.LinkController(stats);
        Host.RunFor(8);
        // Here 8 s have passed, more than the newcomer's 5, so it is dropped and the effect still
        // ends at 10 s.
        Clone<EffectBurning>("""{ "type": "EffectBurning", "activeTime": 5 }""").LinkController(stats);
        Host.RunFor(2.1);
        Assert.False(second.isActive);
        Assert.Empty(stats.effects);
    }

    [Fact]
    public void StunsAddUp_AndNeverMerge()
    {
        var stats = NewShip(0f, out _);
        Clone<EffectStun>("""{ "type": "EffectStun", "activeTime": 5, "percentSpeed": 0.5 }""").LinkController(stats);
        Clone<EffectStun>("""{ "type": "EffectStun", "activeTime": 5, "percentSpeed": 0.5 }""").LinkController(stats);
        Assert.Equal(2, stats.effects.Count);
        // The shares add up, 0.5 + 0.5 = 1, and stop the ship; multiplied they would leave a
        // quarter of its speed.
        Assert.Equal(0f, stats.stat.speed.calc_v, 3);
    }

    [Fact]
    public void InvulnerabilityMakesResistancesWhole_AndRestoresThem()
    {
        var stats = NewShip(0.1f, out _);
        var inv = Clone<InvulnerabilityEffect>("""{ "type": "InvulnerabilityEffect", "activeTime": 2 }""");
        inv.LinkController(stats);
        Assert.Equal(1f, stats.stat.resistBase.calc_v, 3);
        Assert.Equal(1f, stats.stat.resistCrew.calc_v, 3);
        Host.RunFor(2.1);
        Assert.Equal(0.1f, stats.stat.resistBase.calc_v, 3);
        // The base value is checked too, as a change left there would come back at the next
        // recalc.
        Assert.Equal(0.1f, stats.stat.resistBase.base_v, 3);
    }

    [Fact]
    public void HealingAndToxinWorkThroughTheCrew_AndNothingDuringBoarding()
    {
        var stats = NewShip(0f, out var hull);
        var crew = stats.GetComponent<CrewController>()!;
        crew.captain!.SetCurrentHP(50f);
        Clone<EffectHealing>("""{ "type": "EffectHealing", "activeTime": -1, "healCrew": 6 }""").LinkController(stats);
        // Just over half a second allows one tick of 6, from 50 to 56. The full second after
        // boarding starts would bring more if ticks still counted.
        Host.RunFor(0.51);
        Assert.Equal(56f, crew.captain.currentHP, 3);
        hull.IsOnBoarding = true;
        Host.RunFor(1.0);
        Assert.Equal(56f, crew.captain.currentHP, 3);
    }

    [Fact]
    public void BurningOnAFortressDealsWholeFireDamage()
    {
        var fort = new SceneObject("Fort").AddComponent<FortressController>();
        var burn = Clone<EffectBurning>("""{ "type": "EffectBurning", "activeTime": 3, "dmgBase": 2.9 }""");
        burn.LinkController(fort);
        burn.ReApply();
        // From 100, a single application of 2.9 counts as 2; rounding to 3 would leave 97.
        Assert.Equal(98, fort.fortressHP);
    }

    [Fact]
    public void TheVisualIsPlacedOnTheShipAndRemovedTwoSecondsAfterTheEnd()
    {
        var stats = NewShip(0f, out _);
        var visual = SceneObject.CreateTemplate("Flames");
        var burn = ShipKit.Asset<EffectBurning>("""{ "type": "EffectBurning", "activeTime": 1 }""");
        // The private field is set by name, so renaming it makes GetField return null and this
        // line throw. It is set before Instantiate so that the clone carries the template.
        typeof(Effect).GetField("templateEffect", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(burn, visual);
        var clone = EngineObject.Instantiate(burn);
        clone.LinkController(stats);
        var shown = stats.Transform.Find("Flames(Clone)");
        Assert.NotNull(shown);
        Host.RunFor(2.5);
        // The effect ends at 1 s and its visual stays for 2 s more: still there at 2.5 s, gone at
        // 3.1 s.
        Assert.True(shown!.SceneObject != null);
        Host.RunFor(0.6);
        Assert.True(shown.SceneObject == null);
    }
}
