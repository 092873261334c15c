/*
 * Tests perks that answer events, such as a ship's death or a hit, with the three sandbox ships
 * placed at chosen distances. Perk clones are linked to a ship, then Sink or Hit is called
 * directly, and the reaction is read from hull and sail health, velocity, cooldown and raised
 * events. The constructor removes the ships' resistances, so losses can be compared with a perk's
 * damage as they stand. Chance is taken out by a high procChance, set before the event that
 * triggers the perk.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

public sealed class EventPerkTests : SandboxFixture
{
    public EventPerkTests()
    {
        foreach (var s in new[] { Player, Frigate, Schooner })
        {
            // With no resistance a blast takes exactly the perk's damage from hull and sail; the
            // calculated value is written directly, so a recalculation would undo it.
            Stats(s).resistBase.calc_v = 0f;
            Stats(s).resistSail.calc_v = 0f;
        }
    }

    /// <summary>
    /// A name other than "Player" or "Frigate" gives the schooner, a misspelt one too.
    /// </summary>
    private SceneObject Ship(string name) => name switch { "Player" => Player, "Frigate" => Frigate, _ => Schooner };

    private static T Linked<T>(string asset, SceneObject ship) where T : Perk
    {
        var perk = (T)Resources.Load<T>(asset)!.Clone();
        perk.LinkController(ship.GetComponent<StatController>()!);
        return perk;
    }

    /// <summary>Sets the three ships out on a line: the first at the origin, the others at the given distances east of it.</summary>
    private void Line(SceneObject centre, SceneObject near, float nearAt, SceneObject far, float farAt)
    {
        Place(centre, Vector3.Zero, 0f);
        Place(near, new Vector3(nearAt, 0f, 0f), 0f);
        Place(far, new Vector3(farAt, 0f, 0f), 0f);
        // Lets the ships settle after being moved, because the blast test takes a speed below 0.1
        // as not pushed.
        Host.RunFor(1.0);
    }

    // the perk and its owner, the ship that sinks and who shot it last, the two other ships and their distances east of
    // it, the schooner's team, and the one ship that should be blasted (the live bomb reaches 22, the wrecks 20)
    [Theory]
    [InlineData("LiveBomb", "Player", "Player", null, "Frigate", 15f, "Schooner", 35f, "Enemy", "Frigate")]
    [InlineData("LiveBomb", "Frigate", "Frigate", null, "Player", 15f, "Schooner", 10f, "Enemy_Easier", "Player")]
    [InlineData("LiveBomb", "Frigate", "Player", null, "Schooner", 15f, "Frigate", 30f, "Enemy", "")]
    [InlineData("Corpses", "Player", "Schooner", "Player", "Frigate", 12f, "Player", 25f, "Enemy", "Frigate")]
    [InlineData("Corpses", "Player", "Schooner", "Frigate", "Frigate", 12f, "Player", 25f, "Enemy", "")]
    public void A_death_blast_hits_and_pushes_the_opposing_ships_within_its_radius_and_nobody_else(
        string asset, string owner, string sinking, string? lastShot, string near, float nearAt, string far, float farAt, string schoonerTeam, string blasted)
    {
        Schooner.GetComponent<TargetController>()!.TeamID = Enum.Parse<TargetController.Team>(schoonerTeam);
        var perk = Linked<BlowingEffectAbstractPerk>("Perks/" + asset, Ship(owner));
        perk.procChance = 99f;
        // Without its extra effect the perk's own damage is the one loss to measure.
        perk.effect = null;
        Line(Ship(sinking), Ship(near), nearAt, Ship(far), farAt);
        // The wreck perk answers when its owner fired the last shot: the last two rows differ in
        // just this, Player against Frigate, and only the first of them blasts.
        Hull(Ship(sinking)).lastShotFrom = lastShot is null ? null : Ship(lastShot);
        var before = new[] { Player, Frigate, Schooner }.ToDictionary(s => s, s => Hull(s).CurrentHealth);

        Hull(Ship(sinking)).Sink();
        Host.Step();

        // In the first row the frigate at 15 is inside the reach of 22 and the schooner at 35 is
        // not. In the second the schooner is nearer, at 10, but is spared as it sides with the
        // frigate. In the third the ship that sinks is not the bomb's owner, so nobody is hit.
        foreach (var s in new[] { Player, Frigate, Schooner }.Where(s => s != Ship(sinking)))
        {
            bool hit = blasted.Length > 0 && s == Ship(blasted);
            var lost = before[s].BaseHealth - Hull(s).CurrentHealth.BaseHealth;
            var sail = before[s].SailHealth - Hull(s).CurrentHealth.SailHealth;
            Assert.Equal(hit ? perk.damage : 0f, lost, 3);
            Assert.Equal(hit ? perk.damage : 0f, sail, 3);
            var v = s.GetComponent<Rigidbody>()!.Velocity;
            // The survivors lie east of the wreck, so a push away from it shows as positive X.
            if (hit) Assert.True(v.X > 0.5f, $"{s.Name} was not pushed away from the blast: {v}");
            else Assert.True(v.Length() < 0.1f, $"{s.Name} was pushed: {v}");
        }
        Assert.Equal(blasted.Length > 0, perk.effectTemplate!.ActiveSelf);
        if (blasted.Length > 0) Assert.Equal(Ship(sinking).Transform.Position.X, perk.effectTemplate.Transform.Position.X, 3);
    }

    [Fact]
    public void A_blast_that_sinks_a_second_wreck_blows_once_and_a_blast_in_cooldown_makes_no_draw()
    {
        var perk = Linked<BlowingCorpsesPerk>("Perks/Corpses", Player);
        perk.procChance = 99f;
        perk.effect = null;
        // The frigate at 10 is within the blast's 20, and the player at 40 on the other side is
        // out of it.
        Line(Schooner, Frigate, 10f, Player, -40f);
        Hull(Frigate).CurrentBaseHealth = 5f;
        // The frigate too was last shot by the perk's owner, so its sinking would qualify for a
        // second blast; the cooldown started by the first must prevent it.
        Hull(Frigate).lastShotFrom = Player;
        Hull(Schooner).lastShotFrom = Player;
        var activations = Listen(EventType.PERK_ACTIVATED);

        Hull(Schooner).Sink();
        Assert.True(Hull(Frigate).isDead, "the blast did not sink the weak frigate");
        Assert.Single(activations);
        Assert.True(perk.inCooldown);

        // Notes the first value of seed 1 and seeds again. If the perk drew a number while in
        // cooldown, the generator would have moved on and the last comparison would fail.
        GameRandom.SetSeed(1);
        float next = GameRandom.Value;
        GameRandom.SetSeed(1);
        perk.OnEventTrigger(EventType.SHIP_DEAD, Hull(Schooner), null);
        Assert.Equal(next, GameRandom.Value);
    }

    [Fact]
    public void Retribution_strikes_a_shooter_at_its_first_hit_and_then_only_once_its_tact_has_passed_in_half_second_ticks()
    {
        Line(Player, Frigate, 20f, Schooner, -40f);
        var perk = Linked<Retribution>("Perks/Retribution_1", Player);
        var shot = new SceneObject("Shot").AddComponent<BulletController>();
        shot.Parent = Frigate;
        float start = Hull(Frigate).CurrentBaseHealth;
        // Counts strikes by the hull lost: a loss of twice the perk's damage reads as 2. This
        // holds while nothing else hurts the frigate.
        int answers() => (int)MathF.Round((start - Hull(Frigate).CurrentBaseHealth) / perk.Damage);

        var seen = new List<int>();
        // The player is hit once a second and the count is read before time moves on, so a strike
        // must fall within the Hit call itself.
        for (int second = 0; second < 6; second++)
        {
            Hull(Player).Hit(shot);
            seen.Add(answers());
            if (second == 0)
            {
                var bolt = perk.m_Lightnings.Keys.Single();
                Assert.Same(Frigate, bolt.GetComponent<LightningBoltLine>()!.destination);
            }
            Host.RunFor(1.0);
        }
        // The hits at seconds 0 and 3 are answered, those at 1, 2, 4 and 5 come too early.
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2 }, seen);
        Assert.True(perk.m_Lightnings.Count <= 1, "bolts outlive their second");

        // A hit with no known shooter (a blast, a storm) is not answered.
        Hull(Player).Hit(new TestBang(5f));
        // This bullet has no Parent, so there is nobody to strike back at.
        Hull(Player).Hit(new SceneObject("Stray").AddComponent<BulletController>());
        Assert.Equal(2, answers());
        perk.UnLinkController();
        Assert.Empty(perk.m_Lightnings);
    }

    /// <summary>
    /// The shadow needs both conditions: the perk's owner fired the last shot, and the wreck was
    /// not itself magic.
    /// </summary>
    [Theory]
    [InlineData("Player", false, true)]
    [InlineData("Frigate", false, false)]
    [InlineData("Player", true, false)]
    public void A_shadow_rises_over_a_wreck_this_ship_sank_fights_for_it_and_goes_after_its_life_time(string lastShot, bool magic, bool rises)
    {
        var perk = Linked<ShadowServantPerk>("Perks/Shadow_1", Player);
        perk.procChance = 99f;
        perk.servantLifeTime = 5f;
        Place(Player, new Vector3(0f, 0f, -40f), 0f);
        Place(Schooner, new Vector3(0f, 0f, 0f), 0f);
        // The frigate lies abeam of the wreck, in the shadow's reach.
        Place(Frigate, new Vector3(18f, 0f, 0f), 0f);
        Host.RunFor(1.0);
        Hull(Schooner).lastShotFrom = Ship(lastShot);
        Hull(Schooner).isMagic = magic;
        // Kept before the sinking, since the wreck does not stay at this height.
        var wreck = Schooner.Transform.Position;
        // Listening starts after the ships have settled, so the deaths heard are those from the
        // sinking onward.
        var deaths = Listen(EventType.SHIP_DEAD);

        Hull(Schooner).Sink();
        var shadow = EngineObject.FindObjectsByType<ShadowServantController>().SingleOrDefault()?.SceneObject;
        Assert.Equal(rises, shadow is not null);
        if (shadow is null) return;
        Assert.Equal(wreck + Vector3.UnitY * 1.2f, shadow.Transform.Position);
        Assert.True(Hull(shadow).isMagic);
        Assert.Equal(TargetController.Team.Player, shadow.GetComponent<TargetController>()!.TeamID);
        Assert.Equal(TargetController.Team.Player, shadow.GetComponent<ShootController>()!.TeamId);
        Assert.Equal(1, shadow.GetComponent<EnemyController>()!.fleetNumber);
        Assert.True(perk.inCooldown);

        // No frame has run since the shadow rose, so this is the start of its life; the wait for
        // its first hit below uses up part of the five seconds.
        double start = Host.Runtime.Time.GameTime;
        Assert.True(Host.RunUntil(() => Hull(Frigate).lastShotFrom == shadow, 240), "the shadow never hit the frigate abeam of it");
        Assert.True(Host.RunUntil(() => !EngineObject.IsAlive(shadow), 400));
        Assert.Equal(5.0, Host.Runtime.Time.GameTime - start, 0.1);
        // The one death heard is the schooner's: a shadow whose time runs out goes without raising
        // SHIP_DEAD, which would set off death perks.
        Assert.Single(deaths);
    }
}
