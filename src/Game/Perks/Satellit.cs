using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// A ring of satellites circling above the ship: hidden for a while, then shown for a while, and on every tick of
/// that window each satellite acts once on a foe inside its own sector. All satellite perks of a ship merge into one
/// whose ring carries every satellite.
/// </summary>
public class Satellit : Perk
{
    public SceneObject? satellitSystemTemplate;
    public SO_Satellit_Base? satellitTemplate;
    public float periodTime = 5f;
    public float actionTime = 5f;
    public List<SO_Satellit_Base> collapsedSatellitTemplate = new();
    [NotSerialized] public float time;
    [NotSerialized] public SatellitsSystemController? satellitsSystemController;
    [NotSerialized] public SceneObject? satellitsSystemGO;

    public override void LinkController(StatController statController)
    {
        if (satellitSystemTemplate is not null)
        {
            // Made at the origin, unturned: the layout writes the satellites' places around it.
            satellitsSystemGO = Instantiate(satellitSystemTemplate, Vector3.Zero, Quaternion.Identity);
            satellitsSystemGO.SetActive(false);
            satellitsSystemController = satellitsSystemGO.GetComponent<SatellitsSystemController>();
            if (satellitsSystemController is not null)
            {
                satellitsSystemController.SetCentralObject(statController.SceneObject);
                satellitsSystemController.AddSatellit(satellitTemplate);
                foreach (var s in collapsedSatellitTemplate) satellitsSystemController.AddSatellit(s);
            }
        }
        base.LinkController(statController);
    }

    public override void UnLinkController()
    {
        if (satellitsSystemGO is not null && IsAlive(satellitsSystemGO)) Destroy(satellitsSystemGO);
        satellitsSystemGO = null;
        satellitsSystemController = null;
        base.UnLinkController();
    }

    public override Perk? Collapse(Perk p2)
    {
        if (GetCollapseType() != p2.GetCollapseType() || p2 is not Satellit other) return null;
        if (other.satellitTemplate is not null) collapsedSatellitTemplate.Add(other.satellitTemplate);
        // A merged newcomer brings the satellites it had absorbed too.
        collapsedSatellitTemplate.AddRange(other.collapsedSatellitTemplate.Where(s => s is not null));
        return this;
    }

    public override void ReApply()
    {
        if (!isLinked) return;
        time += controller!.applyTimeOut;
        if (time < periodTime) return;
        if (satellitsSystemGO is not null && IsAlive(satellitsSystemGO))
        {
            if (!satellitsSystemGO.ActiveSelf) satellitsSystemGO.SetActive(true);
            satellitsSystemController?.ReApply(controller);
        }
        if (time >= periodTime + actionTime)
        {
            if (satellitsSystemGO is not null && IsAlive(satellitsSystemGO)) satellitsSystemGO.SetActive(false);
            time = 0f;
        }
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (satellitSystemTemplate is null) yield return "satellitSystemTemplate is not set: no ring is made";
        else if (satellitSystemTemplate.GetComponent<SatellitsSystemController>() is null) yield return "satellitSystemTemplate carries no SatellitsSystemController";
        if (satellitTemplate is null) yield return "satellitTemplate is not set: the ring carries no satellite";
        else foreach (var p in satellitTemplate.ContentProblems()) yield return $"satellitTemplate: {p}";
        if (periodTime < 0f || actionTime < 0f) yield return "periodTime and actionTime must be 0 or more";
    }
}

/// <summary>The ring: lays the satellites out on a circle, gives each its sector, follows the ship and spins.</summary>
public class SatellitsSystemController : Component
{
    [NotSerialized] public SceneObject? centralObject;
    public float radius = 10f;
    public float heightOffset = 5f;
    /// <summary>Sector width of a lone satellite.</summary>
    public float maxAngle = 150f;
    [NotSerialized] public List<SO_Satellit_Base> satellits = new();

