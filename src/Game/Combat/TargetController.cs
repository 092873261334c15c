using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Combat;

/// <summary>
/// Anything that can be shot at, aimed at or counted as an enemy. Registers itself by team on its first frame in
/// one process-wide registry and leaves it when it sinks or is destroyed. The player's team fights both enemy
/// teams; the two enemy teams never fight each other.
/// </summary>
public class TargetController : TrackingObject
{
    public enum Team
    {
        Player = 0,
        Enemy = 1,
        Enemy_Easier = 2,
    }

    public new enum Tag
    {
        Ship = 0,
        Tower = 1,
        Boss = 2,
    }

    /// <summary>
    /// The registry: teams in the order of their first registration (the map keeps that order itself, so nothing
    /// beside it can go stale), targets in registration order.
    /// </summary>
    public static OrderedDictionary<Team, TargetList>? m_TargetObjects;

    public List<Transform> targets = new();
    public Team TeamID;
    public List<Tag> Tags = new();
    public bool canAbord = true;
    [NotSerialized] private bool _isAlive = true;

    /// <summary>Whether the target still counts; every change counts in <see cref="LifeVersion"/>.</summary>
    public new bool IsAlive
    {
        get => _isAlive;
        set
        {
            if (_isAlive == value) return;
            _isAlive = value;
            LifeVersion++;
        }
    }

    /// <summary>Counts the changes of any target's <see cref="IsAlive"/>, so that a copy of the flags knows it is stale.</summary>
    public static long LifeVersion { get; private set; }

    public ShipCanvasController? Canvas { get; set; }

    private ComponentLookup<ShootController> _shooter;

    /// <summary>The object's broadside, if it has one (looked up again only once its components changed).</summary>
    internal ShootController? Shooter => _shooter.Get(SceneObject);

    protected override void Awake() => Init();

    protected override void OnEnable() => IsTrackingEnabled = true;

    protected override void OnDisable() => IsTrackingEnabled = false;

    protected override void Start()
    {
        if (targets.Count == 0) targets.Add(Transform);
        AddNewTargetObject();
    }

    protected override void OnDestroy()
    {
        if (m_TargetObjects is not null && m_TargetObjects.TryGetValue(TeamID, out var list) && list.Remove(this)) ReleaseGridIfEmpty();
        DestroyTracking();
    }

    // Once the last target has left (the battle's scene is gone), the scan's grid lets go of what it held.
    private static void ReleaseGridIfEmpty()
    {
        if (m_TargetObjects is not null)
            foreach (var (_, list) in m_TargetObjects)
                if (list.Count > 0) return;
        TargetGrid.Release();
    }

    public void AddNewTargetObject()
    {
        // The broadside scan keeps the targets' positions in a grid while none of them moves.
        Transform.WatchPose();
        m_TargetObjects ??= new OrderedDictionary<Team, TargetList>();
        if (m_TargetObjects.TryGetValue(TeamID, out var list))
        {
            list.Add(this);
            return;
        }
        list = new TargetList();
        list.Add(this);
        m_TargetObjects.Add(TeamID, list);
        EventManager.Instance?.PostNotification(EventType.UPDATE_TARGET_LIST, this);
    }

    /// <summary>Takes the target out of its team's list: it no longer counts. False when it was not listed.</summary>
    public static bool RemoveController(Team team, TargetController target)
    {
        if (m_TargetObjects is null || !m_TargetObjects.TryGetValue(team, out var list) || !list.Remove(target)) return false;
        target.IsAlive = false;
        EventManager.Instance?.PostNotification(EventType.UPDATE_TARGET_LIST, target);
        ReleaseGridIfEmpty();
        return true;
    }

    /// <summary>
    /// The registry's own live list of the team (read only); a new empty list when the team has none. A walk over it
    /// may register and remove targets.
    /// </summary>
    public static TargetList FindTargetsWithTeamId(Team team) =>
        m_TargetObjects is not null && m_TargetObjects.TryGetValue(team, out var list) ? list : new TargetList();

    /// <summary>The targets of every team hostile to the given one, team by team in registration order.</summary>
    public static List<TargetController> FindTargetsExeptTeamId(Team team)
    {
        var result = new List<TargetController>();
        if (m_TargetObjects is null) return result;
        foreach (var (t, list) in m_TargetObjects)
        {
            if (t == team) continue;
            if (team == Team.Enemy && t == Team.Enemy_Easier) continue;
            if (team == Team.Enemy_Easier && t == Team.Enemy) continue;
            result.AddRange(list);
        }
        return result;
    }

    public static List<TargetController> FindAllTargets()
    {
        var result = new List<TargetController>();
        if (m_TargetObjects is null) return result;
        foreach (var (_, list) in m_TargetObjects) result.AddRange(list);
        return result;
    }

    /// <summary>Whether two teams fight each other.</summary>
    public static bool AreHostile(Team a, Team b) => a != b && (a == Team.Player || b == Team.Player);

    /// <summary>Empties the registry (a new game in the same process, and tests).</summary>
    public static void ResetRegistry()
    {
        m_TargetObjects = null;
        TrackingObjects.Clear();
        TargetGrid.Release();
    }
}

/// <summary>Filters of target lists; each keeps the input order and gives a new list.</summary>
public static class TargetControllerExtensions
{
    public static List<TargetController> WithAnyTag(this IEnumerable<TargetController> list, IReadOnlyCollection<TargetController.Tag> tags) =>
        list.Where(t => t.Tags.Any(tags.Contains)).ToList();

    public static List<TargetController> WithAllTags(this IEnumerable<TargetController> list, IReadOnlyCollection<TargetController.Tag> tags) =>
        list.Where(t => t.Tags.Distinct().Count(tags.Contains) == tags.Count).ToList();

    public static List<TargetController> WithOneTag(this IEnumerable<TargetController> list, TargetController.Tag tag) =>
        list.Where(t => t.Tags.Contains(tag)).ToList();

    public static List<TargetController> ExcludeTeam(this IEnumerable<TargetController> list, TargetController.Team team) =>
        list.Where(t => t.TeamID != team).ToList();

    public static List<T> InsideCircle<T>(this IEnumerable<T> list, System.Numerics.Vector3 centre, float radius) where T : Component =>
        list.Where(t => Extensions.IsInsideCircle(t.Transform.Position, centre, radius)).ToList();
}
