/*
 * Checks the rules of a ship's hull: how hits, repairs and rams change its health, which parts
 * break or burn, and what is left when it sinks. Damage enters by ChangeHealth as plain amounts,
 * by Hit as a bang or a shot, by a real collision of two bodies, or by the blast of a ShipBlower.
 * Tests that compare exact amounts set the resistances first with SetResist. Where an effect needs
 * time, such as debris or removal, the host is run to just before and just after the expected
 * moment.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class ShipHullTests : SandboxFixture
{
    // Set after the rebuild, so that no crew skill term changes them.
    private static void SetResist(SceneObject ship, float hull, float sail)
    {
        var s = Stats(ship);
        s.resistBase.calc_v = hull;
        s.resistSail.calc_v = sail;
    }

    /// <summary>
    /// Follows one hull through damage, repair, boarding and sinking, each step starting from the
    /// health the last one left.
    /// </summary>
    [Fact]
    public void Damage_is_lowered_by_resistance_repair_is_not_values_clamp_and_boarding_ignores_hits()
    {
        var hull = Hull(Schooner);
        SetResist(Schooner, 0.25f, 0.5f);
        var max = hull.MaxHealth;
        // Makes sure the small changes below stay clear of both limits, so that the arithmetic and
        // not the clamping is tested.
        Assert.True(max.BaseHealth > 100f && max.SailHealth > 40f);

        hull.ChangeHealth(30f, 20f);
        // Resistance 0.25 turns 30 into 22.5 and 0.5 turns 20 into 10. The repair after it counts
        // in full: 20 points bring the hull loss from 22.5 to 2.5.
        Assert.Equal(max.BaseHealth - 22.5f, hull.CurrentBaseHealth, 3);
        Assert.Equal(max.SailHealth - 10f, hull.CurrentSailHealth, 3);
        hull.ChangeHealth(-20f, -4f);
        Assert.Equal(max.BaseHealth - 2.5f, hull.CurrentBaseHealth, 3);
        Assert.Equal(max.SailHealth - 6f, hull.CurrentSailHealth, 3);
        hull.ChangeHealth(-1000f, -1000f);
        Assert.Equal(max, hull.CurrentHealth);

        hull.IsOnBoarding = true;
        hull.Hit(new TestBang(50f, 50f, IsCritical: true));
        hull.ChangeHealth(50f, 50f);
        Assert.Equal(max, hull.CurrentHealth);
        // The hit while boarding was critical, so a missing part here would mean that it had
        // broken something although the health did not move.
        Assert.All(Hull(Schooner).ShipPartParent!.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf));
        hull.IsOnBoarding = false;

        // Sails fade with sail health but never below their floor.
        hull.ChangeHealth(0f, 10000f);
        // Too much damage ends at -1, not at 0. The hull uses the same floor, which keeps an empty
        // but floating hull apart from a sunk one.
        Assert.Equal(-1f, hull.CurrentSailHealth);
        var sail = Schooner.GetComponentsInChildren<SailController>()[0];
        Assert.Equal(sail.MinimalAlphaValue, sail.GetComponent<MeshRenderer>()!.color.A, 3);

        // With resistance left on, a hit of the current health would not bring the hull to exactly
        // 0.
        SetResist(Schooner, 0f, 0f);
        hull.ChangeHealth(hull.CurrentBaseHealth, 0f);
        Assert.Equal(0f, hull.CurrentBaseHealth);
        Assert.False(hull.isDead); // a hull of exactly 0 floats
        hull.ChangeHealth(100000f, 0f);
        Assert.Equal(-1f, hull.CurrentBaseHealth);
        Assert.True(hull.isDead);
    }

    // A shot's hit tells the trees the ship has at that moment, however they came and went between hits.
    [Fact]
    public void A_hit_tells_the_trees_the_ship_has_then()
    {
        var hull = Hull(Schooner);
        var shot = new SceneObject("Ball").AddComponent<BulletController>();
        shot.Parent = Player;
        var heard = new List<string>();
        BehaviorTree Tree(string name)
        {
            var tree = Schooner.AddComponent<BehaviorTree>();
            // A question mark is added to the name if the tree is told of a source other than the
            // shot's parent, which would fail the final comparison.
            tree.RegisterEvent(ShipTreeEvents.DamageTaken, (from, _) => heard.Add(name + (ReferenceEquals(from, Player) ? "" : "?")));
            return tree;
        }
        var a = Tree("a");
        hull.Hit(shot);
        Tree("b");
        hull.Hit(shot);
        EngineObject.Destroy(a);
        // The destruction is given a frame to complete before the third hit.
        Host.Step();
        hull.Hit(shot);
        // The first hit reaches a, the second a and b, the third just b.
        Assert.Equal(new[] { "a", "a", "b", "b" }, heard);
    }

    [Fact]
    public void Fires_follow_the_hull_one_step_per_change()
    {
        var hull = Hull(Frigate);
        SetResist(Frigate, 0f, 0f);
        float max = hull.MaxHealth.BaseHealth;
        Assert.Equal(0, hull.BurningFires);
        // Leaves 5 % of the hull. The number of fires wanted jumps to three at once, but each
        // change of health moves the count by one.
        hull.ChangeHealth(max * 0.95f, 0f); // wants all three at a tenth or less, lights one
        Assert.Equal(1, hull.BurningFires);
        // Sail damage leaves the hull as it is, yet each call is a change and lets the fires catch
        // up by one more step.
        hull.ChangeHealth(0f, 1f);
        hull.ChangeHealth(0f, 1f);
        Assert.Equal(3, hull.BurningFires);
        hull.ChangeHealth(0f, 1f);
        Assert.Equal(3, hull.BurningFires); // no more points
        Assert.Equal(3, Frigate.GetComponentsInChildren<ParticleEmitter>().Count(p => p.Name.StartsWith("Flames")));
        // A full repair wants no fires, but this is a single change, so it puts out one of the
        // three.
        hull.ChangeHealth(-max, 0f);
        Assert.Equal(2, hull.BurningFires);
    }

    [Fact]
    public void A_critical_hit_breaks_the_first_mast_and_its_sails_fall_with_it()
    {
        var hull = Hull(Frigate);
        var parts = hull.ShipPartParent!.Transform;
        var mast = parts.Find("Mast 1")!.SceneObject;
        var sails = new[] { parts.Find("Sail 1")!.SceneObject, parts.Find("Topsail 1")!.SceneObject };
        // Counted beforehand, because the check below is for the two sails added and not for a
        // total.
        int before = SceneObject.FindGameObjectsWithTag("Debris").Count;

        hull.Hit(new TestBang(1f, 0f, IsCritical: true));
        Host.Step();

        // The mast is switched off rather than destroyed, so that a repair can show it again. What
        // falls is a separate object with its own body, looked for below by name.
        Assert.False(mast.ActiveSelf);
        Assert.All(sails, s =>
        {
            Assert.Equal("Debris", s.Tag);
            Assert.False(EngineObject.IsAlive(s.GetComponent<ShipPartController>()));
            Assert.NotNull(s.GetComponent<Rigidbody>());
        });
        // The sails have left the ship for good as debris, so the mast must no longer list them as
        // its dependents.
        Assert.Empty(mast.GetComponent<ShipPartController>()!.DependentPartsList);
        Assert.True(parts.Find("Mast 2")!.SceneObject.ActiveSelf);
        Assert.Equal(before + 2, SceneObject.FindGameObjectsWithTag("Debris").Count);
        Assert.Contains(SceneObject.FindGameObjectsWithTag("Untagged"), o => o.Name.StartsWith("Mast 1") && o.ActiveSelf && o.GetComponent<Rigidbody>() is not null);

        // The next one takes the next mast; rams break only what critical hits do not.
        hull.Hit(new TestBang(1f, 0f, IsCritical: true));
        Assert.False(parts.Find("Mast 2")!.SceneObject.ActiveSelf);
        Assert.True(parts.Find("Bowsprit")!.SceneObject.ActiveSelf);

        // A repair above 60 % brings the broken masts back.
        hull.ChangeHealth(-1f, 0f);
        Assert.True(mast.ActiveSelf);
    }

    [Fact]
    public void A_ram_hurts_ships_of_one_team_a_tenth_as_much_and_breaks_the_bowsprit()
    {
        var player = Hull(Player);
        var enemy = Hull(Schooner);
        var start = new Vector3(0f, 0f, -12f);
        // Rams the schooner into the player's side and returns the hull health the player lost.
        // The schooner starts 7 units off at a speed of 12, so 1.5 s is ample for the contact.
        float Ram(TargetController.Team team)
        {
            Schooner.GetComponent<TargetController>()!.TeamID = team;
            // Repairs to the maximum first, so that the loss of an earlier ram does not count in
            // the next one.
            player.ChangeHealth(-10000f, 0f);
            float before = player.CurrentBaseHealth;
            Place(Player, start, 0f);
            Place(Schooner, start + new Vector3(7f, 0f, 0f), 0f, new Vector3(-12f, 0f, 0f));
            Host.RunFor(1.5);
            return before - player.CurrentBaseHealth;
        }

        float enemies = Ram(TargetController.Team.Enemy);
        Assert.True(enemies > 0f, "the ram did no damage");
        Assert.False(player.ShipPartParent!.Transform.Find("Bowsprit")!.SceneObject.ActiveSelf);
        Assert.True(player.ShipPartParent.Transform.Find("Mast 1")!.SceneObject.ActiveSelf);
        Assert.True(enemy.IsBroken());

        float friends = Ram(TargetController.Team.Player);
        // The contact is simulated, so the ratio is held to a band around 0.1 and not to the exact
        // value.
        Assert.InRange(friends / enemies, 0.07f, 0.13f);

        // A ship without hull health takes no ram damage rather than an infinite one.
        Stats(Player).maxBaseHP.calc_v = 0f;
        Assert.Equal(0f, Ram(TargetController.Team.Enemy));
        Assert.True(float.IsFinite(player.CurrentBaseHealth));
    }

    [Fact]
    public void A_death_blast_pushes_and_hurts_only_enemy_ships_in_range_then_sinks_its_ship()
    {
        // Without resistance the blast's 50 points arrive in full on hull and sails.
        SetResist(Player, 0f, 0f);
        Place(Player, new Vector3(0f, 0f, -12f), 0f);
        Place(Schooner, new Vector3(12f, 0f, -12f), 0f);
        Place(Frigate, new Vector3(-20f, 0f, -12f), 0f);
        // The decoy has the team and the tag of a target and lies about 8.5 units from the blast,
        // nearer than the player's ship at 12. It must therefore be passed over for its missing
        // components, not for its distance.
        var decoy = new SceneObject("Decoy");
        decoy.Transform.Position = new Vector3(6f, 0f, -6f);
        decoy.AddComponent<TargetController>().TeamID = TargetController.Team.Player;
        decoy.GetComponent<TargetController>()!.Tags.Add(TargetController.Tag.Ship);
        Host.Step(2);
        var player = Hull(Player);
        var before = player.CurrentHealth;

        var blower = new ShipBlower(Schooner) { BlowDamage = 50f };
        blower.Blow(); // the decoy has neither mover nor hull and is skipped

        Assert.Equal(before.BaseHealth - 50f, player.CurrentBaseHealth, 3);
        Assert.Equal(before.SailHealth - 50f, player.CurrentSailHealth, 3);
        Host.Step();
        // The blast lies on the positive X side of the player, so being pushed away means a
        // negative X velocity.
        Assert.True(Player.GetComponent<Rigidbody>()!.Velocity.X < -1f, "the player's ship was not pushed away");
        Assert.False(Hull(Frigate).IsBroken()); // same side as the blast
        Assert.True(Hull(Schooner).isDead);
    }

    [Fact]
    public void A_sunk_ship_posts_its_death_once_turns_to_debris_and_leaves_the_registry()
    {
        var dead = Listen(EventType.SHIP_DEAD);
        var hull = Hull(Schooner);
        var target = Schooner.GetComponent<TargetController>()!;
        hull.ChangeHealth(100000f, 0f);
        // Damage and hits on a ship already dead must not post a second death.
        hull.ChangeHealth(10f, 0f);
        hull.Hit(new TestBang(10f));
        Assert.Single(dead);
        Assert.Same(hull, dead[0].sender);
        Assert.Same(target, dead[0].param);
        Assert.Equal(0f, Schooner.GetComponent<CrewController>()!.TotalHP());
        Assert.False(Schooner.Transform.Find("BaseShipState")!.SceneObject.ActiveSelf);
        var cracked = SceneObject.FindWithTag("ShipCrackState")!;
        Assert.True(cracked.ActiveSelf);
        Assert.Null(cracked.Transform.Parent); // no stage here: the broken look stays in the scene

        // The ship's object is removed shortly after the sinking, while the cracked hull, now
        // without a parent, outlives it.
        Host.RunFor(0.3);
        Assert.False(EngineObject.IsAlive(Schooner));
        Assert.DoesNotContain(target, TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy));
        Assert.True(EngineObject.IsAlive(cracked));
        Assert.Single(dead);
    }

    [Fact]
    public void A_sunk_ship_leaves_no_fire_smoke_or_wreck_behind_after_its_debris_time()
    {
        var hull = Hull(Frigate);
        SetResist(Frigate, 0f, 0f);
        float max = hull.MaxHealth.BaseHealth;
        // Three hits of 30 % leave a tenth of the hull. They are dealt separately because one
        // change lights at most one fire.
        for (int i = 0; i < 3; i++) hull.ChangeHealth(max * 0.3f, 0f);
        Assert.True(hull.BurningFires >= 2, $"{hull.BurningFires} fires");
        // The effects and the wreck are found while they are still children of the frigate, since
        // the ship itself is removed soon after it sinks.
        var effects = Frigate.Transform.Children.Last(c => c.SceneObject.CompareTag("ShipEffects")).SceneObject;
        var cracked = Frigate.Transform.Children.First(c => c.SceneObject.CompareTag("ShipCrackState")).SceneObject;
        // Adds an emitter by hand that hangs directly on the ship, outside its effects object, to
        // check that such a one is stopped and removed too.
        var burn = new SceneObject("ShipBurn(Clone)", typeof(ParticleEmitter));
        burn.Transform.SetParent(Frigate.Transform, false);
        Host.Step();
        var emitters = effects.GetComponentsInChildren<ParticleEmitter>().Append(burn.GetComponent<ParticleEmitter>()!).ToList();
        // At least one emitter has to be running now, or the check after the sinking would prove
        // nothing.
        Assert.Contains(emitters, e => e.IsPlaying);

        hull.ChangeHealth(100000f, 0f);
        Assert.True(hull.isDead);
        Assert.All(emitters, e => Assert.False(e.IsPlaying, $"{e.Name} still emits after the sinking"));
        // Stops half a second before the debris time is over. The next run ends half a second
        // after it, so the removal must fall between the two.
        Host.RunFor(hull.debrisTime - 0.5);
        Assert.True(EngineObject.IsAlive(cracked), "the wreck went before its time");

        Host.RunFor(1.0);
        foreach (var left in new[] { effects, cracked, burn })
            Assert.False(EngineObject.IsAlive(left), $"{left.Name} is still in the scene");
        Assert.DoesNotContain(EngineObject.FindObjectsByType<ParticleEmitter>(), e => e.Name.StartsWith("Flames"));
    }

    [Fact]
    public void A_deleted_ship_goes_after_two_seconds_without_a_death_and_blow_needs_the_root_object()
    {
        var dead = Listen(EventType.SHIP_DEAD);
        Hull(Frigate).Blow(); // no root object here, so no blower
        Assert.False(Hull(Frigate).isDead);
        Hull(Schooner).DeleteShip();
        // At 1.9 s the ship is still there and at 2.1 s it is gone, which brackets the delay of
        // two seconds.
        Host.RunFor(1.9);
        Assert.True(EngineObject.IsAlive(Schooner));
        Host.RunFor(0.2);
        Assert.False(EngineObject.IsAlive(Schooner));
        Assert.Empty(dead);
    }

    [Fact]
    public void The_players_sails_hide_in_the_ship_view_and_sails_wear_their_sides_colours()
    {
        var playerSail = Player.GetComponentsInChildren<SailController>()[0];
        var enemySail = Schooner.GetComponentsInChildren<SailController>()[0];
        Assert.True(playerSail.GetComponent<MeshRenderer>()!.color.R > 0.9f && playerSail.GetComponent<MeshRenderer>()!.color.B > 0.8f);
        Assert.True(enemySail.GetComponent<MeshRenderer>()!.color.B < 0.3f);
        try
        {
            CameraController.InGlobalView = false;
            // The sails follow the view on this event, so each change of the flag is followed by a
            // post.
            EventManager.Instance!.PostNotification(EventType.CAMERA_VIEW_CHANGED, null);
            Assert.False(playerSail.SceneObject.ActiveSelf);
            Assert.True(enemySail.SceneObject.ActiveSelf);
        }
        finally
        {
            // The flag is static and would carry over into other tests, so it is restored even
            // when a check above fails.
            CameraController.InGlobalView = true;
        }
        EventManager.Instance!.PostNotification(EventType.CAMERA_VIEW_CHANGED, null);
        Assert.True(playerSail.SceneObject.ActiveSelf);
    }
}
