/*
 * These tests drive a fortress through its states: whole, swapped to its fractured model, and
 * beaten either by losing its last cannon or by running out of hit points. Build makes the scene
 * object and stores it in m_Fort, which Pieces then searches, so a test has to call Build first.
 * Damage comes in by cannonball contact, by fire, or by a Shot given to a single core piece or
 * cannon. The results are read from the live-part lists, the rigidbodies and the target registry.
 * The arc test stands apart and needs only a lone cannon.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

public sealed class FortressTests : MissionFixture
{
    /// <summary>
    /// Only the hull damage varies between shots. Sail and crew damage are zero, so hit point
    /// changes in these tests come from baseDmg alone.
    /// </summary>
    private sealed class Shot(float damage) : IBangInitiator
    {
        public float baseDmg => damage;
        public float sailDmg => 0f;
        public float crewDmg => 0f;
        public float bang_force => 100f;
        public Vector3 bang_position => Vector3.Zero;
        public float bang_radius => 0f;
        public float bang_modifier => 0f;
        public bool IsCritical => false;
    }

    /// <summary>
    /// Set by the last line of Build, and null until then, so Pieces fails if it is called earlier.
    /// </summary>
    private FortressController m_Fort = null!;

    /// <summary>
    /// Walks the transforms below the fortress without looking at the active flag, and leaves out
    /// destroyed objects. The list is a snapshot: a piece destroyed later stays in an older list,
    /// so tests ask again after a blast.
    /// </summary>
    private List<SceneObject> Pieces(string tag) => Tree(m_Fort.Transform).Select(t => t.SceneObject).Where(s => s.CompareTag(tag) && EngineObject.IsAlive(s)).ToList();

    /// <summary>
    /// Depth first, each parent ahead of its children; the root itself is not returned.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform root) => root.Children.SelectMany(c => Tree(c).Prepend(c));

    /// <summary>
    /// Gravity is off so that pieces do not drift or fall by themselves, which would blur whether
    /// the fortress moved them.
    /// </summary>
    private static SceneObject Piece(Transform parent, string tag, Vector3 at, bool trigger = false)
    {
        var so = new SceneObject(tag) { Tag = tag };
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = at;
        so.AddComponent<BoxCollider>().IsTrigger = trigger;
        so.AddComponent<Rigidbody>().UseGravity = false;
        return so;
    }

    /// <summary>A fortress in the scene: a whole model and a fractured one of tagged pieces, its target registered.</summary>
    private FortressController Build(int cores = 2, int destructibles = 20, int cannons = 2, int maxHP = 100, SceneObject? finalEffect = null)
    {
        var root = new SceneObject("Fort");
        // The root stays inactive while components and fields are filled in, and is activated only
        // when the whole fortress is wired up.
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 0f, 60f);
        root.AddComponent<BoxCollider>().IsTrigger = true;
        var target = root.AddComponent<TargetController>();
        target.TeamID = TargetController.Team.Enemy;
        target.Tags.Add(TargetController.Tag.Tower);
        var fort = root.AddComponent<FortressController>();
        fort.maxHP = maxHP;
        fort.cannonHP = 3;
        fort.finalDestroyEffectg = finalEffect;
        var whole = new SceneObject("OnePiece");
        whole.Transform.SetParent(root.Transform, false);
        var fractured = new SceneObject("Fractured");
        fractured.Transform.SetParent(root.Transform, false);
        Piece(fractured.Transform, Tags.FortressFoundation, Vector3.Zero);
        for (int i = 0; i < cores; i++) Piece(fractured.Transform, Tags.FortressCore, new Vector3(i * 3f, 2f, 0f));
        // Lays the parts out in rows of five, two units apart: i = 7 gives x = 4 and z = 2. They
        // start as triggers, which lets the fire test see a broken piece turn solid.
        for (int i = 0; i < destructibles; i++) Piece(fractured.Transform, Tags.FortressDestructible, new Vector3(i % 5 * 2f, 5f, i / 5 * 2f), trigger: true);
        for (int i = 0; i < cannons; i++)
        {
            // Cannons hang on the root and not on the fractured model, so hiding that model does
            // not hide them. The first two stand at x = -8 and x = 8.
            var cannon = Piece(root.Transform, Tags.FortressCannon, new Vector3(-8f + 16f * i, 3f, -4f));
            cannon.AddComponent<TargetController>().TeamID = TargetController.Team.Enemy;
        }
        (fort.onePiece, fort.fractured) = (whole.Transform, fractured.Transform);
        // The authoring step needs the pieces, both model links and the hit point settings in
        // place, so it comes after all of them. The fractured model is hidden next, before the
        // root wakes, so the fortress starts out looking whole.
        fort.InitScripts();
        fractured.SetActive(false);
        root.SetActive(true);
        Host.Step();
        return m_Fort = fort;
    }

    /// <summary>
    /// The shooter is the only thing that differs between balls here: the same ball is ignored when
    /// a fortress cannon fired it and swaps the model when a ship did.
    /// </summary>
    private static SceneObject Ball(SceneObject? shooter)
    {
        var ball = new SceneObject("Ball") { Tag = "Bullet" };
        ball.AddComponent<BulletController>().Parent = shooter;
        return ball;
    }

    [Fact]
    public void TheAuthoringStepLinksEveryPieceAndSaysWhatItFound()
    {
        Build(cores: 2, destructibles: 5, cannons: 2);
        Assert.Equal(2, Pieces(Tags.FortressCannon).Count);
        // The message carries the hit points and the counts of cores, destructible parts and
        // cannons, so it fails if the search for pieces misses one.
        Assert.True(Logs.Contains("Инициализация крепости - Fort[100HP] (ядро - 2шт., разрушаемых частей - 5шт., пушек - 2шт.)"));
        Assert.All(Pieces(Tags.FortressCannon), c => Assert.Equal(3, c.GetComponent<FortressCannonController>()!.HP));
        Assert.All(Pieces(Tags.FortressCore), c => Assert.Same(m_Fort.SceneObject, c.GetComponent<FortressCorePartController>()!.parentFortress));
        Assert.False(m_Fort.fractured!.SceneObject.ActiveSelf, "the fractured model waits for the first shot");
    }

    [Fact]
    public void OnlyAShipsCannonballBringsTheFracturedModelIn()
    {
        Build();
        var cannon = Pieces(Tags.FortressCannon)[0];
        m_Fort.OnContact(Ball(cannon));
        m_Fort.OnContact(new SceneObject("Gull"));
        Assert.False(m_Fort.modelSwitched, "the fortress's own balls and other things never break it");

        // Lowered by hand before the swap to show that the swap sets hit points back to maxHP: the
        // check below expects 100, not 40.
        m_Fort.fortressHP = 40;
        m_Fort.OnContact(Ball(new SceneObject("Ship")));
        Assert.True(m_Fort.modelSwitched);
        Assert.False(m_Fort.onePiece!.SceneObject.ActiveSelf);
        Assert.True(m_Fort.fractured!.SceneObject.ActiveSelf);
        Assert.False(m_Fort.GetComponent<Collider>()!.Enabled);
        Assert.Equal((100, 2, 20, 2), (m_Fort.fortressHP, m_Fort.m_LiveCoreParts.Count, m_Fort.max_count_DP, m_Fort.m_LiveCannons.Count));
    }

    /// <summary>
    /// Of 20 parts the fortress keeps the share that matches its remaining hit points, rounded
    /// down. 70 of 100 keeps 14, 99 gives 19.8 and keeps 19, 39 gives 7.8 and keeps 7.
    /// </summary>
    [Theory]
    [InlineData(30, 70, 14)]
    [InlineData(1, 99, 19)]
    [InlineData(61, 39, 7)]
    public void FireSwapsAWholeFortressFirst_AndTheAttachedPiecesFollowTheHitPoints(int fire, int hp, int kept)
    {
        Build(destructibles: 20);
        m_Fort.DamageByFire(fire);
        Assert.Equal(hp, m_Fort.fortressHP);
        Assert.Equal(kept, m_Fort.m_LiveDestructibleParts.Count);
        // Broken pieces are still alive in the scene but gone from the live list, so the
        // difference between the two is what fell off.
        var broken = Pieces(Tags.FortressDestructible).Where(p => !m_Fort.m_LiveDestructibleParts.Contains(p)).ToList();
        Assert.Equal(20 - kept, broken.Count);
        Assert.All(broken, p => Assert.Equal((false, GameLayers.TowerPart), (p.GetComponent<Rigidbody>()!.IsKinematic, p.Layer)));
        Host.RunFor(0.1);
        Assert.All(broken, p => Assert.False(p.GetComponent<Collider>()!.IsTrigger, "a broken piece turns solid"));
    }

    [Fact]
    public void CoreHitsCostWholePoints_AndAPieceTheFortressDoesNotListCountsForNothing()
    {
        Build();
        var cannon = Pieces(Tags.FortressCannon)[0].GetComponent<FortressCannonController>()!;
        // The model has not been swapped yet, so the live cannon list is still empty and the hit
        // is only logged.
        cannon.Hit(new Shot(5f));
        Assert.True(Logs.Contains(FortressController.CannonLinkMessage), "before the swap no cannon is listed");
        Assert.True(m_Fort.IsAlive);

        m_Fort.OnContact(Ball(new SceneObject("Ship")));
        m_Fort.DetectCoreHit(new SceneObject("Stray"), new Shot(50f));
        Assert.True(Logs.Contains(FortressController.CoreLinkMessage));
        Assert.Equal(100, m_Fort.fortressHP);
        var core = Pieces(Tags.FortressCore)[0].GetComponent<FortressCorePartController>()!;
        // Each hit is cut to whole points before it is subtracted: 9.9 costs 9, twice, so 100
        // becomes 82. Adding the fractions up first would have taken 19.
        core.Hit(new Shot(9.9f));
        core.Hit(new Shot(9.9f));
        Assert.Equal(82, m_Fort.fortressHP);
        Assert.True(core.rigidbody!.IsKinematic, "a core piece stays until the fortress falls");
    }

    [Fact]
    public void TheLastCannonBeatsTheFortress_WhichStandsAndDropsItsLoot()
    {
        Build();
        LootController.templateLootbox = LootKit.Chest();
        var holder = m_Fort.SceneObject.AddComponent<LootController>();
        holder.ownAwards = LootKit.List((LootKit.Award<Coin>(), 5));
        // One point of fire swaps the model, which lists the cannons, and leaves 99 hit points for
        // the last check.
        m_Fort.DamageByFire(1);
        var cannons = Pieces(Tags.FortressCannon).Select(c => c.GetComponent<FortressCannonController>()!).ToList();

        // A cannon has 3 points and 2.9 counts as 2, leaving 1. The next hit of 1 finishes it.
        cannons[0].Hit(new Shot(2.9f));
        Assert.Equal(1, cannons[0].HP);
        cannons[0].Hit(new Shot(1f));
        Assert.True(m_Fort.IsAlive, "one cannon still fights");
        cannons[1].Hit(new Shot(5f));
        Host.Step();

        Assert.False(m_Fort.IsAlive);
        Assert.DoesNotContain(m_Fort.GetComponent<TargetController>()!, TargetController.FindAllTargets());
        Assert.Empty(TargetController.FindAllTargets());
        Assert.All(m_Fort.m_LiveCoreParts.Concat(m_Fort.m_LiveDestructibleParts), p => Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic, "no blast"));
        Assert.Single(EngineObject.FindObjectsByType<LootboxController>());

        // A beaten fortress takes no more damage, so even 500 leaves the 99 it had when its last
        // cannon fell.
        m_Fort.DamageByFire(500);
        Assert.Equal(99, m_Fort.fortressHP);
    }

    [Fact]
    public void HitPointsAtZeroBlowEveryPieceAwayAndEveryCannonWithItsEffect()
    {
        var effect = SceneObject.CreateTemplate("Boom");
        Build(cores: 2, destructibles: 6, cannons: 2, maxHP: 20, finalEffect: effect);
        m_Fort.DamageByFire(1);
        var core = Pieces(Tags.FortressCore)[0].GetComponent<FortressCorePartController>()!;
        // Fire has left 19 of 20 points, so a core hit of 25 goes past zero in one blow. The
        // fortress falls with both cannons still standing, which makes this the other way to lose.
        core.Hit(new Shot(25f));
        Host.Step();

        Assert.False(m_Fort.IsAlive);
        Assert.Null(m_Fort.GetComponent<TargetController>());
        Assert.Empty(TargetController.FindAllTargets());
        Assert.All(Pieces(Tags.FortressCore).Concat(Pieces(Tags.FortressDestructible)),
            p => Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic, p.Name + " was not thrown"));
        Assert.Empty(Pieces(Tags.FortressCannon));
        // Two cannons, two effects. The name is matched by its start, so a suffix on an instance's
        // name does not matter.
        Assert.Equal(2, SceneManager.ActiveScene!.GetRootObjects().Count(o => o.Name.StartsWith("Boom")));
    }

    /// <summary>
    /// The arc is split evenly to both sides and its edge is excluded. With 40 degrees, 15 + 10 =
    /// 25 is refused, 15 + 4 = 19 is accepted, and -15 - 5 = -20 lands on the edge and is refused.
    /// An arc of 0 never turns; 360 has no limit.
    /// </summary>
    [Theory]
    [InlineData(40f, 15f, 10f, 15f)]
    [InlineData(40f, 15f, 4f, 19f)]
    [InlineData(40f, -15f, -5f, -15f)]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(360f, 0f, 500f, 0f)]
    public void ACannonTurnsOnlyInsideItsArc(float arc, float turned, float step, float expected)
    {
        var cannon = new SceneObject("Cannon").AddComponent<FortressCannonController>();
        (cannon.maxAngle, cannon.changeAngle) = (arc, turned);
        var before = cannon.Transform.Rotation;
        cannon.RotateCannon(step);
        Assert.Equal(expected, cannon.changeAngle);
        // A full-circle cannon turns without recording it in changeAngle, so its movement cannot
        // be told from that field and needs its own case.
        bool turns = arc == 360f || (arc != 0f && expected != turned);
        Assert.Equal(turns, cannon.Transform.Rotation != before);
    }
}
