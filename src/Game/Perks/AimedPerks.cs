using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>Puts a fresh copy of a status effect on one ship the player picks among a team's ships in hook range.</summary>
public class PerkAim : ActivePerk, IAimable
{
    public Effect? effect;
    /// <summary>A visual shown on the own ship while aiming and active; at link replaced by the ship's own hidden copy.</summary>
    public SceneObject? ownEffectTemplate;
    public TargetController.Team _team;
    public List<TargetController.Tag> _tags = new();
    public string iconMarker = "";

    private bool m_OwnCopy;

    public string TextOnScreen => VisibleName;
    public TargetController.Team Team => _team;
    public List<TargetController.Tag> Tags => _tags;
    public Transform? CenterPoint => ShipObject?.Transform;
    public float maxRange => controller is not null && isLinked ? controller.stat.stat_catMaxRange.calc_v : 0f;
    public string icon => iconMarker;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        if (ownEffectTemplate is null || !IsAlive(ownEffectTemplate) || m_OwnCopy) return;
        var ship = statController.Transform;
        ownEffectTemplate = Instantiate(ownEffectTemplate, ship.Position, ship.Rotation, ship);
        ownEffectTemplate.SetActive(false);
        m_OwnCopy = true;
    }

    /// <summary>Aiming opens only with another ship of the own team about; the use is spent either way.</summary>
    public override void Activate()
    {
        if (isLinked && canActivate && ShipObject?.GetComponent<TargetController>() is { } own
            && TargetController.FindTargetsWithTeamId(own.TeamID).Count >= 2)
        {
            if (m_OwnCopy && IsAlive(ownEffectTemplate)) ownEffectTemplate!.SetActive(true);
            EventManager.Instance?.PostNotification(EventType.IAimableStartAim, null, this);
        }
        base.Activate();
    }

    public void OnTargetClick(TargetController target)
    {
        if (target is null || !IsAlive(target) || ReferenceEquals(target.SceneObject, ShipObject)) return;
        if (effect is null || target.GetComponent<StatController>() is not { } stats) return;
        Instantiate(effect).LinkController(stats);
    }

    public override void DeActivate()
    {
        base.DeActivate();
        if (m_OwnCopy && IsAlive(ownEffectTemplate) && isLinked) controller!.StartRoutine(DeActivateOwnEffect());
    }

    private IEnumerator<Wait> DeActivateOwnEffect()
    {
        var copy = ownEffectTemplate;
        if (copy is null) yield break;
        foreach (var ps in copy.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) ps.Stop();
        yield return Wait.Seconds(2);
        if (IsAlive(copy)) copy.SetActive(false);
    }
}

/// <summary>
/// The grappling hook: thrown at a picked enemy ship, it ropes that ship to the own one. On the player's ship it is
/// the standing aim whenever no other perk aims; a computer ship throws it at its current target.
/// </summary>
public class CatShootPerk : ActivePerk, IAimable
{
    /// <summary>Height above the own ship from which the hook is thrown.</summary>
    public const float ThrowHeight = 3f;

    public SceneObject? catBulletTemplate;
    public List<TargetController.Tag> tags = new();
    public string iconMarker = "";
    [NotSerialized] public ThingsShootController? shootController;

    public string TextOnScreen => VisibleName;
    public TargetController.Team Team => TargetController.Team.Enemy;
    public List<TargetController.Tag> Tags => tags;
    public Transform? CenterPoint => ShipObject?.Transform;
    public float maxRange => controller is not null && isLinked ? controller.stat.stat_catMaxRange.calc_v : 0f;
    public string icon => iconMarker;

    /// <summary>The first active grappling perk of a ship, or none.</summary>
    public static CatShootPerk? FirstOn(SceneObject ship) =>
        ship.GetComponent<StatController>()?.active_Perks.FirstOrDefault(p => p.GetType() == typeof(CatShootPerk)) as CatShootPerk;

    public override void LinkController(StatController statController)
    {
        var ship = statController.SceneObject;
        shootController = ship.GetComponent<ThingsShootController>() ?? ship.AddComponent<ThingsShootController>();
        shootController.StatController ??= statController;
        if (ship.GetComponent<JointConnector>() is null) ship.AddComponent<JointConnector>();
        base.LinkController(statController);
        // The player's perks are built after the steering started: the picker learns of the hook here as well.
        if (ship.GetComponent<PlayerController>() is not null && AimController.Instance is { catShooting: null } picker
            && ReferenceEquals(FirstOn(ship), this))
            picker.SetCatShooting(this);
    }

    public override void UnLinkController()
    {
        var ship = ShipObject;
        var picker = AimController.Instance;
        if (picker is not null)
        {
            // A standing aim held by a hook that leaves its ship would aim on with no range: it ends with the link.
            if (ReferenceEquals(picker.aimable, this)) picker.StopAiming();
            if (ReferenceEquals(picker.catShooting, this)) picker.SetCatShooting(null);
        }
        base.UnLinkController();
        // The crew's perks are built anew in any order: a hook linked before this one left takes the standing aim over.
        if (picker is not null && picker.catShooting is null && ship is not null && IsAlive(ship) && ship.GetComponent<PlayerController>() is not null
            && FirstOn(ship) is { isLinked: true } next && !ReferenceEquals(next, this))
            picker.SetCatShooting(next);
    }

    /// <summary>Only opens the aiming; the use is counted when the hook is thrown.</summary>
    public override void Activate() => EventManager.Instance?.PostNotification(EventType.IAimableStartAim, null, this);

    public void OnTargetClick(TargetController target)
    {
        if (target is null || !IsAlive(target) || ShipObject is not { } ship) return;
        EventManager.Instance?.PostNotification(EventType.StopAim, null, this);
        if (catBulletTemplate is not null && IsAlive(catBulletTemplate) && shootController is not null && IsAlive(shootController))
        {
            var from = ship.Transform.Position + Vector3.UnitY * ThrowHeight;
            var hook = Instantiate(catBulletTemplate, from, Quaternion.Identity);
            hook.Transform.LocalScale = Vector3.One;
            if (hook.GetComponent<CatBulletController>() is { } bullet)
            {
                bullet.CatShipTarget = target.SceneObject;
                shootController.MakeShot(bullet, from, target);
            }
        }
        else
        {
            Log.Error("The grappling perk has no hook template or no shooter; nothing is thrown");
        }
        base.Activate();
    }

    /// <summary>A full boarding skill (1000) doubles the hook's range and the rope's length.</summary>
    public override void ReCalcStat()
    {
        if (!isLinked) return;
        int boarding = controller!.skill.skill_boarding;
        int factor = boarding < 2000 ? boarding / 1000 : 1;
        var s = controller.stat;
        s.stat_catMaxRange.calc_v += s.stat_catMaxRange.base_v * factor;
        s.stat_catRopeMaxWidth.calc_v += s.stat_catRopeMaxWidth.base_v * factor;
    }

    /// <summary>A computer ship hooks its target, but never the player's ship while the player looks from the ship view.</summary>
    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends)
    {
        if (targets is null) return;
        var copy = targets.ToList();
        var followed = CameraController.Instance?.player;
        var own = copy.FirstOrDefault(t => t is not null && IsAlive(t) && followed is not null && ReferenceEquals(t.Transform, followed));
        if (!CameraController.InGlobalView && own is not null) copy.Remove(own);
        if (GetRandomTargetFrom(copy) is { } pick) OnTargetClick(pick);
    }
}
