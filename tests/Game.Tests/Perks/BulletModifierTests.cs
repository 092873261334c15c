/*
 * Links modifier perks to the sandbox player and follows their effect from the ship's ball
 * template to the balls drawn from the pool. Linking replaces the shooter's m_bullet with a
 * modified copy of the plain template, balls come from that copy, and their modifiers act on
 * contact or after a delay. The shooter is disabled, so balls appear when a test asks for one, and
 * contacts are mostly called directly instead of waiting for a collision. Tests that change a
 * perk's numbers unlink it first and link it again. PhysicsBridge's SetVelocity hook is wrapped
 * where launched pieces must be observed.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Perks;

public sealed class BulletModifierTests : SandboxFixture
{
    private readonly ShootController _shooter;

    public BulletModifierTests()
    {
        // The frigate lies 30 units abeam of the player as the ship to be struck, and the schooner
        // is put far off where it does not interfere.
        Place(Player, new Vector3(0f, 0f, -20f), 0f);
        Place(Frigate, new Vector3(30f, 0f, -20f), 0f);
        Place(Schooner, new Vector3(-80f, 0f, 60f), 0f);
        Host.Step();
        _shooter = Player.GetComponent<ShootController>()!;
        // The sandbox's broadside has no ball of its own: it gets the game's cannonball.
        _shooter.BulletTemplate = Resources.Load<SceneObject>("Bullets/Cannonball");
        // m_bullet is the template that shots are drawn from and that perks replace;
        // BulletTemplate stays the plain ball it is compared with.
        _shooter.m_bullet = _shooter.BulletTemplate;
        _shooter.Enabled = false; // the tests fire the balls themselves
    }

    private StatController PlayerStats => Player.GetComponent<StatController>()!;

    /// <summary>
    /// Works on a clone, so numbers changed by a test do not reach the loaded asset that other
    /// tests share.
    /// </summary>
    private T Linked<T>(string asset) where T : Perk
    {
        var perk = (T)Resources.Load<Perk>("Perks/" + asset)!.Clone();
        perk.LinkController(PlayerStats);
        return perk;
    }

    /// <summary>
    /// Destroyed components are left out, because they can still be attached until the frame ends.
    /// </summary>
    private static string[] Kinds(SceneObject o) => o.GetComponents<BulletModificator_Base>().Where(m => !m.IsDestroyed).Select(m => m.GetType().Name).ToArray();

    /// <summary>A ball of the ship's current template, taken from the pool near the given point and armed.</summary>
    private BulletController Ball(Vector3 at)
    {
        var ball = _shooter.InstantiateActiveBullet(at)!.GetComponent<BulletController>()!;
        // Switches the ball's drop test off, so a ball taken far from a cannon is not judged by
        // it.
        ball.startDropTest = false;
        ball.Parent = Player; // as the broadside's shot sets it
        return ball;
    }

    /// <summary>
    /// Cluster and fragmentation modifiers are not handed on, wherever they stand in the list. In
    /// the last row Vamp, Cluster, Frag, Fire leaves Vamp and Fire, in their old order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Cluster_1" }, new string[0])]
    [InlineData(new[] { "Cluster_1", "Vamp_1" }, new[] { "BM_Vampirism" })]
    [InlineData(new[] { "Frag_1", "2_PM_Fire_EffectMaker", "Cluster_1" }, new[] { "BM_EffectMaker" })]
    [InlineData(new[] { "Vamp_1", "Cluster_1", "Frag_1", "2_PM_Fire_EffectMaker" }, new[] { "BM_Vampirism", "BM_EffectMaker" })]
    public void TheTemplateCarriesEveryLinkedModifier_AndSubBulletsOnlyTheInheritedOnes(string[] perks, string[] inherited)
    {
        foreach (var p in perks) Linked<BulletModificatorPerk>(p);
        // Maps each loaded perk to its component's name. Whatever is not listed counts as an
        // effect maker, so a new kind of modifier needs its own arm here.
        var expected = perks.Select(p => Resources.Load<Perk>("Perks/" + p) switch
        {
            PM_ClusterBomb => "BM_ClusterBomb", PM_FragmentationBomb => "BM_FragmentationBomb", PM_Vampirism => "BM_Vampirism", _ => "BM_EffectMaker",
        }).ToArray();
        // The plain template must stay untouched, so the modifiers sit on a separate, inactive
        // copy.
        Assert.NotSame(_shooter.BulletTemplate, _shooter.m_bullet);
        Assert.Equal(expected, Kinds(_shooter.m_bullet!));
        Assert.False(_shooter.m_bullet!.ActiveSelf);

        // Forty units above the frigate the ball meets no hull during the step, after which
        // clone_cluster is read.
        var ball = Ball(Frigate.Transform.Position + new Vector3(0f, 40f, 0f));
        Host.Step();
        var cluster = ball.GetComponent<BM_ClusterBomb>()!.clone_cluster!;
        Assert.Equal(inherited, Kinds(cluster));
        var sub = cluster.GetComponent<BulletController>()!;
        var plain = _shooter.BulletTemplate!.GetComponent<BulletController>()!;
        // A sub-bullet carries half the plain ball's base damage, not half of a modified value.
        Assert.Equal(plain.BaseDamage * 0.5f, sub.BaseDamage, 5);
    }

    [Fact]
    public void UnlinkingOneModifierLeavesThePlainBall_AndAShooterWithoutABallOnlyLogs()
    {
        var pool = ObjectPool.Instance!;
        // Set before the first link, because the capacity must be carried over when the modified
        // template is made.
        pool.SetPoolCapacity(_shooter.BulletTemplate!.InstanceId, 80);
        Linked<BulletModificatorPerk>("Vamp_1");
        var cluster = Linked<BulletModificatorPerk>("Cluster_1");
        var modified = _shooter.m_bullet!;
        Assert.Equal(80, pool.CapacityPool(modified)); // sized for full broadsides as the plain ball was
        // The vampirism perk is still linked here, yet unlinking the cluster puts back the plain
        // template itself and not a copy with vampirism left on it.
        cluster.UnLinkController();
        Assert.Same(_shooter.BulletTemplate, _shooter.m_bullet);
        // Gives the discarded modified template a frame to be destroyed.
        Host.Step();
        Assert.False(EngineObject.IsAlive(modified));
        Assert.Empty(Kinds(_shooter.BulletTemplate!));

        // With no ball to modify, the Frag_1 perk still joins the ship's perk list. Linking and
        // unlinking log the message once each, which makes the two counted below.
        _shooter.m_bullet = null;
        var vamp = Linked<BulletModificatorPerk>("Frag_1");
        Assert.Contains(vamp, PlayerStats.perks);
        vamp.UnLinkController();
        Assert.Equal(2, Logs.Count(BulletModificatorPerk.NoBulletMessage));
    }

    [Theory]
    [InlineData(3, 2f)]
    [InlineData(6, 0.5f)]
    public void AClusterBallSplitsAfterItsDelayIntoItsCount_OnePerStep_WithinTheSpacing(int count, float spacing)
    {
        var perk = Linked<PM_ClusterBomb>("Cluster_1");
        // The perk is taken off, changed and linked again, so the ball template is built with the
        // new count and spacing.
        perk.UnLinkController();
        perk.countClusters = count;
        perk.spacing = spacing;
        perk.LinkController(PlayerStats);
        var given = new List<(SceneObject who, Vector3 v, Vector3 ballV, double at)>();
        BulletController? ball = null;
        var hooks = PhysicsBridge.Hooks;
        var set = hooks.SetVelocity;
        // Passes the velocity on after recording it, so the pieces really fly. The ball's own
        // velocity is noted at the same moment because it changes during the flight; until a ball
        // is drawn nothing is recorded.
        hooks.SetVelocity = (so, v) =>
        {
            if (ball is not null && so.Name.StartsWith("Cluster", StringComparison.Ordinal) && so.GetComponent<BulletController>() is { } c && c.Parent == Player)
                given.Add((so, v, PhysicsBridge.VelocityOf(ball.SceneObject), Host.Runtime.Time.GameTime));
            set(so, v);
        };
        ball = Ball(new Vector3(0f, 60f, 100f));
        ball.Velocity = new Vector3(4f, 10f, 0f);
        double spawned = Host.Runtime.Time.GameTime;
        // The split is due 0.2 seconds after the ball appears, so at 0.19 nothing may have come
        // out. The next 0.2 seconds leave room for six pieces at one per fixed step.
        Host.RunFor(0.19);
        Assert.Empty(given);
        Host.RunFor(0.2);
        Assert.True(count == given.Count, string.Join(" ", given.Select(g => $"{g.who.Name}@{g.at:F2}")));
        Assert.Equal(count, given.Select(g => g.who).Distinct().Count());
        Assert.InRange(given[0].at - spawned, 0.19, 0.23);
        // Consecutive pieces are one fixed step apart, so they do not all appear at once.
        for (int i = 1; i < count; i++) Assert.Equal(Host.Runtime.Time.FixedDeltaTime, given[i].at - given[i - 1].at, 3);
        // On each axis a piece may differ from the ball by at most the spacing: at 0.5, a ball
        // moving at x = 4 gives pieces between 3.5 and 4.5.
        foreach (var g in given)
            for (int axis = 0; axis < 3; axis++)
                Assert.InRange(Math.Abs(g.v[axis] - g.ballV[axis]), 0f, spacing + 1e-4f);
    }

    /// <summary>
    /// The rows fit distance / 100 with a floor of 0.2: 50 gives 0.5 and 120 gives 1.2, while 0
    /// gives 0.2 instead of no delay. That floor is the delay the split test above waits for.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(50f, 0.5f)]
    [InlineData(120f, 1.2f)]
    public void TheSplitWaitsTheLastRecordedDistanceOfThePooledBall(float distance, float seconds) =>
        Assert.Equal(seconds, BM_ClusterBomb.SplitDelay(distance), 5);

    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void AShrapnelBallThrowsItsFragmentsBackFromAShip_WithinAQuarterTurn(int count, int expected)
    {
        var perk = Linked<PM_FragmentationBomb>("Frag_1");
        perk.UnLinkController();
        perk.countFragments = count;
        perk.LinkController(PlayerStats);
        var ball = Ball(Frigate.Transform.Position + new Vector3(-3f, 2f, 0f));
        ball.Velocity = new Vector3(20f, -2f, 0f);
        Host.Step();
        // Set again after the step, which may have changed it, so that the exact reverse is known
        // when the contact comes.
        ball.Velocity = new Vector3(20f, -2f, 0f);
        var thrown = new List<Vector3>();
        var hooks = PhysicsBridge.Hooks;
        var set = hooks.SetVelocity;
        hooks.SetVelocity = (so, v) =>
        {
            if (so.Name.StartsWith("Fragment", StringComparison.Ordinal)) thrown.Add(v);
            set(so, v);
        };
        // The contact is called by hand, and the fragments must be thrown within the call, since
        // no frame runs before they are counted.
        ball.GetComponent<BM_FragmentationBomb>()!.OnBallContact(ball, Frigate);
        Assert.Equal(expected, thrown.Count);
        // A dot product of zero or more with the reversed velocity means a turn of at most 90
        // degrees from straight back; the small tolerance covers rounding.
        var back = -new Vector3(20f, -2f, 0f);
        foreach (var v in thrown) Assert.True(Vector3.Dot(v, back) >= -1e-3f, $"a fragment flew on, not back: {v}");
        // The angle is drawn at random, so many draws are checked against the limits of a quarter
        // turn either way.
        for (int i = 0; i < 200; i++) Assert.InRange(BM_FragmentationBomb.DrawAngle(), -MathF.PI / 2 - 1e-5f, MathF.PI / 2 + 1e-5f);
    }

    /// <summary>
    /// The first angle adds a sideways part and leaves z alone: 90 degrees makes (0, 0, -10) into
    /// (10, 0, -10). The second turns z into y: 90 degrees gives (0, -10, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -10f)]
    [InlineData(90f, 0f, 10f, 0f, -10f)]
    [InlineData(0f, 90f, 0f, -10f, 0f)]
    [InlineData(-90f, 0f, -10f, 0f, -10f)]
    public void AFragmentTurnsTheReversedVelocity(float a, float b, float x, float y, float z)
    {
        var v = BM_FragmentationBomb.FragmentVelocity(new Vector3(0f, 0f, -10f), a * MathEx.Deg2Rad, b * MathEx.Deg2Rad);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
    }

    /// <summary>
    /// What the ball meets: an enemy, a ship moved to the player's team, or one whose
    /// TargetController is disabled to stand for a sinking ship.
    /// </summary>
    public enum Struck { Foe, Friend, Sinking }

    [Theory]
    [InlineData(Struck.Foe, 1f, true)]
    [InlineData(Struck.Foe, 0.5f, true)]
    [InlineData(Struck.Friend, 1f, false)]
    [InlineData(Struck.Sinking, 1f, false)]
    public void ABloodBallHealsItsShooterByTheDamageItDealt_NotByDamageNeverDealt(Struck struck, float multiplier, bool heals)
    {
        var perk = Linked<PM_Vampirism>("Vamp_1");
        perk.UnLinkController();
        perk.multiplier_hp = multiplier;
        perk.LinkController(PlayerStats);
        if (struck == Struck.Friend) Join(Frigate, Team.Player);
        if (struck == Struck.Sinking) Frigate.GetComponent<TargetController>()!.Enabled = false;
        Hull(Player).ChangeHealth(200f, 100f);
        // Read after the change above, so the differences below hold nothing but what the ball
        // gives back.
        float hull = Hull(Player).CurrentBaseHealth, sail = Hull(Player).CurrentSailHealth;
        var ball = Ball(Frigate.Transform.Position + new Vector3(0f, 1f, 0f));
        ball.OnContact(Frigate);
        float healed = Hull(Player).CurrentBaseHealth - hull;
        if (!heals)
        {
            Assert.Equal(0f, healed, 3);
            return;
        }
        // Without this a ball that dealt nothing would pass, as 0 healed equals 0 dealt.
        Assert.True(ball.baseDmgValue > 0f);
        // Hull and sail are healed separately, each by its own damage times the multiplier: at
        // 0.5, 40 dealt would give back 20.
        Assert.Equal(ball.baseDmgValue * multiplier, healed, 2);
        Assert.Equal(ball.sailDmgValue * multiplier, Hull(Player).CurrentSailHealth - sail, 2);
    }

    [Theory]
    [InlineData(Struck.Foe, 2)]
    [InlineData(Struck.Friend, 0)]
    public void AFireBallLinksItsEffectsToAFoe_TwoMergedMakersTwice(Struck struck, int burns)
    {
        var first = (PM_EffectMaker)Resources.Load<Perk>("Perks/2_PM_Fire_EffectMaker")!.Clone();
        // Collapse merges into the perk it is called on and returns that same object. The merged
        // perk lists one effect for itself and one for the bullet, and the linked ball's maker
        // then carries two.
        Assert.Same(first, first.Collapse(Resources.Load<Perk>("Perks/2_PM_Fire_EffectMaker")!.Clone()));
        Assert.Single(first.listEffects);
        Assert.Single(first.listEffectsForBullet);
        first.LinkController(PlayerStats);
        var maker = _shooter.m_bullet!.GetComponent<BM_EffectMaker>()!;
        Assert.Equal(2, maker.effects.Count);
        Assert.Equal(2, maker.clones.Count);
        if (struck == Struck.Friend) Join(Frigate, Team.Player);
        var stats = Frigate.GetComponent<StatController>()!;
        var ball = Ball(Frigate.Transform.Position + new Vector3(0f, 1f, 0f));
        int before = stats.effects.Count;
        ball.GetComponent<BM_EffectMaker>()!.OnBallContact(ball, Frigate);
        // The second burning merges into the first by the effect's own rule, so count the links made.
        Assert.Equal(burns == 0 ? 0 : 1, stats.effects.OfType<EffectBurning>().Count());
        Assert.True(burns == 0 || stats.effects.Count > before);
    }

    /// <summary>
    /// Counts the contacts it is told of. It belongs to no perk, so it shows how the ball finds its
    /// modifiers and nothing else.
    /// </summary>
    private sealed class ContactCounter : BulletModificator_Base
    {
        public int Contacts;

        public override bool IsInherited => false;

        public override void OnBallContact(BulletController ball, SceneObject other) => Contacts++;
    }

    [Fact]
    public void AModifierAddedToABallAfterItsFirstContactHearsTheNext_AndOneDestroyedHearsNoMore()
    {
        // High above the sea the ball touches nothing: every contact is told to its modifiers and the ball flies on.
        var ball = Ball(new Vector3(0f, 60f, 0f));
        // Made before the counter exists: a ball that fixed its list of modifiers at the first
        // contact would never tell the counter of the second.
        ball.OnContact(Frigate);
        var counter = ball.SceneObject.AddComponent<ContactCounter>();
        ball.OnContact(Frigate);
        Assert.Equal(1, counter.Contacts);
        EngineObject.Destroy(counter);
        Host.Step();
        ball.OnContact(Frigate);
        Assert.Equal(1, counter.Contacts);
        Assert.True(ball.SceneObject.ActiveSelf, "the ball met nothing and should still fly");
    }

    [Fact]
    public void AFireBallSetsAFortressOnFireWhateverItsTeam()
    {
        Linked<PM_EffectMaker>("2_PM_Fire_EffectMaker");
        var fort = new SceneObject("Fort");
        // The fort is on the shooter's own team, the case in which a ship is spared the burning.
        fort.AddComponent<TargetController>().TeamID = Team.Player;
        var fortress = fort.AddComponent<FortressController>();
        var part = new SceneObject("Tower");
        // The ball strikes the tower, but the burning must be found on the fortress that
        // parentFortress points to.
        part.AddComponent<FortressPartController>().parentFortress = fort;
        Host.Step();
        var ball = Ball(new Vector3(0f, 50f, 50f));
        ball.GetComponent<BM_EffectMaker>()!.OnBallContact(ball, part);
        Assert.Contains(fortress.effects, e => e is EffectBurning);
    }
}
