using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// Throws a net at a point on the sea chosen by the player (or at the AI's target); the net ties the hostile ships
/// around where it lands. The use is counted once the net has flown.
/// </summary>
public class NetShotPerk : ActivePerk, IThrowable
{
    public SceneObject? bulletTemplate;
    public float radius = 20f;
    public int maxCountOfTargets = 5;
    public string icon = "";
    [NotSerialized] public ThingsShootController? shootController;

    public string TextOnScreen => VisibleName;

    public Transform? CenterPoint => ShipObject?.Transform;

    public float maxRange => radius;

    string IThrowable.icon => icon;

    public override void LinkController(StatController statController)
    {
        shootController = statController.GetComponent<ThingsShootController>() ?? statController.SceneObject.AddComponent<ThingsShootController>();
        base.LinkController(statController);
    }

    public override void Activate() => EventManager.Instance?.PostNotification(EventType.IThrowableStartAim, null, this);

    public void OnPointClick(Vector3 point)
    {
        var ship = ShipObject;
        if (ship is null || !IsAlive(shootController)) return;
        var net = CreateBullet(ship);
        if (net is not null)
        {
            var from = ship.Transform.Position + new Vector3(0f, 2f, 0f);
            shootController!.MakeShot(net, from, new Vector3(point.X, 0f, point.Z));
        }
        base.Activate();
    }

    /// <summary>A net 2 above the ship, set up with the ship's team, the perk's radius, active time and target count.</summary>
    public NetBulletController? CreateBullet(SceneObject ship)
    {
        if (bulletTemplate is null)
        {
            Log.Warning($"the perk {Name} has no net template to throw");
            return null;
        }
        var copy = Instantiate(bulletTemplate, ship.Transform.Position + new Vector3(0f, 2f, 0f), bulletTemplate.Transform.Rotation);
        copy.SetActive(true);
        var team = ship.GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Player;
        copy.GetComponent<NetJointConnector>()?.SetValues(team, radius, activeTime, maxCountOfTargets);
        return copy.GetComponent<NetBulletController>();
    }

    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends)
    {
        if (targets is null || targets.Count == 0 || !IsAlive(targets[0])) return;
        OnPointClick(targets[0].Transform.Position);
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (bulletTemplate is null) yield return "bulletTemplate is empty: the perk has no net to throw";
        else if (bulletTemplate.GetComponent<NetBulletController>() is null) yield return "bulletTemplate carries no NetBulletController";
    }
}
