using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// A bomb run onto a point of the sea: the bombs come in from beyond the nearer side edge of the map, at the height
/// of the run and the player's depth on the map, and fall within the first 70 % of the active time inside a square
/// around the point. The run lives on the root object, so it goes on when the casting ship is sunk.
/// </summary>
public class Bombing : ActivePerk, IThrowable
{
    public SceneObject? bulletTemplate;
    public SceneObject? effectZone;
    public float radiusBombing = 16f;
    public int countBullets = 10;
    public float speed = 26f;
    public float heightSpawnPoint = 40f;
    public float radiusClick = 100f;
    public string iconMarker = "";
    [NotSerialized] public Transform? centerPoint;
    [NotSerialized] public ShootController? shootController;
    [NotSerialized] public Routine? bombingRoutine;
    [NotSerialized] private Component? m_RunHost;

    public string TextOnScreen => VisibleName;

    public Transform? CenterPoint => centerPoint ?? ShipObject?.Transform;

    public float maxRange => radiusClick;

    public string icon => iconMarker;

    public override void LinkController(StatController statController)
    {
        if (effectZone is not null)
        {
            effectZone = Instantiate(effectZone);
            effectZone.SetActive(false);
        }
        if (bulletTemplate is not null && ObjectPool.Instance is { } pool)
        {
            int free = pool.CountFreePoolObjects(bulletTemplate);
            if (free == -1)
            {
                pool.SetPoolCapacity(bulletTemplate.InstanceId, countBullets);
                RootHost(statController).StartRoutine(CreateBullets(bulletTemplate, countBullets));
            }
            else if (free < countBullets)
            {
                if (pool.CapacityPool(bulletTemplate) < countBullets) pool.SetPoolCapacity(bulletTemplate.InstanceId, countBullets);
                RootHost(statController).StartRoutine(CreateBullets(bulletTemplate, countBullets - free));
            }
        }
        shootController = statController.GetComponent<ShootController>();
        base.LinkController(statController);
    }

    /// <summary>The root object hosts the run; a scene started on its own has none, and the ship hosts it then.</summary>
    private static Component RootHost(Component fallback) => (Component?)GameManager.Instance ?? fallback;

    private static IEnumerator<Wait> CreateBullets(SceneObject template, int n)
    {
        for (int i = 0; i < n; i++)
        {
            yield return Wait.FixedStep;
            if (!IsAlive(template) || ObjectPool.Instance is not { } pool) yield break;
            pool.CreateOffObject(template);
        }
    }

    public override void Activate()
    {
        if (canActivate) EventManager.Instance?.PostNotification(EventType.IThrowableStartAim, null, this);
    }

    public void OnPointClick(Vector3 point)
    {
        // A second tap inside the picker's closing delay must not bring a second run for free.
        if (!isLinked || !canActivate) return;
        if (!IsAlive(shootController))
        {
            Log.Error("Не найден ShootController!");
            return;
        }
        if (effectZone is not null && IsAlive(effectZone))
        {
            effectZone.Transform.Position = point;
            effectZone.SetActive(true);
            effectZone.GetComponent<AudioSource>()?.Play();
        }
        m_RunHost = RootHost(controller!);
        bombingRoutine = m_RunHost.StartRoutine(BombingRoutine(point));
        base.Activate();
    }

    /// <summary>While the player aims: the area the bombs would strike, drawn round the point under the pointer.</summary>
    public void ShowAimArea(Vector3 point)
    {
        if (effectZone is null || !IsAlive(effectZone) || isActive) return;
        effectZone.Transform.Position = point;
        if (!effectZone.ActiveSelf) effectZone.SetActive(true);
    }

    /// <summary>The aim ended without a run: its area goes. A run's own area stays for its active time.</summary>
    public void HideAimArea()
    {
        if (!isActive) PerkVisual.Hide(effectZone);
    }

    /// <summary>Where the bombs start: beyond the nearer side edge, at the run's height and the player's z.</summary>
    public Vector3 LaunchPoint(Vector3 center)
    {
        var camera = CameraController.Instance;
        var map = camera?.mapPerimeter ?? new Perimeter();
        float x = center.X - map.left > map.right - center.X ? map.right + 10f : map.left - 10f;
        var followed = camera?.player is { } p && IsAlive(p) ? p : ShipObject?.Transform;
        return new Vector3(x, heightSpawnPoint, followed?.Position.Z ?? center.Z);
    }

    /// <summary>One bomb's aim on the water: x, then z, each drawn within the square around the centre.</summary>
    public Vector3 DrawTarget(Vector3 center)
    {
        float x = GameRandom.Range(center.X - radiusBombing, center.X + radiusBombing);
        float z = GameRandom.Range(center.Z - radiusBombing, center.Z + radiusBombing);
        return new Vector3(x, 0f, z);
    }

    private IEnumerator<Wait> BombingRoutine(Vector3 center)
    {
        float interval = activeTime / countBullets * 0.7f;
        var from = LaunchPoint(center);
        var shooter = shootController;
        var ship = ShipObject;
        for (int i = 0; i < countBullets && IsAlive(shooter); i++)
        {
            var target = DrawTarget(center);
            var bomb = bulletTemplate is null ? null : ObjectPool.Instance?.SpawnFromPool(bulletTemplate, from);
            if (bomb?.GetComponent<BulletController>() is { } bullet)
            {
                bullet.Parent = ship is not null && IsAlive(ship) ? ship : shooter!.SceneObject;
                shooter!.MakeShot_NewSpeed(bullet, from, target, speed);
            }
            yield return Wait.Seconds(interval);
        }
        bombingRoutine = null;
    }

    public override void DeActivate()
    {
        PerkVisual.Hide(effectZone);
        base.DeActivate();
    }

    public override void UnLinkController()
    {
        if (bombingRoutine is not null) m_RunHost?.StopRoutine(bombingRoutine);
        bombingRoutine = null;
        PerkVisual.Remove(effectZone);
        base.UnLinkController();
    }

    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends)
    {
        if (targets is null || targets.Count == 0 || !IsAlive(targets[0])) return;
        OnPointClick(targets[0].Transform.Position);
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (bulletTemplate is null) yield return "bulletTemplate is empty: the runs drop nothing";
        else if (bulletTemplate.GetComponent<BulletController>() is null) yield return "bulletTemplate carries no BulletController";
        if (countBullets <= 0) yield return "countBullets must be 1 or more";
        if (activeTime <= 0f) yield return "activeTime must be above 0, or the bombed area's marker never hides";
    }
}
