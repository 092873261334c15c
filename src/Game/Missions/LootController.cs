using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Missions;

/// <summary>
/// A loot holder: an enemy ship or another target that drops a chest when it dies, with its share of the stage's
/// loot pool and its own awards, and that pays its boarding awards to the ship that wins a boarding against it.
/// Every enabled holder stands in one registry, in the order of enabling; the stage splits its pool over it and the
/// gate makes the final chest from what the holders still carry.
/// </summary>
public class LootController : Component
{
    public const string ExtraHolderMessage = "Лишний LootController на объекте! ";
    public const string NoChestTemplateMessage = "Не указан префаб для сундука в LevelController!";

    public const float ChestHeight = 1.25f;
    public const float FinalChestHeight = 0.5f;

    private static readonly List<LootController> s_lootObjects = new();
    private static EngineRuntime? s_owner;

    [NotSerialized] public List<Awards> partAwards = new();
    public List<Awards> ownAwards = new();
    public List<Awards> boardingAwards = new();
    public SceneObject? boardingRewardShip;
    [NotSerialized] public bool isCreate;

    /// <summary>Chest template of the active stage.</summary>
    public static SceneObject? templateLootbox;

    /// <summary>Final-chest template of the active stage.</summary>
    public static SceneObject? templateFinal;

    private readonly Subscriptions m_Listeners = new();

    /// <summary>The registry of enabled holders; it belongs to the running engine and starts empty with each new one.</summary>
    public static List<LootController> m_LootObjects
    {
        get
        {
            var current = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
            if (!ReferenceEquals(current, s_owner))
            {
                s_lootObjects.Clear();
                s_owner = current;
            }
            return s_lootObjects;
        }
    }

    protected override void Awake()
    {
        // The first holder of the tree stays; it removes the others (an extra one found first leaves itself out).
        var holders = SceneObject.GetComponentsInChildren<LootController>(includeInactive: true);
        if (holders.Count > 0 && !ReferenceEquals(holders[0], this)) return;
        for (int i = 1; i < holders.Count; i++)
        {
            Log.Info(ExtraHolderMessage + SceneObject);
            Destroy(holders[i]);
        }
        m_Listeners.Listen(EventManager.Instance, EventType.UPDATE_TARGET_LIST, OnCreateLoot);
    }

    protected override void OnEnable()
    {
        if (!IsDestroyPending && !m_LootObjects.Contains(this)) m_LootObjects.Add(this);
    }

    protected override void OnDisable() => m_LootObjects.Remove(this);

    protected override void OnDestroy()
    {
        m_Listeners.Dispose();
        m_LootObjects.Remove(this);
    }

    /// <summary>Adds one share of the stage's pool: to the held record of the same award class, else as a record of its own.</summary>
    public void AddPartAward(Awards part)
    {
        var same = partAwards.Find(a => Awards.SameClass(a.award, part.award));
        if (same is not null) same.count += part.count;
        else partAwards.Add(part);
    }

    public List<Awards> GetOwnAwards() => ownAwards;

    /// <summary>A won boarding that sinks the ship: the boarding awards drop in its chest, ahead of its own awards.</summary>
    public void AddBoarding()
    {
        MarkCapturedOfficers();
        ownAwards = Awards.SumListAwards(boardingAwards, ownAwards);
    }

    /// <summary>A won boarding that captures the ship: its boarding awards are credited at once, without particles or multiplier.</summary>
    public void AddingBoardingAwards(SceneObject player)
    {
        foreach (var record in boardingAwards)
        {
            if (record.award is OfficerAward { officer: { } officer }) BaseGO.CatalogueCopy(officer).isCapture = true;
            record.award?.Adding(player, record.count);
        }
    }

    private void MarkCapturedOfficers()
    {
        foreach (var record in boardingAwards)
            if (record.award is OfficerAward { officer: { } officer }) BaseGO.CatalogueCopy(officer).isCapture = true;
    }

    /// <summary>A change of the target registry: when this holder's own target has died, its chest drops once.</summary>
    public void OnCreateLoot(EventType eventType, Component? sender, object? param)
    {
        if (IsDestroyed || IsDestroyPending) return;
        var target = GetComponent<TargetController>();
        if (target is null || target.IsAlive || isCreate) return;
        isCreate = true;
        if (partAwards.Count > 0 || ownAwards.Count > 0)
            CreateLootBox(Awards.SumListAwards(partAwards, ownAwards), target.Transform.Position);
        Destroy(this);
    }

    /// <summary>What the registered holders still carry of the stage's pool.</summary>
    public static List<Awards> RemainsLoot()
    {
        var list = new List<Awards>();
        foreach (var holder in m_LootObjects) list = Awards.SumListAwards(list, holder.partAwards);
        return list;
    }

    public static void CreateLootBox(List<Awards> loot, Vector3 pos)
    {
        _ = m_LootObjects;
        if (templateLootbox is null || !IsAlive(templateLootbox))
        {
            Log.Info(NoChestTemplateMessage);
            return;
        }
        var yaw = MathEx.FromEuler(0f, GameRandom.Range(0f, 360f), 0f);
        var chest = Instantiate(templateLootbox, new Vector3(pos.X, ChestHeight, pos.Z), yaw);
        chest.GetComponentInChildren<LootboxController>(includeInactive: true)?.PlayLoot(loot);
    }

    public static void CreateFinalLoot(List<Awards> loot, Vector3 pos)
    {
        _ = m_LootObjects;
        if (templateFinal is null || !IsAlive(templateFinal))
        {
            Log.Info(NoChestTemplateMessage);
            return;
        }
        var chest = Instantiate(templateFinal, new Vector3(pos.X, FinalChestHeight, pos.Z), templateFinal.Transform.Rotation);
        chest.GetComponent<LootboxController>()?.PlayLoot(loot);
    }
}
