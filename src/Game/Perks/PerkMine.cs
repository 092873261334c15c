using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// Lays mines behind the ship while active, one at the activation and then one every (cooldownMine + 1) ticks of
/// the ship's half-second tick until the activation's mines are used up. Each mine is a copy of a hidden master
/// set up with the layer and its team.
/// </summary>
public class PerkMine : ActivePerk
{
    public SceneObject? mineTemplate;
    public int count = 3;
    public int cooldownMine = 1;
    public float offsetY;
    [NotSerialized] public int currentCount;
    [NotSerialized] public int flag;
    [NotSerialized] public Transform? backPoint;
    [NotSerialized] public SceneObject? cloneMine;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        currentCount = count;
        if (cooldownMine < 0) cooldownMine = 0;
        var ship = statController.SceneObject;
        if (mineTemplate is not null)
        {
            cloneMine = Instantiate(mineTemplate);
            cloneMine.SetActive(false);
            if (cloneMine.GetComponent<MineController>() is { } mine)
            {
                mine.Parent = ship;
                if (ship.GetComponent<TargetController>() is { } target) mine.parent_team = target.TeamID;
            }
        }
        var points = ship.FindWithTagInChildren(Tags.SpecialPoints);
        if (points is null) Log.Info("Не найдены точки для спец стрельбы");
        else backPoint = MissionController.T_SpecPoint(points.Transform, "Rear");
    }

    public override void Activate()
    {
        if (isLinked && canActivate) currentCount = count;
        base.Activate();
        ReApply();
    }

    public override void ReApply()
    {
        if (!isActive) return;
        if (flag > 0)
        {
            flag -= 1;
            return;
        }
        if (cloneMine is not null && IsAlive(cloneMine))
        {
            if (currentCount <= 0) DeActivate();
            else Drop();
        }
        flag = cooldownMine;
    }

    private void Drop()
    {
        var position = backPoint is not null && IsAlive(backPoint)
            ? new Vector3(backPoint.Position.X, 0f, backPoint.Position.Z)
            : ShipObject is { } ship ? new Vector3(ship.Transform.Position.X, offsetY, ship.Transform.Position.Z) : Vector3.Zero;
        var mine = Instantiate(cloneMine!, position, Quaternion.Identity);
        // The copy keeps the layer and its team: the master's fields are copied with it.
        if (cloneMine!.GetComponent<MineController>() is { } master && mine.GetComponent<MineController>() is { } laid)
        {
            laid.Parent = master.Parent;
            laid.parent_team = master.parent_team;
        }
        mine.SetActive(true);
        currentCount -= 1;
    }

    public override void DeActivate()
    {
        base.DeActivate();
        flag = 0;
    }

    public override void UnLinkController()
    {
        PerkVisual.Remove(cloneMine);
        cloneMine = null;
        base.UnLinkController();
    }

    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends) => Activate();

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (mineTemplate is null) yield return "mineTemplate is empty: the perk lays nothing";
        else if (mineTemplate.GetComponent<MineController>() is null) yield return "mineTemplate carries no MineController";
        if (activeTime == 0f) yield return "activeTime 0 never marks the perk active, so it lays no mine";
    }
}