    public void AddSatellit(SO_Satellit_Base? item)
    {
        if (item is null) return;
        var clone = Instantiate(item);
        if (!clone.CreateSatellit()) return;
        satellits.Add(clone);
        clone.satellit_GO!.Transform.SetParent(Transform, true);
        CalcStartPos();
    }

    public void SetCentralObject(SceneObject? go)
    {
        centralObject = go;
        CalcStartPos();
    }

    public void Clear() => satellits.Clear();

    public void ReApply(StatController controller)
    {
        foreach (var s in satellits.ToArray()) s.ReApply(controller);
    }

    /// <summary>
    /// Satellite i stands at 90° + i × 360/n on the circle (the first in front, then counter-clockwise seen from
    /// above) facing out of the ring, and watches its share of the round in its own space.
    /// </summary>
    public void CalcStartPos()
    {
        if (centralObject is null || satellits.Count == 0) return;
        int n = satellits.Count;
        float step = 360f / n;
        var team = centralObject.GetComponent<TargetController>();
        for (int i = 0; i < n; i++)
        {
            var s = satellits[i];
            if (s.satellit_GO is not { } go || !IsAlive(go)) continue;
            // An absolute turn relative to the ring: repeated layouts must not pile turns onto earlier satellites.
            go.Transform.Rotation = Transform.Rotation * MathEx.FromEuler(0f, -i * step, 0f);
            float a = (90f + i * step) * MathEx.Deg2Rad;
            go.Transform.Position = Transform.Position + Vector3.Transform(new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a)), Transform.Rotation);
            s.sector.angle = step > 180f ? maxAngle : step;
            s.sector.direct = Vector3.UnitZ;
            if (team is not null) s.team = team.TeamID;
        }
    }

    protected override void OnEnable()
    {
        if (centralObject is not null) Follow();
    }

    protected override void FixedUpdate()
    {
        if (centralObject is not null) Follow();
        Transform.Rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.FixedDeltaTime);
    }

    private void Follow()
    {
        if (centralObject is null || !IsAlive(centralObject)) return;
        Transform.Position = centralObject.Transform.Position + Vector3.UnitY * heightOffset;
    }

    protected override void OnDestroy()
    {
        foreach (var s in satellits) s.DestroySatellit();
        satellits.Clear();
    }
}

/// <summary>A satellite of the ring (an asset of this class itself is one that does nothing).</summary>
public class SO_Satellit_Base : DataAsset
{
    [NotSerialized] public SectorData sector = new();
    [NotSerialized] public TargetController.Team team;
    public SceneObject? satellitObjectTemplate;
    public float range = 100f;
    [NotSerialized] public SceneObject? satellit_GO;

    public virtual bool CreateSatellit()
    {
        if (satellitObjectTemplate is null) return false;
        satellit_GO = Instantiate(satellitObjectTemplate);
        return true;
    }

    public virtual void DestroySatellit()
    {
        if (satellit_GO is not null && IsAlive(satellit_GO)) Destroy(satellit_GO);
    }

    public virtual void ReApply(StatController controller) { }

    /// <summary>Whether a target stands inside this satellite's sector and range, seen from the satellite.</summary>
    public bool Watches(TargetController target) =>
        satellit_GO is { } go && sector.InSectorAndRange(go.Transform, go.Transform.Position, target.Transform.Position, range);

    public virtual IEnumerable<string> ContentProblems()
    {
        if (satellitObjectTemplate is null) yield return "satellitObjectTemplate is not set: the satellite is never made";
    }
}

/// <summary>Shoots its one reusable bullet, carrying a status effect, at the nearest foe in its sector.</summary>
public class SO_Satellit_Bullet : SO_Satellit_Base
{
    public const float ShotSpeed = 50f;

    public SceneObject? bulletTemplate;
    public Effect? effect;
    [NotSerialized] public AbstractShootController? shootController;

