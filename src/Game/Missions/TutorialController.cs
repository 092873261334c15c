using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Missions;

/// <summary>
/// Leads a new player through the tutorial's six lessons on the mission interface's root: one standing text a
/// lesson, a check every half second, and hull and crew healing while either is low so that the lesson ship never
/// sinks. The player's progress and first uses of the controls go out as "tm_" analytics.
/// </summary>
public class TutorialController : Component
{
    public const string ProgressEvent = "tm_progress";
    public const float StartDelay = 2.5f;
    public const float HealingThreshold = 45f;

    /// <summary>A lesson's text stands until the next text replaces it.</summary>
    public const float StandingSeconds = 99999f;

    public Effect? crewHealEffect;
    public Effect? baseHealingEffect;
    public float checkStateFrequency = 0.5f;

    [NotSerialized] public List<TutorialState> states = new();
    [NotSerialized] public FloatingTextManager? textManager;
    [NotSerialized] public ShipController? playerShip;
    [NotSerialized] public StatController? statC;
    [NotSerialized] public CrewController? crewC;
    [NotSerialized] public int stateIndex;
    [NotSerialized] public Dictionary<EventType, EventManager.OnEvent>? subscriptions;

    private readonly Subscriptions _subs = new();

    public TutorialState? currentState => stateIndex >= 0 && stateIndex < states.Count ? states[stateIndex] : null;

    protected override void OnEnable()
    {
        subscriptions ??= new Dictionary<EventType, EventManager.OnEvent>
        {
            [EventType.UI_PERK_SELECTED] = OnPerkSelected,
            [EventType.PERK_ACTIVATED] = OnPerkActivated,
            [EventType.MISSION_FINISHED] = OnLevelEnded,
        };
        _subs.Listen(EventManager.Instance, subscriptions);
    }

    protected override void OnDisable() => _subs.Dispose();

    protected override void Start()
    {
        MetricKeys.PostAnalyticsEvent(ProgressEvent, new Dictionary<string, object?> { ["stageNumber"] = 0 });
        textManager = FindFirstObjectByType<FloatingTextManager>();
        StartRoutine(SetUp());
    }

    private IEnumerator<Wait> SetUp()
    {
        yield return Wait.Seconds(StartDelay);
        states = new List<TutorialState>
        {
            new TutorialState_01(), new TutorialState_02(), new TutorialState_03(),
            new TutorialState_04(), new TutorialState_05(), new TutorialState_06(),
        };
        foreach (var state in states)
        {
            state.controller = this;
            state.Initialize();
        }
        currentState?.Show();
        if (FindFirstObjectByType<PlayerController>() is { } player)
        {
            playerShip = player.GetComponent<ShipController>();
            statC = player.GetComponent<StatController>();
            crewC = player.GetComponent<CrewController>();
        }
        StartRoutine(CheckStates());
    }

    private IEnumerator<Wait> CheckStates()
    {
        while (true)
        {
            if (currentState?.CheckCondition() == true) NextState();
            if (IsAlive(statC))
            {
                if (IsAlive(playerShip) && playerShip!.CurrentHealthPercent() <= HealingThreshold) Heal(baseHealingEffect);
                if (IsAlive(crewC) && crewC!.CurrentHealthPercent <= HealingThreshold) Heal(crewHealEffect);
            }
            yield return Wait.Seconds(checkStateFrequency);
        }
    }

    // A fresh copy each time: the stat owner merges it into a copy that still runs.
    private void Heal(Effect? effect)
    {
        if (effect is not null) Instantiate(effect).LinkController(statC!);
    }

    public void NextState()
    {
        currentState?.Hide();
        stateIndex++;
        currentState?.Show();
    }

    public void TutorialComplete() { }

    public void OnPerkSelected(EventType type, Component? sender, object? param)
    {
        if (PerkOf(sender, param) is FirstPersonShootingPerk) MetricKeys.PostAnalyticsEvent("tm_perk_selected");
    }

    public void OnPerkActivated(EventType type, Component? sender, object? param)
    {
        if (param is FirstPersonShootingPerk) MetricKeys.PostAnalyticsEvent("tm_fps_used");
    }

    // The perk bar's slot announces its selection; its perk is the one chosen.
    private static Perk? PerkOf(Component? sender, object? param) => param as Perk ?? (sender as IPerkSlot)?.perk;

    public void OnLevelEnded(EventType type, Component? sender, object? param) =>
        textManager?.ShowText("", TextAnimationType.startAimtext, 999999f, "");
}
