/*
 * Tests the perk that summons allied ships, from the tap to the sinking. The constructor spreads
 * the sandbox ships out, and Perk builds a clone with known templates, depth, radius and no
 * cooldown, linked to the casting ship. The tests then tap a point or let the computer captain
 * cast, run the simulated time on, and look at lastAllys and the ships themselves. Rising, sinking
 * and lifetime are measured in game time, so the expected seconds follow from heights and speeds.
 * The random seed is fixed where the drawn places matter.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.AI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

public sealed class SummonPerkTests : SandboxFixture
{
    /// <summary>
    /// Lies 50 units ahead of the player's ship, with open water for the three allies.
    /// </summary>
    private static readonly Vector3 Point = new(0f, 0f, 20f);

    /// <summary>
    /// Sets the three ships in a row 40 units apart, clear of each other and of Point, then gives
    /// the sandbox a second to settle before a perk is linked.
    /// </summary>
    public SummonPerkTests()
    {
        Place(Player, new Vector3(0f, 0f, -30f), 0f);
        Place(Frigate, new Vector3(-40f, 0f, -30f), 0f);
        Place(Schooner, new Vector3(40f, 0f, -30f), 0f);
        Host.RunFor(1.0);
    }

    /// <summary>
    /// Works on a clone, so the settings made here do not reach the loaded asset. The template is
    /// repeated because one ally rises for each entry in the list: three entries, three ships.
    /// Without a cooldown a test can tap twice in a row; a test of the cooldown has to set its own.
    /// </summary>
    private static CallOfAllyPerk Perk(SceneObject caster, ModeSpawningAlly mode, int ships = 3, float yOffset = -10f)
    {
        var perk = (CallOfAllyPerk)Resources.Load<CallOfAllyPerk>("Perks/Allies_2")!.Clone();
        var template = Resources.Load<SceneObject>("Summons/Ally Schooner")!;
        perk.ShipTemplates = Enumerable.Repeat(template, ships).ToList();
        perk.mode = mode;
        perk.spawningYoffset = yOffset;
        perk.spawningRadius = 5f;
        perk.cooldownTime = 0f;
        perk.LinkController(caster.GetComponent<StatController>()!);
        return perk;
    }

    /// <summary>
    /// Filters out entries whose ship is already destroyed, since reading the SceneObject of a dead
    /// one would be no use to the caller.
    /// </summary>
    private static List<SceneObject> Alive(CallOfAllyPerk perk) =>
        perk.lastAllys.Where(t => EngineObject.IsAlive(t)).Select(t => t.SceneObject).ToList();

    /// <summary>
    /// An ally counts as risen once both its target and its collider are switched on; while it is
    /// coming up it can be neither picked nor hit.
    /// </summary>
    private static bool Risen(SceneObject ally) => ally.GetComponent<TargetController>()!.Enabled && ally.GetComponent<Collider>()!.Enabled;

    [Theory]
    [InlineData(ModeSpawningAlly.Base, 6)]
    [InlineData(ModeSpawningAlly.DeleteOld, 3)]
    [InlineData(ModeSpawningAlly.TimeOut, 6)]
    public void Each_use_raises_one_ally_a_template_on_the_casters_side_and_the_mode_decides_what_becomes_of_the_first_ones(ModeSpawningAlly mode, int afloatAfterTwoUses)
    {
        GameRandom.SetSeed(3);
        var perk = Perk(Player, mode);
        perk.timeLife = 6f;

        perk.OnPointClick(Point);
        Host.Step();
        var first = Alive(perk);
        Assert.Equal(3, first.Count);
        Assert.All(first, a => Assert.False(Risen(a), "an ally can be hit and picked while it still rises"));
        // The team's target list has to leave out the rising allies too, or other ships could pick
        // them through it.
        Assert.DoesNotContain(TargetController.FindTargetsWithTeamId(TargetController.Team.Player), t => first.Contains(t.SceneObject));
        Host.RunFor(1.5);
        Assert.All(first, a =>
        {
            Assert.True(Risen(a), $"{a.Name} never rose");
            Assert.Equal(0f, a.Transform.Position.Y, 3);
            Assert.True(a.GetComponent<ShipController>()!.isMagic);
            Assert.Equal(TargetController.Team.Player, a.GetComponent<ShootController>()!.TeamId);
            Assert.Contains(a.GetComponent<TargetController>()!, TargetController.FindTargetsWithTeamId(TargetController.Team.Player));
            Assert.Equal(AllyTree.TreeAsset, "BehaviorTrees/" + a.GetComponent<BehaviorTree>()!.ExternalBehavior!.Name);
            // Each at its own point 5 from one navigation point near the point picked, moved on where it would
            // come up inside another.
            Assert.InRange(Vector3.Distance(new Vector3(a.Transform.Position.X, 0f, a.Transform.Position.Z), Point), 0f, 12f);
        });
        foreach (var a in first)
            foreach (var b in first.Where(b => b != a))
                Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 4f, $"{a.Name} came up inside {b.Name}");

        // Tapped 20 units beyond the first point, so that the second set comes up apart from the
        // first.
        perk.OnPointClick(Point + new Vector3(0f, 0f, 20f));
        Host.RunFor(1.5);
        if (mode == ModeSpawningAlly.DeleteOld)
        {
            Assert.All(first, a => Assert.True(!EngineObject.IsAlive(a) || a.Transform.Position.Y < 0f, "an old ally did not start sinking"));
            Assert.Equal(3, perk.lastAllys.Count);
        }
        else Assert.Equal(6, perk.lastAllys.Count);
        // About 10.5 s have passed since the second tap by the end of this run. In DeleteOld the
        // first three have sunk their 10 units at one a second and are gone, leaving 3. In TimeOut
        // both sets are still on their way down, so 6 are counted.
        Host.RunFor(9.0);
        Assert.Equal(afloatAfterTwoUses, EngineObject.FindObjectsByType<ShipController>().Count(s => s.isMagic));
        if (mode == ModeSpawningAlly.TimeOut)
        {
            // The first three began sinking 6 s after they were summoned, a unit a second; the second three follow.
            Assert.All(first, a => Assert.True(a.Transform.Position.Y is < -4f and > -7f, $"{a.Name} stands at {a.Transform.Position.Y:F2}"));
            Host.RunFor(8.0);
            Assert.Equal(0, EngineObject.FindObjectsByType<ShipController>().Count(s => s.isMagic));
        }
        if (mode == ModeSpawningAlly.DeleteOld) Assert.All(first, a => Assert.False(EngineObject.IsAlive(a)));
    }

    /// <summary>
    /// The rise goes from the offset to height 1 in steps of half a unit: from -10 that is 11
    /// units, 22 steps and 1.1 s. An ally that starts at 2 is already above 1, so it needs no step
    /// and is ready at once.
    /// </summary>
    [Theory]
    [InlineData(-10f, 22)]
    [InlineData(2f, 0)]
    public void An_ally_rises_half_a_unit_every_twentieth_of_a_second_until_it_stands_at_height_one(float yOffset, int steps)
    {
        var perk = Perk(Player, ModeSpawningAlly.Base, ships: 1, yOffset: yOffset);
        double start = Host.Runtime.Time.GameTime;
        perk.OnPointClick(Point);
        Host.Step();
        var ally = Alive(perk).Single();
        Assert.True(Host.RunUntil(() => Risen(ally), 200));
        // The clock starts before the tap, and the time may be off by less than one rise step of
        // 0.05 s.
        Assert.True(Math.Abs(steps * 0.05 - (Host.Runtime.Time.GameTime - start)) < 0.05, $"risen after {Host.Runtime.Time.GameTime - start:F3} s, at {ally.Transform.Position}");
    }

    [Fact]
    public void A_computer_captain_summons_around_its_own_ship_on_its_own_side()
    {
        GameRandom.SetSeed(4);
        var perk = Perk(Frigate, ModeSpawningAlly.Base, ships: 2);
        // The empty target list shows that the summons needs no target: the caster's own position
        // is the centre.
        perk.ActivateByAI(new List<TargetController>(), null);
        Host.RunFor(1.5);
        var allies = Alive(perk);
        Assert.Equal(2, allies.Count);
        Assert.All(allies, a =>
        {
            Assert.Equal(TargetController.Team.Enemy, a.GetComponent<TargetController>()!.TeamID);
            // On the ring of 5 around the frigate, or just clear of its hull where the ring runs through it (along its
            // keel: half the frigate's length and half the schooner's, and the gap kept between surfacing hulls).
            Assert.InRange(Vector3.Distance(a.Transform.Position, Frigate.Transform.Position), 0f, 7.15f + 4.4f + CallOfAllyPerk.SurfacingGap + 0.1f);
            // BT_Ally is kept for allies of the player; those of a computer captain must run
            // another tree.
            Assert.NotEqual("BT_Ally", a.GetComponent<BehaviorTree>()!.ExternalBehavior!.Name);
        });
    }

    /// <summary>
    /// ExternalDestroy is given a ship that the perk did not summon. It sinks from 0 to the offset
    /// of -4 at one unit a second, which takes 4 s, and then stays below for the 3 s passed in. The
    /// two runs at the end look just before and just after those 3 s, at 2.8 and 3.2.
    /// </summary>
    [Fact]
    public void Sinking_from_outside_goes_down_a_unit_a_second_then_waits_its_delay_below_the_surface()
    {
        var perk = Perk(Player, ModeSpawningAlly.Base, yOffset: -4f);
        var ship = Schooner;
        double start = Host.Runtime.Time.GameTime;
        perk.ExternalDestroy(ship, 3f);
        Host.Step();
        // The ship stops being a target on the first step, while it is still almost at the
        // surface.
        Assert.False(ship.GetComponent<TargetController>()!.Enabled);
        Assert.True(Host.RunUntil(() => ship.Transform.Position.Y <= -4f + 1e-3f, 600));
        Assert.True(Math.Abs(4.0 - (Host.Runtime.Time.GameTime - start)) < 0.15, $"sunk after {Host.Runtime.Time.GameTime - start:F3} s");
        Host.RunFor(2.8);
        Assert.True(EngineObject.IsAlive(ship), "the ship went before its delay");
        Host.RunFor(0.4);
        Assert.False(EngineObject.IsAlive(ship), "the ship stayed after its delay");
    }

    [Fact]
    public void A_second_tap_while_the_perk_recovers_brings_no_second_set()
    {
        var perk = Perk(Player, ModeSpawningAlly.Base, ships: 1);
        // Overrides the zero cooldown of the helper. In Base mode the old allies stay in the list,
        // so an accepted second tap would show as a second entry.
        perk.cooldownTime = 30f;
        perk.OnPointClick(Point);
        perk.OnPointClick(Point);
        Host.RunFor(1.5);
        Assert.Single(perk.lastAllys);
    }

    // Straight under the player's ship (a schooner, a galleon along it and across it) and a galleon a little ahead of it.
    [Theory]
    [InlineData("Summons/Ally Schooner", 0f, 0f)]
    [InlineData("Summons/Risen Flagship", 0f, 0f)]
    [InlineData("Summons/Risen Flagship", 90f, 0f)]
    [InlineData("Summons/Risen Flagship", 0f, 6f)]
    public void An_ally_due_to_come_up_under_a_ship_surfaces_beside_it(string template, float playerYaw, float ahead)
    {
        Place(Player, Player.Transform.Position, playerYaw);
        Host.Step();
        var perk = Perk(Frigate, ModeSpawningAlly.Base, ships: 1);
        perk.ShipTemplates = new List<SceneObject> { Resources.Load<SceneObject>(template)! };
        // With no radius the ally is due at the tapped place itself, so only the search for a free
        // spot can move it clear of the hull.
        perk.spawningRadius = 0f;
        perk.OnPointClick(Player.Transform.Position + Player.Transform.Forward * ahead);
        Host.Step();
        var ally = Alive(perk).Single();
        Assert.True(Host.RunUntil(() => Risen(ally), 200), "the ally never rose");
        float apart = Vector3.Distance(ally.Transform.Position, Player.Transform.Position);
        // Compares the turned hull outlines and not the distance of the centres, because a long
        // hull can overlap at a distance where a short one is clear. The gap is eased by 0.01 to
        // allow for rounding.
        Assert.False(HullFootprint.Of(ally).Overlaps(HullFootprint.Of(Player), CallOfAllyPerk.SurfacingGap - 0.01f),
            $"the ally came up {apart:F1} from the player's ship, its hull in the other's");
    }
}