    public override bool CreateSatellit()
    {
        if (!base.CreateSatellit()) return false;
        if (bulletTemplate is null) return false;
        bulletTemplate = Instantiate(bulletTemplate);
        bulletTemplate.SetActive(false);
        if (bulletTemplate.GetComponent<BM_EffectMaker>() is { } maker)
        {
            maker.effects.Clear();
            if (effect is not null) maker.effects.Add(effect);
            maker.Enabled = true;
        }
        return true;
    }

    public override void DestroySatellit()
    {
        base.DestroySatellit();
        if (bulletTemplate is not null && IsAlive(bulletTemplate) && bulletTemplate.IsLive) Destroy(bulletTemplate);
    }

    public override void ReApply(StatController controller)
    {
        if (bulletTemplate is null || !IsAlive(bulletTemplate) || !bulletTemplate.IsLive || bulletTemplate.ActiveSelf) return;
        if (satellit_GO is not { } go || !IsAlive(go)) return;
        var ship = controller.SceneObject;
        var ball = bulletTemplate.GetComponent<BulletController>();
        if (ball is null) return;
        ball.Parent = ship;
        shootController = ship.GetComponent<ThingsShootController>() ?? ship.AddComponent<ThingsShootController>();
        var from = go.Transform.Position;
        TargetController? chosen = null;
        float best = LightningController.MaxLeap;
        foreach (var t in TargetController.FindTargetsExeptTeamId(team))
        {
            if (!IsAlive(t) || !Watches(t)) continue;
            float d = Vector3.Distance(from, t.Transform.Position);
            if (d < best)
            {
                chosen = t;
                best = d;
            }
        }
        if (chosen is null) return;
        bulletTemplate.Transform.Position = from;
        bulletTemplate.SetActive(true);
        ball.OnObjectSpawn();
        shootController.MakeShot_NewSpeed(ball, from, chosen.Transform.Position, ShotSpeed);
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (bulletTemplate is null) yield return "bulletTemplate is not set: the satellite is never made";
        else if (bulletTemplate.GetComponent<BulletController>() is null) yield return "bulletTemplate carries no BulletController";
        if (effect is not null && bulletTemplate?.GetComponent<BM_EffectMaker>() is null) yield return "the bullet carries no BM_EffectMaker, so its effect is never applied";
    }
}

/// <summary>Casts a chain of lightning from the foe nearest to the ship, when that foe lies in its sector.</summary>
public class SO_Satellit_Lightning : SO_Satellit_Base
{
    public SceneObject? effectLightning;
    public int countTargets = 1;
    public float damageBase = 5f;
    public float damageSail = 5f;
    public float damageCrew = 5f;
    public int damageFortress = 5;
    [NotSerialized] public LightningController? lightning;

    public override bool CreateSatellit()
    {
        if (!base.CreateSatellit()) return false;
        lightning = satellit_GO!.GetComponent<LightningController>();
        if (lightning is null) return false;
        lightning.CreateLightnings(effectLightning, countTargets, satellit_GO);
        lightning.parentPerk = this;
        return true;
    }

    public override void ReApply(StatController controller)
    {
        if (satellit_GO is null || !IsAlive(satellit_GO) || lightning is null || !IsAlive(lightning)) return;
        lightning.HideBolts();
        if (controller.GetComponent<TargetController>() is not { } own) return;
        var first = lightning.NewTarget(team, own);
        if (first is null) return;
        if (!Watches(first)) return;
        if (!ReferenceEquals(first, own)) lightning.LightningBolt(satellit_GO.Transform, first, team);
        else lightning.HideBolts();
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (satellitObjectTemplate is not null && satellitObjectTemplate.GetComponent<LightningController>() is null) yield return "the satellite object carries no LightningController: the satellite is never made";
        if (effectLightning is null) yield return "effectLightning is not set: the chains are not seen";
        if (countTargets <= 0) yield return "countTargets is 0 or less: a chain strikes nothing";
    }
}
