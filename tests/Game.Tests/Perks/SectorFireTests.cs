/*
 * Covers how sector weapons are mounted on a ship, when they fire and whom they hurt. The Perk
 * helper clones an asset, applies a test's changes and links it to the player, which creates one
 * gun object for each side with a width. Timing tests call ReApply or advance the firing routines
 * by hand, so no game time has to pass. Hit tests report particle collisions straight to the gun's
 * controller and compare health before and after.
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

/// <summary>The sector guns: mounting, the rest and fire cycle, the sector test and the weapons' hits.</summary>
public sealed class SectorFireTests : SandboxFixture
{
    /// <summary>
    /// The frigate lies 20 units to the right of the player; the schooner is far off, out of the
    /// way of the hit tests.
    /// </summary>
    public SectorFireTests()
    {
        Place(Player, new Vector3(0f, 0f, -20f), 0f);
        Place(Frigate, new Vector3(20f, 0f, -20f), 0f);
        Place(Schooner, new Vector3(-80f, 0f, 60f), 0f);
        Host.Step();
    }

    private StatController PlayerStats => Player.GetComponent<StatController>()!;

    private MountedGunsPerk Perk(string asset, Action<MountedGunsPerk>? set = null)
    {
        var perk = (MountedGunsPerk)Resources.Load<Perk>("Perks/" + asset)!.Clone();
        // The changes must precede the link: widths set later would come too late for the
        // mounting.
        set?.Invoke(perk);
        perk.LinkController(PlayerStats);
        return perk;
    }


    /// <summary>
    /// Guns come in the order front, rear, right, left, at 0, 180, 90 and -90 degrees. A width of
    /// zero leaves that side out without disturbing the order of the others.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f, 90f, 90f, new[] { 0f, 180f, 90f, -90f })]
    [InlineData(0f, 90f, 90f, 90f, new[] { 180f, 90f, -90f })]
    [InlineData(0f, 0f, 30f, 0f, new[] { 90f })]
    public void ASectorIsMountedOnEverySideWithAWidthAndABoardPoint(float front, float rear, float right, float left, float[] angles)
    {
        var perk = Perk("SS_Laser", p => (p.forwardSector, p.backSector, p.rightSector, p.leftSector) = (front, rear, right, left));
        Assert.Equal(angles, perk.sectors.Select(s => s.go_ps!.GetComponent<SpecialShooting_Base>()!.angle));
        Assert.All(perk.sectors, s => Assert.False(s.go_ps!.ActiveSelf));
        Assert.All(perk.sectors, s => Assert.Same(Player.Transform, s.go_ps!.Transform.Parent));
        Assert.Contains(perk, PlayerStats.passive_Perks);
        Assert.Equal("Laser", perk.GetCollapseType());
        // Null means that no merge took place, even with a second perk of the same collapse type.
        Assert.Null(perk.Collapse(Resources.Load<Perk>("Perks/SS_Laser")!.Clone()));
    }

    [Fact]
    public void AShipWithoutSpecialPointsGetsNoWeapon_AndTheUnlinkTakesTheWeaponsAway()
    {
        var points = Player.FindWithTagInChildren("SpecialPoints")!;
        // With the mounting points inactive the link finds none: it logs the message and the perk
        // does not stay in the ship's list. They are switched on again for the second half, which
        // uses the same ship.
        points.SetActive(false);
        var lost = Perk("SS_Rail");
        Assert.Empty(lost.sectors);
        Assert.DoesNotContain(lost, PlayerStats.perks);
        Assert.True(Logs.Contains(MountedGunsPerk.NoPointsMessage));
        points.SetActive(true);

        var perk = Perk("SS_Rail");
        // The guns are collected before the unlink, so that the test still holds them when it
        // checks that they are gone.
        var guns = perk.sectors.Select(s => s.go_ps!).ToList();
        Assert.Equal(2, guns.Count);
        perk.UnLinkController();
        Host.Step();
        Assert.All(guns, g => Assert.False(EngineObject.IsAlive(g)));
        Assert.DoesNotContain(perk, PlayerStats.perks);
    }

    /// <summary>
    /// At half a second a tick, 5 seconds of rest are 10 ticks. The guns are on from tick 10
    /// through 19, off at 20, and on again at 30 after another full rest.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 9, false)]
    [InlineData(5f, 5f, 10, true)]
    [InlineData(5f, 5f, 19, true)]
    [InlineData(5f, 5f, 20, false)]
    [InlineData(5f, 5f, 30, true)]
    [InlineData(2f, 0f, 4, false)]
    public void TheWeaponsRestThenFireInHalfSecondTicks(float period, float active, int ticks, bool on)
    {
        var perk = Perk("SS_Laser", p => (p.periodTime, p.activeTime) = (period, active));
        bool seenOn = false;
        for (int i = 0; i < ticks; i++)
        {
            perk.ReApply();
            // Read after each tick, so a gun that goes on and off within one tick is never seen
            // on.
            seenOn |= perk.sectors[0].go_ps!.ActiveSelf;
        }
        Assert.Equal(on, perk.sectors[0].go_ps!.ActiveSelf);
        if (active == 0f) Assert.False(seenOn, "with no active time the weapons are switched off in the tick they came on");
    }

    /// <summary>
    /// A sector 90 degrees wide reaches 45 to each side; 44 is inside and exactly 45 is not, while
    /// a distance of exactly 50 still counts.
    /// </summary>
    [Theory]
    [InlineData(44f, 10f, true)]
    [InlineData(45f, 10f, false)]
    [InlineData(-44f, 10f, true)]
    [InlineData(0f, 50f, true)]
    [InlineData(0f, 50.1f, false)]
    public void TheSectorTestIsStrictOnTheEdgeAndTakesTheFullRange(float degrees, float distance, bool inside)
    {
        var holder = new SceneObject("Sector");
        var sector = new SectorData(90f, Vector3.UnitZ);
        float r = degrees * MathEx.Deg2Rad;
        var target = new Vector3(MathF.Sin(r), 7f, MathF.Cos(r)) * distance;
        // The target is 3 units higher than the origin. At 50 units out the straight distance
        // would be about 50.09, so the row expecting a hit also shows that height is left out of
        // the range.
        Assert.Equal(inside, sector.InSectorAndRange(holder.Transform, Vector3.Zero, target with { Y = 3f }, 50f));
    }

    /// <summary>
    /// Shots are the active time divided by the interval: 5 / 1 = 5 and 2 / 0.5 = 4. An interval of
    /// zero does not divide by zero but gives 50 shots in 5 seconds, one each 0.1 second.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 5)]
    [InlineData(5f, 0f, 50)]
    [InlineData(2f, 0.5f, 4)]
    public void AShotgunAndARailGunFireTheirWholeShotsInTheActiveTime(float active, float iter, int shots)
    {
        foreach (var (asset, mode) in new[] { ("SS_Shotgun", SpecialShootingMode.Shotgun), ("SS_Rail", SpecialShootingMode.Railgun) })
        {
            var perk = Perk(asset, p => (p.activeTime, p.iterTime) = (active, iter));
            var routine = mode == SpecialShootingMode.Shotgun ? perk.PS_Mode_ShotGun(perk.sectors[0]) : perk.PS_Mode_RailGun(perk.sectors[0]);
            // Each successful MoveNext is one wait between shots, so counting them counts the
            // shots without running the clock.
            int waits = 0;
            while (routine.MoveNext()) waits++;
            Assert.Equal(shots, waits);
            // The guns are taken off before the next weapon is mounted on the same ship.
            perk.UnLinkController();
        }
    }

    public enum Foe { Enemy, Ally, Sinking }

    /// <summary>
    /// Damage grows with the particles reported: three deal three times the base damage, less
    /// resistance. An ally or a disabled target loses nothing, however many strike.
    /// </summary>
    [Theory]
    [InlineData(Foe.Enemy, 3, 3)]
    [InlineData(Foe.Enemy, 1, 1)]
    [InlineData(Foe.Ally, 3, 0)]
    [InlineData(Foe.Sinking, 3, 0)]
    public void GunParticlesHurtALiveFoeByTheNumberThatStruck(Foe foe, int particles, int hits)
    {
        var perk = Perk("SS_MachineGun");
        if (foe == Foe.Ally) Join(Frigate, Team.Player);
        if (foe == Foe.Sinking) Frigate.GetComponent<TargetController>()!.Enabled = false;
        float before = Hull(Frigate).CurrentBaseHealth;
        perk.sectors[0].go_ps!.GetComponent<ShootPS_Controller>()!.OnParticleCollision(Frigate, particles);
        float resist = Stats(Frigate).resistBase.calc_v;
        Assert.Equal(hits * perk.damageBase * (1f - resist), before - Hull(Frigate).CurrentBaseHealth, 3);
    }

    [Fact]
    public void AFortressPartPassesTheHitToItsFortressWhateverItsTeam()
    {
        var perk = Perk("SS_MachineGun");
        var fort = new SceneObject("Fort");
        // The fort is on the player's own team, which would spare a ship; a fortress part skips
        // that test and passes on damageFortress for each particle.
        fort.AddComponent<TargetController>().TeamID = Team.Player;
        var fortress = fort.AddComponent<FortressController>();
        fortress.fortressHP = fortress.maxHP = 100;
        var part = new SceneObject("Tower");
        part.AddComponent<FortressPartController>().parentFortress = fort;
        Host.Step();
        // Read after the step, so that anything the fortress changes while starting up does not
        // count as damage.
        int before = fortress.fortressHP;
        perk.sectors[0].go_ps!.GetComponent<ShootPS_Controller>()!.OnParticleCollision(part, 2);
        Assert.Equal(before - 2 * perk.damageFortress, fortress.fortressHP);
    }
}
