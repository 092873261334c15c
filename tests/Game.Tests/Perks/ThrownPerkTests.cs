/*
 * Covers the two perks thrown at a point on the sea, the bomb run and the storm. Bombing is
 * checked in parts, namely launch point, aim, pool and cooldown, and once as a full run in which
 * bombs are followed step by step. Storm is checked on real ships and then through a StormZone
 * driven by hand, where the time each ship has spent inside can be set exactly. The constructor
 * takes the hull and sail resistances away and moves the ships apart, which the damage sums rely
 * on.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

public sealed class ThrownPerkTests : SandboxFixture
{
    private static readonly Vector3 OpenSea = new(0f, 0f, 60f);

    /// <summary>
    /// With resistances at zero a ship loses exactly the damage dealt, so the storm tests can
    /// compare plain multiples.
    /// </summary>
    public ThrownPerkTests()
    {
        foreach (var s in new[] { Player, Frigate, Schooner })
        {
            var sheet = Stats(s);
            sheet.resistBase.calc_v = 0f;
            sheet.resistSail.calc_v = 0f;
        }
        Place(Player, new Vector3(0f, 0f, -20f), 0f);
        Place(Frigate, new Vector3(-40f, 0f, -20f), 0f);
        Place(Schooner, new Vector3(40f, 0f, -20f), 0f);
        Host.Step();
    }

    /// <summary>
    /// Links a clone, so the shared asset keeps no tie to this ship and no changes from the test.
    /// </summary>
    private static T Linked<T>(string asset, SceneObject ship) where T : Perk
    {
        var perk = (T)Resources.Load<T>(asset)!.Clone();
        perk.LinkController(ship.GetComponent<StatController>()!);
        return perk;
    }

    /// <summary>A camera on the map; the crews, which wait for one, then gather their perks before the test links its own.</summary>
    private CameraController Camera(Perimeter map, Transform player)
    {
        var cam = new SceneObject("Perk Camera").AddComponent<CameraController>();
        cam.mapPerimeter = map;
        cam.player = player;
        Host.RunFor(1.0);
        return cam;
    }

    /// <summary>
    /// The edges are at -50 and 50 and the launch point lies 10 beyond, at height 40. A target at x
    /// = 25 is nearer the right edge and gives 60; one at -20 gives -60, and the tie at 0 goes
    /// left. The depth is the player's -20, not the target's 70.
    /// </summary>
    [Theory]
    [InlineData(0f, -60f)]   // midway: from beyond the left edge
    [InlineData(-20f, -60f)]
    [InlineData(25f, 60f)]
    public void A_bomb_run_starts_beyond_the_nearer_side_edge_at_the_players_depth_whoever_casts_it(float x, float launchX)
    {
        Camera(new Perimeter { left = -50f, right = 50f, down = -60f, up = 100f }, Player.Transform);
        var perk = Linked<Bombing>("Perks/5_Bombing", Frigate);

        var from = perk.LaunchPoint(new Vector3(x, 0f, 70f));

        Assert.Equal(new Vector3(launchX, 40f, Player.Transform.Position.Z), from);
    }

    [Fact]
    public void A_bomb_run_drops_one_bomb_every_seven_tenths_of_a_second_into_its_square_and_its_marker_stays_the_active_time()
    {
        GameRandom.SetSeed(11);
        Camera(new Perimeter { left = -30f, right = 30f, down = -60f, up = 100f }, Player.Transform);
        var perk = Linked<Bombing>("Perks/5_Bombing", Player);
        Host.RunFor(0.5); // the pool is filled one copy a physics step
        var template = perk.bulletTemplate!;
        Assert.Equal(10, ObjectPool.Instance!.CountFreePoolObjects(template));

        var drops = new List<double>();
        var landings = new List<Vector3>();
        var lastSeen = new Dictionary<SceneObject, Vector3>();
        var active = new HashSet<SceneObject>();
        double start = Host.Runtime.Time.GameTime;
        perk.OnPointClick(OpenSea);
        Assert.True(perk.effectZone!.ActiveSelf, "the bombed area's marker is not shown");
        Assert.Equal(OpenSea, perk.effectZone.Transform.Position);
        // Runs on to 9.9 s although the last bomb falls at 6.3 s, so that the late ones can land.
        // The marker must still show here and be gone 0.2 s later, which pins the active time
        // close to 10 s.
        while (Host.Runtime.Time.GameTime - start < 9.9)
        {
            var now = EngineObject.FindObjectsByType<BulletController>().Where(b => b.Name.StartsWith(template.Name)).ToList();
            // A bomb seen now but not on the step before is a new drop. As the set is rebuilt on
            // each step, a copy that went back to the pool and comes out again is counted anew.
            foreach (var b in now.Where(b => !active.Contains(b.SceneObject)))
            {
                drops.Add(Host.Runtime.Time.GameTime - start);
                Assert.Same(Player, b.Parent);
            }
            foreach (var b in now) lastSeen[b.SceneObject] = b.Transform.Position;
            // A bomb missing now has landed, and its last seen position is taken as the place.
            // This must come before active is replaced below, or the comparison would find nothing
            // gone.
            foreach (var gone in active.Where(o => !now.Any(b => ReferenceEquals(b.SceneObject, o)))) landings.Add(lastSeen[gone]);
            active = now.Select(b => b.SceneObject).ToHashSet();
            Host.Step();
        }
        Assert.True(perk.effectZone.ActiveSelf, "the marker went before the active time ended");
        Host.RunFor(0.2);

        Assert.Equal(10, drops.Count);
        // Each drop is held against a fixed timetable and not against the one before it: the
        // fourth is due at 3 × 0.7 = 2.1 s. Small delays therefore cannot add up unnoticed.
        Assert.All(drops.Select((t, i) => t - 0.7 * i), d => Assert.InRange(d, -0.03, 0.03));
        Assert.Equal(10, landings.Count);
        // The bound is 19 here against the 16 for drawn targets in the next test, since these are
        // the last positions in flight and not the targets.
        Assert.All(landings, p => Assert.True(MathF.Abs(p.X - OpenSea.X) <= 19f && MathF.Abs(p.Z - OpenSea.Z) <= 19f,
            $"a bomb came down at {p}, outside the square around {OpenSea}"));
        Assert.False(perk.effectZone.ActiveSelf, "the marker outlived the active time");
    }

    /// <summary>
    /// DrawTarget is called on a perk that is not linked to a ship. The 400 draws must stay within
    /// 16 of the point on both axes, and reach beyond 14 on all four sides, which a narrow strip
    /// through the middle would fail.
    /// </summary>
    [Fact]
    public void The_bombs_are_aimed_all_over_the_square_around_the_point_and_never_outside_it()
    {
        GameRandom.SetSeed(5);
        var perk = (Bombing)Resources.Load<Bombing>("Perks/5_Bombing")!.Clone();
        var aims = Enumerable.Range(0, 400).Select(_ => perk.DrawTarget(OpenSea)).ToList();

        Assert.All(aims, a => Assert.True(MathF.Abs(a.X - OpenSea.X) <= 16f && MathF.Abs(a.Z - OpenSea.Z) <= 16f && a.Y == 0f, $"aimed at {a}"));
        Assert.True(aims.Min(a => a.X) < OpenSea.X - 14f && aims.Max(a => a.X) > OpenSea.X + 14f, "the aims keep to a strip across the square");
        Assert.True(aims.Min(a => a.Z) < OpenSea.Z - 14f && aims.Max(a => a.Z) > OpenSea.Z + 14f, "the aims keep to a strip along the square");
    }

    [Fact]
    public void Its_answer_does_nothing_without_a_shooter_or_inside_its_cooldown()
    {
        var perk = Linked<Bombing>("Perks/5_Bombing", Player);
        var shooter = perk.shootController;
        // Without a shooter the tap must log an error and leave the cooldown unspent, so that the
        // same perk can still be used once the shooter is back.
        perk.shootController = null;
        perk.OnPointClick(OpenSea);
        Assert.False(perk.inCooldown, "a run without a shooter spent the use");
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("Не найден ShootController!"));

        perk.shootController = shooter;
        perk.OnPointClick(OpenSea);
        var first = perk.bombingRoutine;
        perk.OnPointClick(OpenSea + new Vector3(10f, 0f, 0f));
        // The routine is still the same object, so the second tap neither restarted the run nor
        // moved it to the new point.
        Assert.Same(first, perk.bombingRoutine);
    }

    /// <summary>
    /// A run needs ten bombs. A pool of 4 free with capacity 5 is brought up to 10 and 10, while
    /// one with 12 is not cut down. A free count of -1 means that the test sets up no pool
    /// beforehand.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, 10)] // no pool yet
    [InlineData(4, 5, 10, 10)]  // too few free bombs, too small a pool
    [InlineData(12, 12, 12, 12)] // enough: left alone
    public void Linking_prepares_the_pool_for_one_full_run(int free, int capacity, int capacityAfter, int freeAfter)
    {
        var perk = (Bombing)Resources.Load<Bombing>("Perks/5_Bombing")!.Clone();
        var pool = ObjectPool.Instance!;
        var template = perk.bulletTemplate!;
        if (free >= 0)
        {
            pool.SetPoolCapacity(template.InstanceId, capacity);
            pool.PopulatePool(template, free);
        }
        perk.LinkController(Player.GetComponent<StatController>()!);
        Host.RunFor(0.5);

        Assert.Equal(capacityAfter, pool.CapacityPool(template));
        Assert.Equal(freeAfter, pool.CountFreePoolObjects(template));
    }

    /// <summary>
    /// The storm is centred between the player and the frigate, 3 units from either, with the
    /// schooner far outside. A run of 3.5 s holds three full tacts and no fourth, so both ships
    /// inside lose three times DamagePerTact.
    /// </summary>
    [Fact]
    public void A_storm_hurts_every_ship_inside_once_a_tact_the_casters_own_too_and_stops_with_its_active_time()
    {
        var perk = Linked<Storm>("Perks/Storm_1", Player);
        Place(Frigate, new Vector3(6f, 0f, -20f), 0f);
        Place(Schooner, new Vector3(60f, 0f, -20f), 0f);
        Host.Step();
        var ships = new[] { Player, Frigate, Schooner };
        var before = ships.Select(s => Hull(s).CurrentBaseHealth).ToArray();

        perk.OnPointClick(new Vector3(3f, 0f, -20f));
        Host.RunFor(3.5);
        var after = ships.Select(s => Hull(s).CurrentBaseHealth).ToArray();
        Assert.Equal(before[0] - 3f * perk.DamagePerTact, after[0], 2);
        Assert.Equal(before[1] - 3f * perk.DamagePerTact, after[1], 2);
        Assert.Equal(before[2], after[2], 2);

        // Waiting a full active time more is sure to pass the end of the storm; the hull must then
        // hold steady for another 3 s.
        Host.RunFor(perk.activeTime);
        Assert.False(perk.EffectZone!.ActiveSelf);
        float ended = Hull(Frigate).CurrentBaseHealth;
        Host.RunFor(3);
        Assert.Equal(ended, Hull(Frigate).CurrentBaseHealth, 2);
    }

    /// <summary>
    /// The zone is set to a tact of 1 s and 5 damage. Two stays of 0.9 s with an exit between them
    /// do no harm, though together they make 1.8 s. Six more steps bring the second stay to 51 ×
    /// 0.02 = 1.02 s, and one hit of 5 lands.
    /// </summary>
    [Fact]
    public void A_ship_counts_its_tact_from_its_entry_and_starts_again_when_it_comes_back()
    {
        var zone = new SceneObject("Zone").AddComponent<StormZone>();
        zone.Init(1f, 5f, 8f);
        var hull = Hull(Frigate);
        float before = hull.CurrentBaseHealth;

        zone.Enter(Frigate);
        for (int i = 0; i < 45; i++) zone.Stay(Frigate, 0.02f); // 0.9 s
        // Taking the ship out of the table plays the part of leaving the zone, and its counted
        // time goes with the entry.
        zone.m_ShipsInZone.Remove(Frigate);
        zone.Enter(Frigate);
        for (int i = 0; i < 45; i++) zone.Stay(Frigate, 0.02f);
        Assert.Equal(before, hull.CurrentBaseHealth, 3);

        for (int i = 0; i < 6; i++) zone.Stay(Frigate, 0.02f); // past 1 s since the return
        Assert.Equal(before - 5f, hull.CurrentBaseHealth, 3);

        // Something that is not a ship itself, be it a child of the frigate or a plain object,
        // must not be entered; the frigate remains the single entry.
        zone.Enter(Frigate.Transform.Find("SpecialPoints")?.SceneObject ?? new SceneObject("Rock"));
        Assert.Single(zone.m_ShipsInZone);
    }

    [Fact]
    public void Relinking_the_storm_leaves_no_old_zone_behind()
    {
        var stats = Player.GetComponent<StatController>()!;
        var perk = Linked<Storm>("Perks/Storm_1", Player);
        var zone = perk.EffectZone!;
        perk.UnLinkController();
        Host.Step();
        Assert.False(EngineObject.IsAlive(zone));
        // Inactive objects are searched as well, because a zone that was only switched off would
        // otherwise go unseen.
        Assert.Empty(EngineObject.FindObjectsByType<StormZone>(includeInactive: true));
        _ = stats;
    }
}
