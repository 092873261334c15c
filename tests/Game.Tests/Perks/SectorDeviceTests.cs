/*
 * Tests three sector weapons by firing them from the player's ship along a line of targets.
 * FrontGun mounts a perk with a forward sector alone and switches its gun on; the tests then let
 * physics run, start the firing routine or report a particle hit directly. Damage is judged by
 * hull health before and after, reduced by the target's resistance. The last test mounts side guns
 * instead and looks only at their direction.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Perks;

/// <summary>The laser, the rail gun and the flamethrower on a live ship, against ships and a fortress.</summary>
public sealed class SectorDeviceTests : SandboxFixture
{
    /// <summary>
    /// Both enemies lie across the player's line of fire, 25 and 45 units ahead, so the frigate
    /// shields the schooner from a beam that stops at the first hull.
    /// </summary>
    public SectorDeviceTests()
    {
        Place(Player, new Vector3(0f, 0f, -20f), 0f);
        Place(Frigate, new Vector3(0f, 0f, 5f), 90f);
        Place(Schooner, new Vector3(0f, 0f, 25f), 90f);
        Host.Step();
    }

    private StatController PlayerStats => Player.GetComponent<StatController>()!;

    /// <summary>The perk with only its front weapon, switched on.</summary>
    private (MountedGunsPerk perk, SceneObject gun) FrontGun(string asset, Action<MountedGunsPerk>? set = null)
    {
        var perk = (MountedGunsPerk)Resources.Load<Perk>("Perks/" + asset)!.Clone();
        (perk.forwardSector, perk.backSector, perk.rightSector, perk.leftSector) = (60f, 0f, 0f, 0f);
        // Changes run before the link, since the guns are mounted from the perk's values at that
        // point.
        set?.Invoke(perk);
        perk.LinkController(PlayerStats);
        var gun = Assert.Single(perk.sectors).go_ps!;
        // Linking leaves the gun switched off until the perk's fire window, so it is switched on
        // here.
        gun.SetActive(true);
        return (perk, gun);
    }


    private float Lost(SceneObject ship, float before) => before - Hull(ship).CurrentBaseHealth;

    public enum Near { Enemy, Ally, Sinking }

    [Theory]
    [InlineData(Near.Enemy, true, false)]
    [InlineData(Near.Ally, false, false)]
    [InlineData(Near.Sinking, false, false)]
    public void ALaserBurnsTheFirstShipItRestsOnEveryPhysicsStep_NeverAFriendOrAWreck_AndStopsThere(Near near, bool nearHurt, bool farHurt)
    {
        if (near == Near.Ally) Join(Frigate, Team.Player);
        // A disabled target controller stands for a sinking ship: it is no longer a target, yet
        // its hull still blocks the beam.
        if (near == Near.Sinking) Frigate.GetComponent<TargetController>()!.Enabled = false;
        float nearBefore = Hull(Frigate).CurrentBaseHealth, farBefore = Hull(Schooner).CurrentBaseHealth;
        var (perk, gun) = FrontGun("SS_Laser");
        var counter = gun.AddComponent<StepCounter>();
        Host.RunFor(0.5);
        int steps = counter.steps;
        Assert.True(steps >= 20, $"only {steps} physics steps");
        float resist = Stats(Frigate).resistBase.calc_v;
        Assert.Equal(nearHurt, Lost(Frigate, nearBefore) > 0f);
        // The counter and the laser may differ by one step at either end of the run, so one burn
        // more or less is accepted: with 25 counted steps, 24 to 26 burns pass.
        if (nearHurt) Assert.InRange(Lost(Frigate, nearBefore), (steps - 1) * perk.damageBase * (1f - resist) - 1e-3f, (steps + 1) * perk.damageBase * (1f - resist) + 1e-3f);
        else Assert.Equal(0f, Lost(Frigate, nearBefore), 3);
        Assert.Equal(farHurt, Lost(Schooner, farBefore) > 0f);
        // The beam is drawn to the ship it rests on, short of its full reach.
        var line = gun.GetComponentInChildren<LineRenderer>()!;
        float drawn = Vector3.Distance(line.WorldPositions().First(), line.WorldPositions().Last());
        // The frigate's centre is 25 units from the player's and the schooner's 45, so a length of
        // at most 26 shows that the beam ended at the nearer ship.
        Assert.InRange(drawn, 10f, 26f);
    }

    [Fact]
    public void ARailGunShotPiercesEveryFoeOnItsLineOnce_AFortressPartThroughItsFortress()
    {
        var fort = new SceneObject("Fort");
        fort.AddComponent<TargetController>().TeamID = Team.Enemy;
        var fortress = fort.AddComponent<FortressController>();
        var tower = new SceneObject("Tower");
        // The tower is 60 units from the player, within the range of 70 set below. It is no child
        // of the fort, so the damage can reach the fortress only through parentFortress.
        tower.Transform.Position = new Vector3(0f, 1.8f, 40f);
        tower.AddComponent<BoxCollider>().Size = new Vector3(3f, 6f, 3f);
        tower.AddComponent<FortressPartController>().parentFortress = fort;
        Host.Step();
        float a = Hull(Frigate).CurrentBaseHealth, b = Hull(Schooner).CurrentBaseHealth;
        int hp = fortress.fortressHP;
        var (perk, gun) = FrontGun("SS_Rail", p => p.range = 70f);
        var rail = gun.GetComponent<RailGunController>()!;
        // The gun is levelled and aimed before the shot, because the ray follows its direction.
        rail.Orient();
        PlayerStats.StartRoutine(rail.Fire());
        Host.RunFor(0.3);
        float r1 = Stats(Frigate).resistBase.calc_v, r2 = Stats(Schooner).resistBase.calc_v;
        // An exact match with one hit's damage also proves that the shot did not strike the same
        // ship twice.
        Assert.Equal(perk.damageBase * (1f - r1), Lost(Frigate, a), 3);
        Assert.Equal(perk.damageBase * (1f - r2), Lost(Schooner, b), 3);
        Assert.Equal(hp - perk.damageFortress, fortress.fortressHP);
        Assert.True(rail.PSBeam!.ParticleCount > 0 || rail.PSBeam.IsPlaying, "the shot is not seen");

        // A shot whose gun went with its perk ends at its next step.
        var late = rail.Fire();
        perk.UnLinkController();
        // The step lets the removal of the gun take effect. The routine was created but not yet
        // advanced, so its first MoveNext meets a dead gun and must end quietly.
        Host.Step();
        Assert.False(late.MoveNext());
    }

    /// <summary>
    /// Both enemy teams burn and the player's own team does not. Five particles in one report give
    /// one effect, and a second report a second later merges into it, so the count stays at one.
    /// </summary>
    [Theory]
    [InlineData(Team.Enemy, true)]
    [InlineData(Team.Player, false)]
    [InlineData(Team.Enemy_Easier, true)]
    public void FlamesSetAFoeOnFire_OneEffectPerStrikeMergedByTheEffectsOwnRule(Team team, bool burns)
    {
        Join(Frigate, team);
        var (perk, gun) = FrontGun("SS_Flame");
        var flames = gun.GetComponent<FlamethrowerController>()!;
        Assert.Same(perk.effect, flames.effect);
        var stats = Frigate.GetComponent<StatController>()!;
        flames.OnParticleCollision(Frigate, 5);
        var first = stats.effects.OfType<EffectBurning>().FirstOrDefault();
        Assert.Equal(burns, first is not null);
        Host.RunFor(1.0);
        flames.OnParticleCollision(Frigate, 5);
        Assert.Equal(burns ? 1 : 0, stats.effects.OfType<EffectBurning>().Count());
    }

    /// <summary>
    /// The ship is turned 30 degrees and rolled 25. The roll must vanish from the gun's direction
    /// and the turn must stay: the right gun at 90 points to 120 degrees, so X is 0.866 and Z is
    /// -0.5.
    /// </summary>
    [Fact]
    public void AWeaponOfAHeelingShipStillPointsLevelOutOfItsBoard()
    {
        var perk = (MountedGunsPerk)Resources.Load<Perk>("Perks/SS_Laser")!.Clone();
        (perk.forwardSector, perk.backSector, perk.rightSector, perk.leftSector) = (0f, 0f, 90f, 90f);
        perk.LinkController(PlayerStats);
        Player.Transform.Rotation = MathEx.FromEuler(0f, 30f, 25f);
        foreach (var s in perk.sectors)
        {
            var device = s.go_ps!.GetComponent<SpecialShooting_Base>()!;
            device.Orient();
            var f = s.go_ps.Transform.Forward;
            Assert.Equal(0f, f.Y, 4);
            float want = (30f + device.angle) * MathEx.Deg2Rad;
            Assert.Equal(MathF.Sin(want), f.X, 3);
            Assert.Equal(MathF.Cos(want), f.Z, 3);
        }
    }

    /// <summary>Counts the physics steps its object sees.</summary>
    private sealed class StepCounter : Component
    {
        public int steps;

        protected override void FixedUpdate() => steps++;
    }
}
