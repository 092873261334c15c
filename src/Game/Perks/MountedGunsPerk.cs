/*
 * Runs a ship's automatic weapons on a clock, from mounting to firing to removal. LinkController
 * finds the mounting points, has Mount create a hidden weapon object for a side, and picks the
 * firing routine that suits the mode. From then on ReApply advances the clock, shows the weapons
 * and starts one routine per live sector when the rest is over, and calls StopFiring when the
 * firing time is over too. The list of running routines doubles as the sign that a firing spell
 * has begun. UnLinkController ends the spell and destroys the weapons, so linking has to come
 * first and unlinking last.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// The values are written out, so reordering the members does not change what a stored number
/// means. A number outside them leaves currentMode null when the perk is linked, and
/// ContentProblems reports it.
/// </summary>
public enum SpecialShootingMode
{
    MashineGun = 0,
    Shotgun = 1,
    Railgun = 2,
    Laser = 3,
    Flamethrower = 4,
}

/// <summary>A sector: its width in degrees and its direction, read in the space of the transform handed to the test.</summary>
public class SectorData
{
    public float angle;
    public Vector3 direct;

    public SectorData() { }

    public SectorData(float angle, Vector3 direct) => (this.angle, this.direct) = (angle, direct);

    /// <summary>On the sea plane: strictly inside half the width of the direction, and at most the range away.</summary>
    public bool InSectorAndRange(Transform transform_sector, Vector3 sectorPos, Vector3 targetPos, float range) =>
        InSector(transform_sector, sectorPos, targetPos) && PlaneDistance(sectorPos, targetPos) <= range;

    /// <summary>
    /// Both vectors lose their height before the comparison, so a target above or below the sector
    /// counts by its bearing alone. With an angle of 90 the limit is 45 degrees to either side: a
    /// target 44 degrees off is inside, one at exactly 45 is not.
    /// </summary>
    public bool InSector(Transform transform_sector, Vector3 sectorPos, Vector3 targetPos)
    {
        var d = transform_sector.TransformDirection(direct);
        var a = new Vector3(d.X, 0f, d.Z);
        var b = new Vector3(targetPos.X - sectorPos.X, 0f, targetPos.Z - sectorPos.Z);
        return MathEx.Angle(a, b) < angle / 2f;
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();
}

/// <summary>A mounted sector of special shooting: its sector and its weapon object.</summary>
public class SectorData_PS : SectorData
{
    /// <summary>
    /// Created by Mount and destroyed by UnLinkController. As a child of the ship it can be gone
    /// earlier, hence the IsAlive tests before it is used.
    /// </summary>
    public SceneObject? go_ps;

    public SectorData_PS() { }

    public SectorData_PS(float angle, Vector3 direct, SceneObject go) : base(angle, direct) => go_ps = go;
}

/// <summary>
/// Mounts up to four automatic weapons on the ship, one per board side, and fires them for a while after every rest,
/// without any input: machine gun and shotgun bursts of damaging particles, a laser, a rail gun or a flamethrower.
/// </summary>
public class MountedGunsPerk : Perk
{
    /// <summary>
    /// In English: no points found for special shooting.
    /// </summary>
    public const string NoPointsMessage = "Не найдены точки для спец стрельбы";

    /// <summary>
    /// A firing mode handles a single sector; ReApply starts it once per live weapon, so the sides
    /// fire side by side.
    /// </summary>
    public delegate IEnumerator<Wait> Func_Shooting_MODE(SectorData_PS sector);

    /// <summary>
    /// A width of 0 or less leaves that side without a weapon.
    /// </summary>
    public float forwardSector = 90f;
    public float backSector = 90f;
    public float rightSector = 90f;
    public float leftSector = 90f;
    public float range = 50f;
    public SpecialShootingMode mode;
    public int bulletsCount;
    public SceneObject? bulletTemplate;
    public SceneObject? go_PS;
    /// <summary>
    /// Rest before a firing spell, in seconds; activeTime is the length of the spell. With 5 and 5,
    /// firing starts at 5 on the clock and ends at 10, where the clock returns to 0.
    /// </summary>
    public float periodTime = 5f;
    public float activeTime = 5f;
    /// <summary>
    /// Seconds from one shot to the next, read by the shotgun and rail gun modes only.
    /// </summary>
    public float iterTime = 1f;
    public float damageBase = 5f;
    public float damageSail = 5f;
    public float damageCrew = 5f;
    public int damageFortress = 5;
    public Effect? effect;
    [NotSerialized] public float time;
    [NotSerialized] public ShootController? shootController;
    [NotSerialized] public List<SectorData_PS> sectors = new();
    /// <summary>
    /// Finished routines stay listed until StopFiring clears the list; this keeps a mode that ends
    /// early from being started again within the same spell.
    /// </summary>
    [NotSerialized] public List<Routine> modeRoutines = new();
    [NotSerialized] public BulletController? bulletController;
    [NotSerialized] public Func_Shooting_MODE? currentMode;
    [NotSerialized] public TargetController.Team team;

    public override void LinkController(StatController statController)
    {
        // Set ahead of the base call because Mount reads the ship's transform through it. The two
        // early exits set it back to null and skip the base call.
        controller = statController;
        var ship = statController.SceneObject;
        shootController = ship.GetComponent<ShootController>();
        if (ship.GetComponent<TargetController>() is { } target) team = target.TeamID;
        var points = FindSpecialPoints(ship.Transform);
        if (points is null)
        {
            Log.Error(NoPointsMessage);
            controller = null;
            return;
        }
        if (go_PS is null)
        {
            controller = null;
            return;
        }
        var t = ship.Transform;
        Mount(forwardSector, t.Forward, points, "Front", 0f);
        Mount(backSector, -t.Forward, points, "Rear", 180f);
        Mount(rightSector, t.Right, points, "Right", 90f);
        Mount(leftSector, -t.Right, points, "Left", -90f);
        currentMode = mode switch
        {
            SpecialShootingMode.MashineGun => PS_Mode_MashineGun,
            SpecialShootingMode.Shotgun => PS_Mode_ShotGun,
            SpecialShootingMode.Railgun => PS_Mode_RailGun,
            SpecialShootingMode.Laser => PS_Mode_Laser,
            SpecialShootingMode.Flamethrower => PS_Mode_Flamethrower,
            _ => null,
        };
        base.LinkController(statController);
    }

    /// <summary>The first of the ship and its active descendants, in hierarchy order, tagged "SpecialPoints".</summary>
    private static Transform? FindSpecialPoints(Transform root)
    {
        // An inactive object hides its whole subtree from the search, so an inactive ship yields
        // no points and linking gives up with the logged error.
        if (!root.SceneObject.ActiveSelf) return null;
        if (root.SceneObject.Tag == Tags.SpecialPoints) return root;
        foreach (var child in root.Children)
            if (FindSpecialPoints(child) is { } found) return found;
        return null;
    }

    private void Mount(float width, Vector3 direction, Transform points, string side, float mountAngle)
    {
        if (width <= 0f || go_PS is null) return;
        // Only direct children of the points object are looked at, and the name must match
        // exactly; a side without its point is skipped silently.
        var point = points.Children.FirstOrDefault(c => c.SceneObject.Name == side);
        if (point is null) return;
        var ship = controller!.Transform;
        var copy = Instantiate(go_PS);
        // Hidden from the start, so the weapon does not show before ReApply begins the first
        // spell.
        copy.SetActive(false);
        if (copy.GetComponent<SpecialShooting_Base>() is { } device)
        {
            // The weapon learns its side from this angle: 0 front, 180 rear, 90 right, -90 left.
            // Its range is handed over once, here, while the particle modes read the perk's range
            // anew in each spell.
            device.angle = mountAngle;
            device.parentPerk = this;
            device.range = range;
        }
        if (copy.GetComponent<FlamethrowerController>() is { } flame) flame.effect = effect;
        copy.Transform.Rotation = Quaternion.Identity;
        copy.Transform.SetParent(ship, true);
        copy.Transform.Position = point.Position;
        copy.Transform.Rotation = copy.Transform.Rotation * MathEx.FromEuler(0f, 180f, 0f);
        sectors.Add(new SectorData_PS(width, direction, copy));
    }

    public override void UnLinkController()
    {
        // Must come before the base call and before the list is cleared: it stops the routines
        // through controller and silences the weapons through sectors.
        StopFiring();
        foreach (var s in sectors)
            if (s.go_ps is not null && IsAlive(s.go_ps)) Destroy(s.go_ps);
        sectors.Clear();
        base.UnLinkController();
    }

    public override void ReApply()
    {
        if (!isLinked) return;
        shootController ??= controller!.GetComponent<ShootController>();
        if (sectors.Count == 0) return;
        // The clock moves in steps of applyTimeOut, so a spell starts and ends on the first call
        // at or past its limit. With steps of 0.5 and both times at 5, the 10th call starts the
        // firing and the 20th stops it.
        time += controller!.applyTimeOut;
        if (time < periodTime) return;
        if (modeRoutines.Count == 0)
        {
            // Read once per spell. Without an enabled ShootController the weapon objects stay
            // inactive, yet their routines are started and the clock runs on as usual.
            bool broadside = shootController is not null && IsAlive(shootController) && shootController.IsActiveAndEnabled;
            foreach (var s in sectors)
            {
                if (s.go_ps is null || !IsAlive(s.go_ps)) continue;
                s.go_ps.SetActive(broadside);
                if (currentMode is not null) modeRoutines.Add(controller.StartRoutine(currentMode(s)));
            }
        }
        // Tested in the same call that may have started the spell, so with activeTime 0 the
        // weapons start and stop at once.
        if (time >= periodTime + activeTime) StopFiring();
    }

    private void StopFiring()
    {
        foreach (var r in modeRoutines) controller?.StopRoutine(r);
        foreach (var s in sectors)
        {
            if (s.go_ps is null || !IsAlive(s.go_ps)) continue;
            // A routine stopped while waiting never reaches its own Stop call, so the emitters are
            // stopped here, including those on inactive children.
            foreach (var ps in s.go_ps.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) ps.Stop();
            s.go_ps.SetActive(false);
        }
        time = 0f;
        modeRoutines.Clear();
    }

    /// <summary>
    /// The text is the enum member's name, so renaming a member changes the collapse type.
    /// </summary>
    public override string GetCollapseType() => mode.ToString();

    public IEnumerator<Wait> PS_Mode_MashineGun(SectorData_PS sector)
    {
        var ps = sector.go_ps?.GetComponent<ParticleEmitter>();
        if (ps is null) yield break;
        // Lifetime is distance over speed, so particles die out at the range: range 50 at speed 25
        // gives 2 seconds. A speed of 0 or less gives 0 instead of a division by zero.
        ps.lifetime = ps.speed <= 0f ? 0f : range / ps.speed;
        ps.coneAngle = sector.angle * 0.5f;
        SetFirstBurst(ps, bulletsCount);
        ps.Play();
        yield return Wait.Seconds(activeTime);
        ps.Stop();
    }

    public IEnumerator<Wait> PS_Mode_ShotGun(SectorData_PS sector)
    {
        var ps = sector.go_ps?.GetComponent<ParticleEmitter>();
        if (ps is null) yield break;
        if (iterTime == 0f) iterTime = 0.1f;
        // The fraction is dropped: 5 seconds at 1 per shot gives 5 shots, at 2 per shot only 2. An
        // iterTime longer than activeTime gives none. The 0 case is replaced above to keep the
        // division finite.
        int n = (int)(activeTime / iterTime);
        ps.lifetime = ps.speed <= 0f ? 0f : range / ps.speed;
        for (int i = 0; i < n; i++)
        {
            // The emitter's cone stands for the level fan: its half-angle spans half the sector either way.
            ps.coneAngle = sector.angle * 0.5f;
            SetFirstBurst(ps, bulletsCount);
            SpecialShooting_Base.Level(sector.go_ps!.Transform);
            ps.Play();
            yield return Wait.Seconds(iterTime);
            // Stopped after each wait, so that the next Play begins the burst afresh.
            ps.Stop();
        }
    }

    public IEnumerator<Wait> PS_Mode_RailGun(SectorData_PS sector)
    {
        var gun = sector.go_ps?.GetComponent<RailGunController>();
        if (gun is null) yield break;
        if (iterTime == 0f) iterTime = 0.1f;
        int n = (int)(activeTime / iterTime);
        for (int i = 0; i < n; i++)
        {
            gun.Orient();
            // The shot runs as a routine of its own on the game manager, else on the live
            // controller, else on the gun. It is not in modeRoutines, so StopFiring does not cut
            // short a shot already under way.
            Component host = GameManager.Instance is { } gm ? gm : controller is { } c && IsAlive(c) ? c : gun;
            host.StartRoutine(gun.Fire());
            yield return Wait.Seconds(iterTime);
        }
    }

    /// <summary>
    /// Starts no emitter itself; it only waits out the spell, while ReApply has already switched
    /// the weapon object on.
    /// </summary>
    public IEnumerator<Wait> PS_Mode_Laser(SectorData_PS sector)
    {
        if (sector.go_ps?.GetComponentInChildren<ParticleEmitter>(includeInactive: true) is null) yield break;
        yield return Wait.Seconds(activeTime);
    }

    public IEnumerator<Wait> PS_Mode_Flamethrower(SectorData_PS sector)
    {
        var ps = sector.go_ps?.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        if (ps is null) yield break;
        // Size follows range: a range of 50 gives a uniform scale of 26.
        float s = range * 0.52f;
        sector.go_ps!.Transform.LocalScale = new Vector3(s, s, s);
        ps.Play();
        yield return Wait.Seconds(activeTime);
        ps.Stop();
    }

    /// <summary>
    /// Touches only the first burst, adding one if the emitter has none; further bursts keep their
    /// settings.
    /// </summary>
    private static void SetFirstBurst(ParticleEmitter ps, int count)
    {
        if (ps.bursts.Count == 0) ps.bursts.Add(new ParticleBurst());
        ps.bursts[0].time = 0.1f;
        ps.bursts[0].count = count;
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        // This check and the next end the list early, since the later ones depend on a known mode
        // and read components from go_PS.
        if (!Enum.IsDefined(mode)) { yield return $"mode {(int)mode} is none of the weapon kinds"; yield break; }
        if (go_PS is null) { yield return "go_PS is not set: no weapon is mounted"; yield break; }
        if (forwardSector <= 0f && backSector <= 0f && rightSector <= 0f && leftSector <= 0f) yield return "every sector width is 0 or less: no weapon is mounted";
        if (go_PS.GetComponent<SpecialShooting_Base>() is null) yield return "go_PS carries no sector weapon component";
        switch (mode)
        {
            case SpecialShootingMode.MashineGun or SpecialShootingMode.Shotgun:
                if (go_PS.GetComponent<ShootPS_Controller>() is null || go_PS.GetComponent<ParticleEmitter>() is null) yield return $"a {mode} needs a ShootPS_Controller and a particle system on go_PS itself";
                if (bulletsCount <= 0) yield return $"a {mode} needs bulletsCount above 0";
                break;
            case SpecialShootingMode.Railgun:
                if (go_PS.GetComponent<RailGunController>() is not { } gun) yield return "a Railgun needs a RailGunController on go_PS";
                else if (gun.PSBeam is null) yield return "the rail gun's PSBeam is not set: its shots are not seen";
                break;
            case SpecialShootingMode.Laser:
                if (go_PS.GetComponent<LaserController>() is null) yield return "a Laser needs a LaserController on go_PS";
                if (go_PS.GetComponentInChildren<ParticleEmitter>(includeInactive: true) is null) yield return "a Laser needs a particle system in go_PS, or it never fires";
                if (go_PS.GetComponentInChildren<LineRenderer>(includeInactive: true) is null) yield return "a Laser needs a line renderer in go_PS: its beam is not seen";
                break;
            case SpecialShootingMode.Flamethrower:
                if (go_PS.GetComponent<FlamethrowerController>() is null) yield return "a Flamethrower needs a FlamethrowerController on go_PS";
                if (go_PS.GetComponentInChildren<ParticleEmitter>(includeInactive: true) is null) yield return "a Flamethrower needs a particle system in go_PS";
                if (effect is null) yield return "a Flamethrower needs an effect: its flames set nothing on fire";
                break;
        }
        if (periodTime < 0f || activeTime < 0f) yield return "periodTime and activeTime must be 0 or more";
    }
}
