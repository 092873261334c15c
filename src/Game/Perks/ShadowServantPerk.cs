using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// With a chance, raises a shadow ship from the wreck of an enemy this ship has just sunk: a copy of the shadow
/// template on this ship's side that fights under its own tree for a while and then vanishes. Summoned ships and
/// earlier shadows raise none.
/// </summary>
public class ShadowServantPerk : EventPerk
{
    public SceneObject? ShipTemplate;
    public SceneObject? effectTemplate;
    public float effectYoffset;
    public float spawningYoffset = 1.2f;
    public float servantLifeTime = 5f;
    public float procChance = 45f;

    [NotSerialized] private SceneObject? m_Effect;

    public override void LinkController(StatController statController)
    {
        eventType = EventType.SHIP_DEAD;
        OnEvent = OnEventTrigger;
        base.LinkController(statController);
        m_Effect = PerkVisual.Attach(effectTemplate, statController.SceneObject);
    }

    public override void UnLinkController()
    {
        PerkVisual.Remove(m_Effect);
        m_Effect = null;
        base.UnLinkController();
    }

    public void OnEventTrigger(EventType type, Component? sender, object? param)
    {
        if (!canActivate || sender is not ShipController sunk || sunk.isMagic || ShipObject is not { } own) return;
        if (!ReferenceEquals(sunk.lastShotFrom, own)) return;
        if (GameRandom.RangeInclusive(0, 99) > procChance) return;
        var pos = sunk.Transform.Position;
        if (m_Effect is not null && IsAlive(m_Effect))
            Instantiate(m_Effect, pos + Vector3.UnitY * effectYoffset, Quaternion.Identity).SetActive(true);
        if (CreateAllyShip() is { } ship)
        {
            ship.Transform.Position = pos + Vector3.UnitY * spawningYoffset;
            SetAlly(ship);
        }
        Activate();
    }

    /// <summary>A switched-off copy of the template that knows its life time.</summary>
    public SceneObject? CreateAllyShip()
    {
        if (ShipTemplate is null) return null;
        var ship = Instantiate(ShipTemplate);
        ship.SetActive(false);
        var life = ship.GetComponent<ShadowServantController>() ?? ship.AddComponent<ShadowServantController>();
        life.LifeTime = servantLifeTime;
        return ship;
    }

    /// <summary>Puts the shadow on this ship's side before its first frame, so that it enters the targets there.</summary>
    public void SetAlly(SceneObject ship)
    {
        if (ship.GetComponent<ShipController>() is { } hull) hull.isMagic = true;
        var team = ShipObject?.GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Player;
        if (ship.GetComponent<TargetController>() is { } target) target.TeamID = team;
        if (ship.GetComponent<ShootController>() is { } shooter) shooter.TeamId = team;
        if (ship.GetComponent<EnemyController>() is null)
        {
            var shell = ship.AddComponent<EnemyController>();
            shell.SetScenarioTransforms(new List<Transform>());
            shell.SetIdleTransforms(new List<Transform>());
            shell.fleetNumber = 1;
        }
        if (team == TargetController.Team.Player)
            ship.GetComponentInChildren<ISailChanger>(includeInactive: true)?.ChangeSails(SailType.PlayerSail);
        ship.SetActive(true);
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (ShipTemplate is null) yield return "ShipTemplate is empty: the perk raises nothing";
        else if (ShipTemplate.GetComponent<TargetController>() is null || ShipTemplate.GetComponent<ShootController>() is null)
            yield return $"ShipTemplate ({ShipTemplate.Name}) lacks a TargetController or ShootController";
    }
}

/// <summary>Takes a shadow ship away when its life time is over: no sinking, no death post.</summary>
public class ShadowServantController : Component
{
    public float LifeTime;

    protected override void Start() => StartRoutine(LifetimeRoutine());

    private IEnumerator<Wait> LifetimeRoutine()
    {
        yield return Wait.Seconds(LifeTime);
        Destroy(SceneObject);
    }
}
