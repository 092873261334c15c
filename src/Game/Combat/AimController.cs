using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>
/// The mission's target picker. A ship-aimed perk gets the eligible ships in its range marked on their overhead
/// displays and the player's tap on one of them; a point-aimed perk gets the next tap on the world. The answer comes
/// at the end of the tap's frame and the phase closes 0.3 s of real time later. With no other perk aiming, the
/// player's grappling perk keeps a phase open so that hook targets are always on offer.
/// </summary>
public class AimController : SingletonParent
{
    public const float StopDelay = 0.3f;

    private static AimController? instance;

    public AimTargetMarker? markerTemplate;
    [NotSerialized] public bool secondInit;
    [NotSerialized] public IAimable? aimable;
    public float checkTargetsFrequency = 0.3f;
    [NotSerialized] public List<TargetController> allTargets = new();
    [NotSerialized] public List<TargetController> currentInsideTargets = new();
    [NotSerialized] public List<TargetController> alreadyInsideTargets = new();
    [NotSerialized] public IThrowable? throwable;
    [NotSerialized] public bool aimForThrow;
    [NotSerialized] public ActivePerk? catShooting;
    [NotSerialized] public bool otherPerkIsAiming;

    private readonly Subscriptions _subs = new();
    private long m_AnsweredFrame = -1;

    public static AimController? Instance => IsAlive(instance) ? instance : null;

    /// <summary>A ship the aim could take was tapped while it lay beyond the perk's reach.</summary>
    public static event Action<TargetController>? OutOfRange;

    protected override void Start()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            secondInit = true;
            return;
        }
        instance = _Awake(Instance);
        var events = EventManager.Instance;
        _subs.Listen(events, EventType.IAimableStartAim, OnAimableStartAim);
        _subs.Listen(events, EventType.IThrowableStartAim, OnThrowableStartAim);
        _subs.Listen(events, EventType.StopAim, OnStopAim);
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SetCatShooting(Perk? perk) => catShooting = perk as ActivePerk;

    private void OnAimableStartAim(EventType type, Component? sender, object? param)
    {
        StopAiming();
        if (param is not IAimable perk) return;
        StartAiming(perk);
        otherPerkIsAiming = true;
    }

    private void OnThrowableStartAim(EventType type, Component? sender, object? param)
    {
        StopAiming();
        if (param is not IThrowable perk) return;
        aimForThrow = true;
        throwable = perk;
        otherPerkIsAiming = true;
    }

    private void OnStopAim(EventType type, Component? sender, object? param) => StopAiming();

    public void StopAiming()
    {
        StopAllRoutines();
        foreach (var t in allTargets)
            if (IsAlive(t) && t.Canvas is { } canvas && IsAlive(canvas)) canvas.EnabledIcon(false);
        allTargets.Clear();
        currentInsideTargets.Clear();
        alreadyInsideTargets.Clear();
        otherPerkIsAiming = false;
        aimForThrow = false;
    }

    public void StartAiming(IAimable _aimable)
    {
        aimable = _aimable;
        allTargets.Clear();
        currentInsideTargets.Clear();
        alreadyInsideTargets.Clear();
        allTargets = TargetController.FindTargetsWithTeamId(_aimable.Team).WithAllTags(_aimable.Tags);
        StartRoutine(CheckTargets());
    }

    private IEnumerator<Wait> CheckTargets()
    {
        while (true)
        {
            CheckOnce();
            yield return Wait.Seconds(checkTargetsFrequency);
        }
    }

    private void CheckOnce()
    {
        if (aimable is null) return;
        // The candidates are read afresh at each check: the hook's standing aim lasts the whole mission, and ships
        // that join the registry later (a new stage's) must be reachable by it too.
        allTargets = TargetController.FindTargetsWithTeamId(aimable.Team).WithAllTags(aimable.Tags);
        var centre = aimable.CenterPoint is { } c && IsAlive(c) ? c.Position : Vector3.Zero;
        var inside = allTargets.Where(t => IsAlive(t)).ToList().InsideCircle(centre, aimable.maxRange);
        currentInsideTargets = inside;
        foreach (var t in inside)
            if (!alreadyInsideTargets.Contains(t) && t.canAbord) Mark(t);
        foreach (var t in alreadyInsideTargets)
            if (!inside.Contains(t) && IsAlive(t) && t.Canvas is { } canvas && IsAlive(canvas)) canvas.EnabledIcon(false);
        alreadyInsideTargets = inside;
    }

    private void Mark(TargetController target)
    {
        if (target.Canvas is not { } canvas || !IsAlive(canvas))
        {
            Log.Warning("Не найден ShipCanvasController у цели! " + target.SceneObject);
            return;
        }
        if (!string.IsNullOrEmpty(aimable?.icon)) canvas.ChangeIcon(aimable!.icon);
        canvas.EnabledIcon(true);
        if (canvas.IconButton() is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnTargetClick(target));
        }
    }

    /// <summary>A candidate can be chosen while its perk's phase is open, it is in range and it can be boarded.</summary>
    public bool IsAnswerable(TargetController target) =>
        otherPerkIsAiming && !aimForThrow && aimable is not null && target.canAbord && currentInsideTargets.Contains(target);

    protected override void Update()
    {
        if (secondInit) return;
        if (Input.GetMouseButtonUp(0) && !HandleTap(Input.MousePosition)) return;
        if (!otherPerkIsAiming && catShooting is not null) catShooting.Activate();
    }

    /// <summary>One released tap; false when the tap went to a control during a point-aiming phase.</summary>
    public bool HandleTap(Vector2 screenPoint)
    {
        if (Camera.Main is not { } cam) return true;
        var ray = cam.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit)) return true;
        if (aimForThrow)
        {
            if (EventSystem.Current?.CurrentSelectedGameObject is not null) return false;
            var point = hit.Point;
            Schedule(() => throwable?.OnPointClick(point));
            return true;
        }
        // A tap answers only a candidate on offer: an ally's or a far ship's pick collider is no choice.
        if (hit.SceneObject.GetComponent<AimTargetMarker>() is not null
            && hit.Transform.Parent?.SceneObject.GetComponent<TargetController>() is { } target)
        {
            if (IsAnswerable(target)) OnTargetClick(target);
            else if (otherPerkIsAiming && !aimForThrow && aimable is not null && target.TeamID == aimable.Team && target.canAbord
                     && !currentInsideTargets.Contains(target))
                OutOfRange?.Invoke(target);
        }
        return true;
    }

    public void OnTargetClick(TargetController target) => Schedule(() => aimable?.OnTargetClick(target));

    // A ship's marker can stand over its own pick collider: one press then reaches both, and must answer once.
    private void Schedule(Action answer)
    {
        if (m_AnsweredFrame == Time.FrameCount) return;
        m_AnsweredFrame = Time.FrameCount;
        StartRoutine(Answer(answer));
    }

    private IEnumerator<Wait> Answer(Action answer)
    {
        yield return Wait.EndOfFrame;
        answer();
        yield return Wait.RealSeconds(StopDelay);
        EventManager.Instance?.PostNotification(EventType.StopAim, this);
    }
}
