/*
 * Linking the perk replaces the template with an inactive copy tied to the ship. ReApply then adds
 * the controller's applyTimeOut to a running time and switches the copy on and off by it.
 * Unlinking destroys the copy, so linking has to come before any ticking.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// A shield device of the ship's own that stays off for a while, then on for a while, over and over, counted on the
/// ship's half-second tick.
/// </summary>
public class TmpShild : Perk
{
    public SceneObject? deflectorTemplate;
    public int count = 5;
    public float damage;
    public float periodTime = 5f;
    public float actionTime = 5f;
    [NotSerialized] public float time;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        if (deflectorTemplate is null) return;
        var ship = statController.SceneObject;
        var copy = Instantiate(deflectorTemplate, ship.Transform.Position, deflectorTemplate.Transform.Rotation);
        copy.SetActive(false);
        deflectorTemplate = copy;
        // The copy was switched off just above, so the search must include inactive objects to
        // find its device.
        var device = copy.GetComponentInChildren<DeflectorController>(includeInactive: true);
        if (device is null) return;
        device.Init(ship, count);
        device.damage = damage;
    }

    public override void ReApply()
    {
        if (deflectorTemplate is null || !IsAlive(deflectorTemplate) || !isLinked) return;
        time += controller!.applyTimeOut;
        // The end of the cycle is tested first because such a time also passes periodTime. With 5
        // and 5, the shield comes on at 5, goes off at 10, and time restarts from 0.
        if (time >= periodTime + actionTime)
        {
            deflectorTemplate.SetActive(false);
            time = 0f;
        }
        else if (time >= periodTime && !deflectorTemplate.ActiveSelf)
        {
            deflectorTemplate.SetActive(true);
        }
    }

    public override void UnLinkController()
    {
        base.UnLinkController();
        if (deflectorTemplate is not null && IsAlive(deflectorTemplate)) Destroy(deflectorTemplate);
    }

    public override string GetCollapseType() =>
        deflectorTemplate?.GetComponentInChildren<DeflectorController>(includeInactive: true) is { } device ? device.dTag.ToString() : GetType().Name;
}
