/*
 * Checks the satellite ring perk, the chain lightning device and the heavenly wrath perk on a
 * sandbox with one player and two enemy ships. Ring clones a perk, fills in its satellites and
 * links it to the player, which builds the ring. Most ring tests then drive ReApply by hand, on
 * the perk or on a single satellite, instead of waiting for game time. The wrath tests run the
 * host clock, because their strikes are spread over seconds. Tests that need other targets take
 * the sandbox ships out of the enemy list first.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Perks;

public sealed class SatelliteAndLightningTests : SandboxFixture
{
    /// <summary>
    /// The player looks along +Z with the frigate 30 units straight ahead; the schooner is about
    /// 113 units off to the front left, so the frigate is the nearest foe unless a test moves them.
    /// </summary>
    public SatelliteAndLightningTests()
    {
        Place(Player, new Vector3(0f, 0f, -20f), 0f);
        Place(Frigate, new Vector3(0f, 0f, 10f), 0f);
        Place(Schooner, new Vector3(-80f, 0f, 60f), 0f);
        Host.Step();
    }

    private StatController PlayerStats => Player.GetComponent<StatController>()!;

    private static T Asset<T>(string path) where T : DataAsset => Resources.Load<T>(path)!;

    /// <summary>
    /// The first name becomes the main template and the others go to the collapsed list, as a merge
    /// of perks would leave them. Both must be filled before LinkController, which builds the ring
    /// from them. The clone keeps the loaded asset unchanged for other tests.
    /// </summary>
    private Satellit Ring(params string[] satellites)
    {
        var perk = (Satellit)Asset<Perk>("Perks/Sat_Storm").Clone();
        perk.satellitTemplate = Asset<SO_Satellit_Base>("Satellites/" + satellites[0]);
        foreach (var s in satellites.Skip(1)) perk.collapsedSatellitTemplate.Add(Asset<SO_Satellit_Base>("Satellites/" + s));
        perk.LinkController(PlayerStats);
        return perk;
    }

    /// <summary>
    /// Two and four satellites split the full circle, 360 / 2 = 180 and 360 / 4 = 90 degrees, while
    /// a lone one gets 150 rather than 360.
    /// </summary>
    [Theory]
    [InlineData(1, 150f)]
    [InlineData(2, 180f)]
    [InlineData(4, 90f)]
    public void TheSatellitesStandRoundTheRingFacingOut_EachWatchingItsShareOfTheRound(int n, float width)
    {
        var perk = Ring(Enumerable.Repeat("Sat_Storm", n).ToArray());
        var ring = perk.satellitsSystemController!;
        Assert.Equal(n, ring.satellits.Count);
        for (int i = 0; i < n; i++)
        {
            var s = ring.satellits[i];
            var local = s.satellit_GO!.Transform.Position - ring.Transform.Position;
            // Places are counted from 90 degrees, which is +Z, so satellite 0 stands ahead. With
            // four, satellite 1 is at 180 degrees, where the cosine is -1 and the place is on the
            // left.
            float a = (90f + i * 360f / n) * MathEx.Deg2Rad;
            Assert.Equal(ring.radius * MathF.Cos(a), local.X, 3);
            Assert.Equal(ring.radius * MathF.Sin(a), local.Z, 3);
            Assert.Equal(width, s.sector.angle, 3);
            // Its sector lies where it stands: a point straight out from it is watched, the opposite side is not
            // (unless a lone satellite's wide sector reaches there).
            var outward = Vector3.Normalize(local with { Y = 0f });
            Assert.True(s.sector.InSector(s.satellit_GO.Transform, s.satellit_GO.Transform.Position, s.satellit_GO.Transform.Position + outward * 30f));
            Assert.False(s.sector.InSector(s.satellit_GO.Transform, s.satellit_GO.Transform.Position, s.satellit_GO.Transform.Position - outward * 30f));
        }
    }

    [Fact]
    public void TwoSatellitePerksMergeIntoOneRingWithBoth()
    {
        var a = Asset<Perk>("Perks/Sat_Storm").Clone();
        var b = Asset<Perk>("Perks/Sat_FrostShot").Clone();
        // Collapse returns the receiver, now holding both templates. It has to come before the
        // link, or the ring would be built without the second satellite.
        Assert.Same(a, a.Collapse(b));
        a.LinkController(PlayerStats);
        var ring = ((Satellit)a).satellitsSystemController!;
        Assert.Equal(new[] { typeof(SO_Satellit_Lightning), typeof(SO_Satellit_Bullet) }, ring.satellits.Select(s => s.GetType()));
        // The loaded asset's list must stay empty; a clone that shared its list with the asset
        // would leak the merge into later loads.
        Assert.Empty(((Satellit)Asset<Perk>("Perks/Sat_Storm")).collapsedSatellitTemplate);
    }

    /// <summary>
    /// One ReApply is a tick of half a second, so 5 seconds are 10 ticks. The ring appears and acts
    /// on tick 10, acts through tick 20 and is hidden in that same tick, giving 11 actions; tick 30
    /// opens the next window with the twelfth. With no action time, tick 4 shows the ring, acts
    /// once and hides it again.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 9, false, 0)]
    [InlineData(5f, 5f, 10, true, 1)]
    [InlineData(5f, 5f, 20, false, 11)]
    [InlineData(5f, 5f, 30, true, 12)]
    [InlineData(2f, 0f, 4, false, 1)]
    public void TheRingRestsThenActsOnEveryTickOfItsWindow(float period, float action, int ticks, bool shown, int acts)
    {
        var perk = Ring("Sat_Storm");
        (perk.periodTime, perk.actionTime) = (period, action);
        var probe = new CountingSatellite();
        // The probe joins after the link, so it counts the calls the perk passes on without being
        // part of the built ring.
        perk.satellitsSystemController!.satellits.Add(probe);
        for (int i = 0; i < ticks; i++) perk.ReApply();
        Assert.Equal(shown, perk.satellitsSystemGO!.ActiveSelf);
        Assert.Equal(acts, probe.acts);
    }

    [Fact]
    public void TheRingRidesAboveTheShipAndTurnsARadianASecond()
    {
        var perk = Ring("Sat_Storm");
        // Switched on by hand, since the perk would show the ring only after its rest ticks.
        perk.satellitsSystemGO!.SetActive(true);
        var ring = perk.satellitsSystemController!;
        var before = ring.Transform.Forward;
        Host.RunFor(1.0);
        var at = ring.Transform.Position;
        Assert.Equal(Player.Transform.Position.X, at.X, 2);
        Assert.Equal(Player.Transform.Position.Y + ring.heightOffset, at.Y, 2);
        // One second of running should give one radian; the comparison is rounded to one decimal
        // to allow for step timing.
        Assert.Equal(1f, MathEx.Angle(before, ring.Transform.Forward) * MathEx.Deg2Rad, 1);
    }

    [Fact]
    public void ABulletSatelliteShootsTheNearestFoeInItsSector_NeverTwiceInFlight_AndItsBallFreezes()
    {
        var perk = Ring("Sat_FrostShot");
        perk.satellitsSystemGO!.SetActive(true);
        Host.Step();
        var sat = (SO_Satellit_Bullet)perk.satellitsSystemController!.satellits[0];
        sat.ReApply(PlayerStats);
        var ball = sat.bulletTemplate!;
        Assert.True(ball.ActiveSelf, "no shot at the frigate ahead");
        var v = ball.GetComponent<BulletController>()!.Velocity;
        Assert.True(v.Z > 0f, "the shot does not fly towards the frigate");
        // The second call comes while the first ball is still flying, so it must leave the same
        // object in place.
        sat.ReApply(PlayerStats);
        Assert.Same(ball, sat.bulletTemplate);
        Assert.True(Host.RunUntil(() => Frigate.GetComponent<StatController>()!.effects.Any(e => e is EffectFreezing), 200), "the shot froze nothing");
    }

    /// <summary>
    /// The foe is chosen by its distance to the ship, and only then tested against the satellite's
    /// sector. Here the frigate is 30 units ahead and the schooner 40 to the left, so the left
    /// satellite stays idle although the schooner is inside its sector.
    /// </summary>
    [Fact]
    public void ALightningSatelliteStrikesOnlyWhenTheFoeNearestTheShipIsInItsSector()
    {
        var perk = Ring("Sat_Storm", "Sat_Storm", "Sat_Storm", "Sat_Storm");
        var sats = perk.satellitsSystemController!.satellits.Cast<SO_Satellit_Lightning>().ToList();
        // The schooner far to the left lies in the left satellite's sector; the frigate ahead is nearer the ship.
        Place(Schooner, new Vector3(-40f, 0f, -20f), 0f);
        perk.satellitsSystemGO!.SetActive(true);
        Host.Step();
        float frigate = Hull(Frigate).CurrentBaseHealth, schooner = Hull(Schooner).CurrentBaseHealth;
        var left = sats[1];
        left.ReApply(PlayerStats);
        Assert.Equal(schooner, Hull(Schooner).CurrentBaseHealth);
        Assert.Equal(frigate, Hull(Frigate).CurrentBaseHealth);
        Assert.All(left.lightning!.LSectors, b => Assert.False(b.IsShown));
        var front = sats[0];
        front.ReApply(PlayerStats);
        Assert.True(Hull(Frigate).CurrentBaseHealth < frigate, "the front satellite did not strike the frigate ahead");
        Assert.True(front.lightning!.LSectors[0].IsShown);
    }

    /// <summary>
    /// The number struck is the smaller of bolts and foes. Three bolts against one foe light only
    /// one, because a ship already struck is not a target again in the same chain.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(1, 3, 1)]
    public void AChainLeapsToTheNearestFoeNotYetStruck_AtMostOncePerBolt(int bolts, int foes, int struck)
    {
        var ships = new List<TargetController>();
        for (int i = 0; i < foes; i++)
        {
            var so = new SceneObject("Foe " + i);
            // Foes stand 7 units apart in a line, so the nearest one not yet struck is the next in
            // the list.
            so.Transform.Position = new Vector3(0f, 0f, 10f + 7f * i);
            var t = so.AddComponent<TargetController>();
            t.TeamID = Team.Enemy;
            ships.Add(t);
        }
        Frigate.GetComponent<TargetController>()!.Enabled = false;
        // The sandbox ships must leave the enemy list, as the frigate stands on the very spot of
        // Foe 0 and would compete with it.
        RemoveController(Team.Enemy, Frigate.GetComponent<TargetController>()!);
        RemoveController(Team.Enemy, Schooner.GetComponent<TargetController>()!);
        Host.Step();
        var device = new SceneObject("Satellite").AddComponent<LightningController>();
        device.CreateLightnings(Resources.Load<SceneObject>("FX/LightningBolt"), bolts, device.SceneObject);
        var order = new List<TargetController>();
        var from = device.Transform;
        var first = device.NewTarget(Team.Player, Player.GetComponent<TargetController>()!)!;
        Assert.Same(ships[0], first);
        device.LightningBolt(from, first, Team.Player);
        var lit = device.LSectors.Where(b => b.IsShown).ToList();
        Assert.Equal(struck, lit.Count);
        for (int i = 0; i < struck; i++) Assert.Same(ships[i].Transform, lit[i].destination);
        Assert.Same(from, lit[0].source);
        // The chain goes on from the ship just struck, not from the satellite.
        if (struck > 1) Assert.Same(ships[0].Transform, lit[1].source);
        // The record of struck ships must be empty after the chain, so that the next one can
        // choose them again.
        Assert.Empty(device.hit_targets);
    }

    /// <summary>
    /// The rows fit the smaller of activeTime / countTargets - timeWaiting and maxTimeEffect. First
    /// row: 6 / 3 - 0.5 = 1.5, cut to 0.5. Last row: 1 / 4 - 0.5 = -0.25, which is not raised to
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(3, 6f, 0.5f, 0.5f, 0.5f)]
    [InlineData(2, 2f, 0.5f, 2f, 0.5f)]
    [InlineData(4, 1f, 0.5f, 1f, -0.25f)]
    public void WrathsBoltsShareTheActiveTime_CutToTheLongestBolt(int count, float active, float waiting, float longest, float step)
    {
        var wrath = new WrathHeaven { countTargets = count, activeTime = active, timeWaiting = waiting, maxTimeEffect = longest };
        Assert.Equal(step, wrath.Step, 4);
    }

    [Fact]
    public void WrathStrikesThreeTimesASecondApartWhenPressed_AndAStartingOneWaitsForAFoe()
    {
        var wrath = (WrathHeaven)Asset<Perk>("Perks/Wrath_3").Clone();
        wrath.LinkController(PlayerStats);
        // Both hulls are summed because a strike may fall on either ship.
        float total = Hull(Frigate).CurrentBaseHealth + Hull(Schooner).CurrentBaseHealth;
        wrath.Activate();
        // The first of the three strikes is spent at once on activation, which leaves two for the
        // following seconds.
        Assert.Equal(2, wrath.counter);
        Assert.True(wrath.isActive);
        Host.RunFor(3.2);
        Assert.Equal(0, wrath.counter);
        float lost = total - Hull(Frigate).CurrentBaseHealth - Hull(Schooner).CurrentBaseHealth;
        // A lower bound only: two and a half strikes at half the base damage leave room for the
        // ships' resistance.
        Assert.True(lost > 2.5f * wrath.damageBase * 0.5f, $"three strikes took only {lost}");
        Assert.False(wrath.lightning!.IsShown);

        var start = (WrathHeaven)Asset<Perk>("Perks/Wrath_3").Clone();
        // The type must be set before the link, which starts this wrath without a call to
        // Activate. With the enemy list empty the counter stays full until the frigate registers
        // again.
        start.actionType = ActionType.Starting;
        RemoveController(Team.Enemy, Frigate.GetComponent<TargetController>()!);
        RemoveController(Team.Enemy, Schooner.GetComponent<TargetController>()!);
        start.LinkController(PlayerStats);
        Host.RunFor(1.2);
        Assert.Equal(start.countTargets, start.counter);
        Frigate.GetComponent<TargetController>()!.AddNewTargetObject();
        Host.RunFor(0.6);
        Assert.True(start.counter < start.countTargets, "the starting wrath did not strike the new foe");
    }

    /// <summary>A satellite that counts its actions.</summary>
    private sealed class CountingSatellite : SO_Satellit_Base
    {
        public int acts;

        public override void ReApply(StatController controller) => acts++;
    }
}
