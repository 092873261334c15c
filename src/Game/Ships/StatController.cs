/*
 * Gives a ship its own copy of the stat sheet and keeps the perks and effects on it acting. Awake
 * clones and recalculates the sheet, then starts a repeating tick that re-applies whatever stands
 * in the perk and effect lists. ReInitAllPerks empties the perk lists and links a fresh merged set
 * from the crew; destruction unlinks the perks too. A separate routine, started and stopped by its
 * own calls, takes the automatic auras in turn.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;

namespace Broadside.Game.Ships;

/// <summary>
/// The stat owner of one ship: its copy of the stat sheet, its crew skills, its linked perks and effects, the 0.5 s
/// tick, the perk re-initialisation from the crew, the aura rotation and the stage start and finish perks.
/// </summary>
public class StatController : Component
{
    public SkillInfo skill;
    public StatContainer stat = null!;
    public float timeChangeAuras = 30f;
    [NotSerialized] public List<Perk> perks = new();
    [NotSerialized] public List<Effect> effects = new();
    [NotSerialized] public List<Perk> passive_Perks = new();
    [NotSerialized] public List<Perk> active_Perks = new();
    public float blowDamage = 30f;
    public float applyTimeOut = 0.5f;
    private Routine? applyRoutine;
    private float additionalCoinsMultiplier;
    private InitPerksStatus initPerksStatus = InitPerksStatus.none;
    [NotSerialized] public List<AutomaticAura> auras = new();
    private Routine? aurasRoutine;
    private int index_CurrentAura;

    protected override void Awake()
    {
        if (stat is null)
        {
            Log.Error($"StatController on \"{Name}\" has no stat sheet");
            stat = new StatContainer();
        }
        stat = stat.Clone();
        // Set before recalc, which finds the skills, perks and effects through the sheet's
        // controller.
        stat.controller = this;
        stat.recalc();
        initPerksStatus = InitPerksStatus.none;
        applyRoutine = StartRoutine(Tick());
    }

    // A fleet's ship is made and switched off at once before its crew boards, which ends the tick begun at its
    // creation: it begins again when the ship is switched on, or no perk or effect of the ship would ever act.
    protected override void OnEnable()
    {
        // A null or still running routine is left alone, so the ship does not get a second tick.
        if (applyRoutine is { IsDone: true }) applyRoutine = StartRoutine(Tick());
    }

    protected override void OnDestroy() => ClearAllPerks();

    private IEnumerator<Wait> Tick()
    {
        while (true)
        {
            yield return Wait.Seconds(applyTimeOut);
            // Walks a copy, so the list may change while perks act; a perk added meanwhile waits
            // for the next tick.
            foreach (var p in perks.ToArray()) p.ReApply();
            foreach (var e in effects.ToArray()) e.ReApply();
        }
    }

    public InitPerksStatus GetInitPerksStatus() => initPerksStatus;

    /// <summary>Rebuilds the ship's perks from its crew: clear, clone every member's perks, merge, link.</summary>
    public void ReInitAllPerks()
    {
        initPerksStatus = InitPerksStatus.in_process;
        ClearAllPerks();
        var crew = GetComponent<CrewController>();
        if (crew is null) return;

        var gathered = new List<Perk>();
        var members = new List<OfficerBase>();
        members.AddRange(crew.officers.Where(o => o is not null));
        if (crew.captain is not null) members.Add(crew.captain);
        foreach (var member in members)
            foreach (var p in member.perks)
                if (p is not null) gathered.Add(p.Clone());

        var merged = new List<Perk>();
        foreach (var p in gathered)
        {
            bool absorbed = false;
            // Collapse gives null when two perks do not combine; otherwise its result, the same
            // object or a new one, takes the listed perk's place. With A1, B, A2, where only the
            // two A's combine, the list ends as the combined A, then B.
            for (int i = 0; i < merged.Count; i++)
            {
                var r = merged[i].Collapse(p);
                if (r is null) continue;
                if (!ReferenceEquals(r, merged[i])) merged[i] = r;
                absorbed = true;
                break;
            }
            if (!absorbed) merged.Add(p);
        }
        foreach (var p in merged) p.LinkController(this);

        var camera = CameraController.Instance;
        if (IsAlive(camera) && camera!.player is not null && ReferenceEquals(camera.player, Transform))
            MissionHud.Current?.UpdatePerksPanel();
        initPerksStatus = InitPerksStatus.end_init;
    }

    public void ClearAllPerks()
    {
        // Walks a copy because unlinking is expected to take the perk off the lists. A perk that
        // throws does not stop the rest, and any still listed are logged and then dropped by the
        // clears below.
        foreach (var p in perks.ToArray())
        {
            try
            {
                p.UnLinkController();
            }
            catch (Exception)
            {
                Log.Error("!!! Ошибка отключения перка - " + p.Name + "!!!");
            }
        }
        if (perks.Count > 0) Log.Error("Не отписался какойто перк!!!");
        if (passive_Perks.Count > 0) Log.Error("Не отписался какойто пассивный перк!!!");
        if (active_Perks.Count > 0) Log.Error("Не отписался какойто активный перк!!!");
        perks.Clear();
        passive_Perks.Clear();
        active_Perks.Clear();
    }

    /// <summary>
    /// Call StopChangeAuras before starting again, as only the latest routine is remembered. With
    /// no auras listed nothing starts, and adding one later does not start it.
    /// </summary>
    public void StartChangeAuras()
    {
        index_CurrentAura = 0;
        if (auras.Count > 0) aurasRoutine = StartRoutine(ChangeAuras());
    }

    public void StopChangeAuras()
    {
        if (aurasRoutine is not null) StopRoutine(aurasRoutine);
        aurasRoutine = null;
    }

    private IEnumerator<Wait> ChangeAuras()
    {
        while (true)
        {
            if (auras.Count > 0)
            {
                // The index moves before use, so three auras run in the order 1, 2, 0. Each turn
                // lasts the longer of active time plus 1 s and an equal share of timeChangeAuras:
                // with 30 / 3 = 10 s, an active time of 5 waits 10 s and one of 12 waits 13 s.
                index_CurrentAura = (index_CurrentAura + 1) % auras.Count;
                var aura = auras[index_CurrentAura];
                aura.Activate();
                yield return Wait.Seconds(Math.Max(aura.activeTime + 1f, timeChangeAuras / auras.Count));
            }
            else
            {
                yield return Wait.Seconds(timeChangeAuras);
            }
        }
    }

    public void ActivateStartingPerks() => ActivateByType(ActionType.Starting);

    public void ActivateFinishPerks() => ActivateByType(ActionType.Finish);

    private void ActivateByType(ActionType type)
    {
        foreach (var p in perks.ToArray())
            if (p is ActivePerk ap && ap.actionType == type) ap.Activate();
    }

    /// <summary>
    /// Sets the base, so the value outlasts later recalcs and still takes the skill term: 4 with
    /// navigation 500 gives 6 before perks, effects and clamp.
    /// </summary>
    public void setSpeed(float speed)
    {
        stat.speed.base_v = speed;
        stat.recalc();
    }

    public void setSpeedRotation(float speed)
    {
        stat.speedRotation.base_v = speed;
        stat.recalc();
    }

    public void setAdditionalCoinsMultiplier(float multiplier) => additionalCoinsMultiplier = multiplier;

    public float GetAdditionalCoinsMultiplier() => additionalCoinsMultiplier;
}
