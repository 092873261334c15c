using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// The base of the death blasts: a perk that answers a ship's sinking by blowing up a point, pushing every opposing
/// ship around it away, hitting it and maybe putting an effect on it. The perk itself is the blast's bang record.
/// Each blast spends a use and may start the cooldown.
/// </summary>
public abstract class BlowingEffectAbstractPerk : EventPerk, IBangInitiator
{
    public SceneObject? effectTemplate;
    public Effect? effect;
    public float radius = 30f;
    public float force = 45f;
    public float damage = 30f;
    public float procChance = 45f;
    public List<TargetController.Tag> tags = new() { TargetController.Tag.Ship };

    // A blast sinks ships inside the same death post; their own posts come back here while the first blast runs.
    [NotSerialized] private bool m_Blowing;

    public override void LinkController(StatController statController)
    {
        eventType = EventType.SHIP_DEAD;
        OnEvent = OnEventTrigger;
        base.LinkController(statController);
        if (effectTemplate is not null)
        {
            effectTemplate = Instantiate(effectTemplate);
            effectTemplate.SetActive(false);
        }
    }

    /// <summary>How long a blast shown when its ship goes is left to play out.</summary>
    public const float BlastShownSeconds = 2.5f;

    public override void UnLinkController()
    {
        // A live bomb's ship is gone a moment after its blast: the blast plays out rather than vanish with it.
        if (effectTemplate is not null && IsAlive(effectTemplate) && effectTemplate.ActiveSelf) Destroy(effectTemplate, BlastShownSeconds);
        else PerkVisual.Remove(effectTemplate);
        base.UnLinkController();
    }

    public abstract void OnEventTrigger(EventType eventType, Component? sender, object? param);

    /// <summary>The opposing ships (or what else carries one of the tags) within the radius of the centre on the sea plane.</summary>
    public List<TargetController> GetTargets(Vector3 centre)
    {
        var team = ShipObject?.GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Enemy;
        return TargetController.FindTargetsExeptTeamId(team).WithAnyTag(tags).InsideCircle(centre, radius);
    }

    public void BlowInPoint(Vector3 centre)
    {
        var targets = GetTargets(centre);
        if (effectTemplate is not null && IsAlive(effectTemplate))
        {
            effectTemplate.Transform.Position = centre;
            PerkVisual.Restart(effectTemplate);
        }
        foreach (var target in targets)
        {
            if (!IsAlive(target)) continue;
            var hull = target.GetComponent<ShipController>();
            // The wreck that blows up is still listed until it is gone: it is not blown again.
            if (hull is { isDead: true }) continue;
            var direction = MathEx.SafeNormalize(target.Transform.Position - centre);
            target.GetComponent<ShipMoveController>()?.Push(direction * force);
            if (effect is not null && target.GetComponent<StatController>() is { } stats) Instantiate(effect).LinkController(stats);
            hull?.Hit(this);
        }
    }

    /// <summary>One blast when the perk is ready and the draw of 0 to 99 is not above the chance; false otherwise.</summary>
    protected bool TryBlow(Vector3 centre)
    {
        if (m_Blowing || GameRandom.RangeInclusive(0, 99) > procChance) return false;
        m_Blowing = true;
        try
        {
            BlowInPoint(centre);
        }
        finally
        {
            m_Blowing = false;
        }
        Activate();
        return true;
    }

    public float baseDmg => damage;
    public float sailDmg => damage;
    public float crewDmg => damage;
    public float bang_force => force;
    public Vector3 bang_position => ShipObject?.Transform.Position ?? Vector3.Zero;
    public float bang_radius => radius;
    public float bang_modifier => 1f;
    public bool IsCritical => false;

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (radius <= 0f) yield return "radius must be above 0, or the blast reaches nothing";
        if (tags.Count == 0) yield return "tags is empty: the blast reaches nothing";
    }
}

/// <summary>A wreck that this ship shot last may explode as it goes down.</summary>
public class BlowingCorpsesPerk : BlowingEffectAbstractPerk
{
    public override void OnEventTrigger(EventType eventType, Component? sender, object? param)
    {
        if (!canActivate || sender is not ShipController sunk || ShipObject is not { } own) return;
        if (!ReferenceEquals(sunk.lastShotFrom, own)) return;
        TryBlow(sunk.Transform.Position);
    }
}

/// <summary>The ship may explode as it goes down itself.</summary>
public class LiveBombPerk : BlowingEffectAbstractPerk
{
    public override void OnEventTrigger(EventType eventType, Component? sender, object? param)
    {
        if (!canActivate || sender is null || ShipObject is not { } own || !ReferenceEquals(sender.SceneObject, own)) return;
        TryBlow(own.Transform.Position);
    }
}
