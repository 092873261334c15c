using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// A perk that writes a count or multiplier into the ship while it is linked. Like kinds merge by summing, so one
/// perk per kind is linked and the values are set, not added.
/// </summary>
public abstract class BonusPerk : Perk
{
    public int countBonus;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        CalcBonus();
    }

    public override void UnLinkController()
    {
        ClearBonus();
        base.UnLinkController();
    }

    public virtual void CalcBonus() { }

    public virtual void ClearBonus() { }

    public override string GetCollapseType() => GetType().Name;

    public override Perk? Collapse(Perk p2)
    {
        if (p2 is not BonusPerk other || GetCollapseType() != p2.GetCollapseType()) return null;
        countBonus += other.countBonus;
        return this;
    }

    protected ShootController? Shooter => controller?.GetComponent<ShootController>();
}

/// <summary>Further shots of the current ball in every volley.</summary>
public class AdditionalBullets : BonusPerk
{
    public override void CalcBonus()
    {
        if (Shooter is { } shooter) shooter.additionalBullets = countBonus;
    }

    public override void ClearBonus()
    {
        if (Shooter is { } shooter) shooter.additionalBullets = 0;
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (countBonus <= 0) yield return "countBonus must be above 0: it is the number of extra shots";
    }
}

/// <summary>The share of every coin award the ship's player gets on top.</summary>
public class AdditionalCoins : BonusPerk
{
    public float multiplier;

    public override void CalcBonus() => controller?.setAdditionalCoinsMultiplier(multiplier);

    public override void ClearBonus() => controller?.setAdditionalCoinsMultiplier(0f);

    public override Perk? Collapse(Perk p2)
    {
        if (p2 is not AdditionalCoins other || GetCollapseType() != p2.GetCollapseType()) return null;
        multiplier += other.multiplier;
        return this;
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (multiplier <= 0f) yield return "multiplier must be above 0";
    }
}

/// <summary>Reusable bullets of their own, fired once each volley while they are not in flight.</summary>
public class PerkBullets : BonusPerk
{
    public SceneObject? bulletTemplate;

    public override string GetCollapseType() => base.GetCollapseType() + (bulletTemplate?.Name ?? "");

    private string Key(int i) => bulletTemplate!.Name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void CalcBonus()
    {
        var shooter = Shooter;
        if (shooter is null || bulletTemplate is null || controller is null) return;
        for (int i = 0; i < countBonus; i++)
        {
            var key = Key(i);
            if (shooter.perkBullets.ContainsKey(key))
            {
                // Two unmerged perks of one bullet on a ship: the second one's bullets are left out, the ship goes on.
                Log.Error($"perk bullet \"{key}\" is already aboard \"{controller.SceneObject.Name}\"; {Name} leaves it out");
                continue;
            }
            var bullet = Instantiate(bulletTemplate);
            if (bullet.GetComponent<BulletController>() is { } ball) ball.Parent = controller.SceneObject;
            shooter.perkBullets.Add(key, bullet);
            bullet.SetActive(false);
        }
    }

    public override void ClearBonus()
    {
        var shooter = Shooter;
        if (shooter is null || bulletTemplate is null) return;
        for (int i = 0; i < countBonus; i++)
        {
            if (!shooter.perkBullets.Remove(Key(i), out var bullet)) continue;
            Destroy(bullet);
        }
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (bulletTemplate is null) yield return "bulletTemplate is missing: the perk has no bullet to fire";
        if (countBonus <= 0) yield return "countBonus must be above 0: it is the number of perk bullets";
    }
}
