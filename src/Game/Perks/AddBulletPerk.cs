/*
 * Activation finds the hold fetched at link time, adds the balls, makes them the active kind and
 * only then lets ActivePerk count the use and start the cooldown. Unlinking drops the hold again,
 * which makes canActivate false.
 */
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// Puts a number of special balls into the ship's hold and loads them, once per activation, with the bookkeeping of
/// its cooldown kind.
/// </summary>
public class AddBulletPerk : ActivePerk
{
    public SceneObject? bulletTemplate;
    public int bulletCount;
    [NotSerialized] public ShipHoldController? shipHold;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        shipHold = statController.GetComponentInChildren<ShipHoldController>();
    }

    public override void UnLinkController()
    {
        base.UnLinkController();
        shipHold = null;
    }

    public override bool canActivate => base.canActivate && IsAlive(shipHold) && bulletTemplate is not null && bulletCount > 0;

    public override void Activate()
    {
        if (!isLinked) return;
        // Tested apart from canActivate, which would also refuse these cases but without a word in
        // the log.
        if (!IsAlive(shipHold) || bulletTemplate is null)
        {
            Log.Warning("Активный снаряд == null, или непроинициализирован ShipHoldController");
            return;
        }
        // Must come before the hold is touched: base.Activate repeats the test, but by then a perk
        // in cooldown would already have handed out its balls.
        if (!canActivate) return;
        shipHold!.AddBullet(bulletTemplate, bulletCount);
        shipHold.SetActiveBullet(bulletTemplate);
        base.Activate();
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (bulletTemplate is null) yield return "bulletTemplate is missing: the perk has no ball to load";
        if (bulletCount <= 0) yield return "bulletCount must be above 0, or the perk never switches on";
    }
}
