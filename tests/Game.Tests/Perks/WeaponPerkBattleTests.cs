/*
 * Plays weapon perks in the real battle scene and watches for their effect on the enemies. Board
 * loads the scene, hands the perk to the player's captain, has the crew's perks gathered again and
 * then records the hull of the other ships. From there one test waits until the sign named in its
 * row appears, and the other taps a key for the active perk and waits for its strikes to end.
 * Losses are measured against the recorded hulls, so Board has to come first.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Perks;

/// <summary>
/// The battle sandbox with the player's captain carrying one weapon perk: the crew brings it aboard, the active one is
/// pressed on the perk bar with the number key, and the enemies take what the perk does.
/// </summary>
public sealed class WeaponPerkBattleTests : GameFixture
{
    /// <summary>
    /// What has to be seen for a perk to count as working; a row names one of these, and the
    /// passive test turns it into a condition.
    /// </summary>
    public enum Sign { Burning, Freezing, Clusters, Fragments, Healing, HullLost }

    private StatController _player = null!;
    /// <summary>
    /// The hull of every ship but the player's at the moment the count starts, the base for
    /// EnemyHullLost.
    /// </summary>
    private readonly Dictionary<ShipController, float> _hulls = new();

    /// <summary>
    /// Broadside says whether the ship keeps its own balls. The perks that act through the ship's
    /// shots need them; for the others they are taken away.
    /// </summary>
    private void Board(string perkName, bool broadside)
    {
        GameRandom.SetSeed(5);
        SceneManager.LoadScene("BattleSandbox");
        Host.Step();
        var ship = SceneObject.Find("Player Ship")!;
        _player = ship.GetComponent<StatController>()!;
        // The crew gathers its perks over several steps. The new perk is added only after that has
        // ended, and ReInitAllPerks then brings it in.
        Assert.True(Host.RunUntil(() => _player.GetInitPerksStatus() == InitPerksStatus.end_init, 200), "the crew's perks never came aboard");
        var captain = ship.GetComponent<CrewController>()!.captain!;
        captain.perks.Add(Resources.Load<Perk>("Perks/" + perkName)!);
        _player.ReInitAllPerks();
        Assert.Contains(_player.perks, p => p.Name == perkName);
        // With its own balls stopped the ship's damage comes from the perk alone; the sandbox's opening blows land
        // before the count starts.
        if (!broadside) ship.GetComponent<ShootController>()!.m_bullet = null;
        Assert.True(Host.RunUntil(() => Host.Runtime.Time.GameTime >= 2.5, 400));
        foreach (var s in EngineObject.FindObjectsByType<ShipController>())
            if (!ReferenceEquals(s.SceneObject, ship)) _hulls[s] = s.CurrentBaseHealth;
    }

    /// <summary>
    /// A ship that is gone counts with its whole recorded hull: one that fell from 100 to 60 adds
    /// 40, one that sank adds 100.
    /// </summary>
    private float EnemyHullLost() => _hulls.Sum(kv => EngineObject.IsAlive(kv.Key) ? kv.Value - kv.Key.CurrentBaseHealth : kv.Value);

    private bool EnemyHas<T>() where T : Effect =>
        _hulls.Keys.Any(s => EngineObject.IsAlive(s) && s.GetComponent<StatController>()!.effects.Any(e => e is T));

    private static bool Flying(string prefix) =>
        EngineObject.FindObjectsByType<BulletController>().Any(b => b.Name.StartsWith(prefix, StringComparison.Ordinal) && b.SceneObject.ActiveInHierarchy);

    [Theory]
    [InlineData("2_PM_Fire_EffectMaker", true, Sign.Burning)]
    [InlineData("Cluster_1", true, Sign.Clusters)]
    [InlineData("Frag_1", true, Sign.Fragments)]
    [InlineData("Vamp_1", true, Sign.Healing)]
    [InlineData("SS_MachineGun", false, Sign.HullLost)]
    [InlineData("SS_Shotgun", false, Sign.HullLost)]
    [InlineData("SS_Rail", false, Sign.HullLost)]
    [InlineData("SS_Laser", false, Sign.HullLost)]
    [InlineData("SS_Flame", false, Sign.Burning)]
    [InlineData("Sat_FrostShot", false, Sign.Freezing)]
    [InlineData("Sat_Storm", false, Sign.HullLost)]
    public void APassiveWeaponAboardActsOnTheEnemiesByItself(string perk, bool broadside, Sign sign)
    {
        Board(perk, broadside);
        var hull = _player.GetComponent<ShipController>()!;
        // Changes the hull before the lowest value is first taken, so healing is measured from the
        // changed hull.
        if (sign == Sign.Healing) hull.ChangeHealth(250f, 0f);
        float lowest = hull.CurrentBaseHealth;
        // The lowest value follows the hull down under enemy fire, so healing shows as any rise of
        // more than 0.1 from the low point, even if the hull stays below its starting value.
        // Clusters need a hit besides the flight, fragments only the flight. The 1200 steps make
        // 24 s.
        bool seen = Host.RunUntil(() =>
        {
            lowest = Math.Min(lowest, hull.CurrentBaseHealth);
            return sign switch
            {
                Sign.Burning => EnemyHas<EffectBurning>(),
                Sign.Freezing => EnemyHas<EffectFreezing>(),
                Sign.Clusters => Flying("Cluster") && EnemyHullLost() > 0f,
                Sign.Fragments => Flying("Fragment"),
                Sign.Healing => hull.CurrentBaseHealth > lowest + 0.1f,
                _ => EnemyHullLost() > 5f,
            };
        }, 1200);
        Assert.True(seen, $"{perk}: no {sign} within 24 s (enemy hull lost {EnemyHullLost():F1})");
        // A perk may show its sign and still throw on the way, so the error log is searched as
        // well.
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }

    [Fact]
    public void TheWrathOfHeavenPressedOnThePerkBarStrikesTheEnemies()
    {
        Board("Wrath_3", broadside: false);
        var bar = UI_PerksPanel.HangUnder(SceneObject.Find("Canvas")!);
        bar.UpdatePanel(_player.SceneObject);
        // The bar must hold just this one perk, which makes the key 1 tapped below belong to it.
        var slot = Assert.Single(bar.slots);
        var wrath = Assert.IsType<WrathHeaven>(slot.perk);
        Host.Step();
        // The tap takes effect in the step that follows, so the perk is looked at only after it.
        Host.Platform.Input.Tap(Key.Alpha1);
        Host.Step();
        Assert.True(wrath.isActive, "the key did not press the slot");
        Assert.True(Host.RunUntil(() => wrath.counter == 0, 400), "the strikes never ended");
        // The bound comes to one damageBase for the whole attack: with a damageBase of 40 the
        // enemies must lose more than 40 together. That leaves room for strikes that miss or are
        // weakened.
        Assert.True(EnemyHullLost() > 2f * wrath.damageBase * 0.5f, $"three strikes took only {EnemyHullLost():F1}");
    }
}
