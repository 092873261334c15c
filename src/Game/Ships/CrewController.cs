/*
 * Turns a ship's captain and officers into one pool of health, damage and skills. Awake prepares
 * the members, then OnEnable initialises them, hands the merged skills to the StatController and
 * starts the wait that ends in the perk rebuild. Hits at sea and in boarding both draw a few
 * members, split the damage among them and push the new total to the connected health bars. The
 * draw list is shared between hits, and a flag marks it busy while damage is dealt.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Ships;

/// <summary>
/// The crew of one ship: a captain and officers. Forms the crew health, takes crew damage at sea and in boarding
/// fights, gives the boarding strength, writes the crew's skills into the stat owner and, once the ship is ready,
/// has it build the ship's perks.
/// </summary>
public class CrewController : Component, IHittable
{
    public OfficerBase? captain;
    /// <summary>
    /// Must hold no nulls when isTemplate is off: only the copying in Awake filters them out, and
    /// the loops below do not check.
    /// </summary>
    public List<OfficerBase> officers = new();
    [Serialized] private int maxNumbersOfTakenDamage = 3;
    [Serialized] private float randomDispersion = 0.3f;
    private StatController? statController;
    private ShipCanvasController? canvas;
    private UI_Game_PlayerSliders? playerCanvas;
    public bool isTemplate = true;

    protected override void Awake()
    {
        statController = GetComponent<StatController>();
        // Without the copies, damage would be written into the very objects assigned to the
        // fields.
        if (!isTemplate) return;
        if (captain is not null) captain = captain.CloneAtFullHealth();
        officers = officers.Where(o => o is not null).Select(o => o.CloneAtFullHealth()).ToList();
    }

    protected override void OnEnable()
    {
        // With no captain the officers stay uninitialised, no skills are written and the perk
        // rebuild is not started.
        if (captain is null) return;
        captain.Initialize();
        foreach (var o in officers) o.Initialize();
        if (!IsAlive(statController)) return;
        var skills = captain.skills;
        foreach (var o in officers) skills.MaxSkill(o.skills);
        statController!.skill = skills;
        StartRoutine(WaitForReadiness());
    }

    private IEnumerator<Wait> WaitForReadiness()
    {
        // The waits have no time limit: perks stay unbuilt until the ship has a ShootController
        // and a live camera controller has a live player.
        yield return Wait.Seconds(0.5);
        while (GetComponent<ShootController>() is null) yield return Wait.Seconds(0.1);
        while (!IsAlive(CameraController.Instance)) yield return Wait.Seconds(0.1);
        while (CameraController.Instance is not { } cam || !IsAlive(cam.player)) yield return Wait.Seconds(0.1);
        statController?.ReInitAllPerks();
    }

    public void Hit(IBangInitiator bang) => DamageCrewOnSea(bang.crewDmg);

    // Every hit draws the members it hurts: the draw reuses one list unless a member's damage draws again meanwhile.
    private List<OfficerBase> GetRandomOfficers(int maxOfficers, bool needCaptain)
    {
        var list = m_DrawInUse ? new List<OfficerBase>() : m_Draw;
        list.Clear();
        if (maxOfficers == 0) return list;
        foreach (var o in officers)
            if (o.currentHP > 0f) list.Add(o);
        // Added last, the captain cannot be drawn out, because the removal index stops at Count -
        // 2. With five living officers and a limit of 3, three of the six entries go, all of them
        // officers.
        if (needCaptain && captain is not null) list.Add(captain);
        while (list.Count > maxOfficers) list.RemoveAt(GameRandom.RangeInclusive(0, list.Count - 2));
        return list;
    }

    private readonly List<OfficerBase> m_Draw = new();
    private ComponentLookup<ShipController> m_Hull;
    /// <summary>
    /// True while damage is going to the members in m_Draw; a draw made meanwhile gets a list of
    /// its own instead of clearing the one being walked.
    /// </summary>
    private bool m_DrawInUse;

    /// <summary>
    /// Reads whichever stat the caller picks, the boarding bonus included. Without a live
    /// StatController it gives 0: full damage and no bonus.
    /// </summary>
    private float Resistance(Func<StatContainer, Stat> pick) => IsAlive(statController) ? pick(statController!.stat).calc_v : 0f;

    /// <summary>Crew damage at sea; a negative amount heals. Nothing changes during a boarding fight.</summary>
    public void DamageCrewOnSea(float totalDmg)
    {
        if (m_Hull.Get(SceneObject) is { IsOnBoarding: true }) return;
        float r = Resistance(s => s.resistCrew);
        var members = GetRandomOfficers(maxNumbersOfTakenDamage, true);
        bool owns = ReferenceEquals(members, m_Draw);
        if (owns) m_DrawInUse = true;
        try
        {
            float remaining = (1f - r) * totalDmg;
            // Walks from the back, so a drawn captain comes first. The last member takes the exact
            // rest, which keeps the sum right whatever the random factors. With 27 for three
            // members and a first factor of 1.2, the share of 9 becomes 10.8 and leaves 16.2; the
            // next share is 8.1 times its own factor.
            for (int k = members.Count; k >= 1; k--)
            {
                float share = remaining / k;
                if (k != 1) share *= 1f + GameRandom.Range(-randomDispersion, randomDispersion);
                members[k - 1].GetDamageOnSea(share);
                remaining -= share;
            }
        }
        finally
        {
            // Cleared even when a member's damage throws; otherwise later draws would each
            // allocate a new list.
            if (owns) m_DrawInUse = false;
        }
        UpdateCanvas();
    }

    public void DamageCrewOnBoarding(float totalDmg)
    {
        float r = Resistance(s => s.resistBoarding);
        var members = GetRandomOfficers(maxNumbersOfTakenDamage, false);
        // The captain is hurt in boarding only when the draw is empty: no officer is alive, or the
        // limit is 0.
        if (members.Count == 0 && captain is not null) members.Add(captain);
        bool owns = ReferenceEquals(members, m_Draw);
        if (owns) m_DrawInUse = true;
        try
        {
            float remaining = (1f - r) * totalDmg;
            for (int k = members.Count; k >= 1; k--)
            {
                float share = k == 1 ? remaining : remaining / k * (1f + GameRandom.Range(-randomDispersion, randomDispersion));
                members[k - 1].GetDamageOnBoarding(share);
                remaining -= share;
            }
        }
        finally
        {
            if (owns) m_DrawInUse = false;
        }
        UpdateCanvas();
    }

    public void DamageCrewOnShipDead()
    {
        captain?.SetCurrentHP(0f);
        foreach (var o in officers) o.SetCurrentHP(0f);
    }

    /// <summary>(Living officers' damage + the captain's) × (1 + the boarding bonus).</summary>
    public float TotalDamageOfOfficers()
    {
        float sum = officers.Where(o => o.currentHP > 0f).Sum(o => o.damage) + (captain?.damage ?? 0f);
        return sum * (1f + Resistance(s => s.boardingDamageBonus));
    }

    /// <summary>
    /// The captain alone decides; living officers do not keep the crew alive.
    /// </summary>
    public bool IsAlive() => captain is not null && captain.currentHP > 0f;

    public void FullHeal()
    {
        captain?.FullHeal();
        foreach (var o in officers) o.FullHeal();
        UpdateCanvas();
    }

    public float TotalHP()
    {
        // Summed as the sequence sum sums floats (in double), so that the bars read exactly as they always have.
        double sum = 0;
        foreach (var o in officers)
            if (o.currentHP > 0f) sum += o.currentHP;
        return (float)sum + (captain?.currentHP ?? 0f);
    }

    public float TotalMaxHP() => officers.Sum(o => o.maxHP) + (captain?.maxHP ?? 0f);

    public float CurrentHealthPercent
    {
        get
        {
            // Fallen officers still count in the maximum. A captain at 100 of 100 with officers at
            // 50 of 50 and 0 of 50 gives 150 / 200, so 75. The zero check avoids dividing by zero
            // for an empty crew.
            float max = TotalMaxHP();
            return max == 0f ? 0f : TotalHP() / max * 100f;
        }
    }

    public void ConnectCanvas(ShipCanvasController canvasController)
    {
        canvas = canvasController;
        // Sent at once, since the bar would otherwise wait for the next damage or heal.
        canvas.SetCrewHP(TotalHP());
    }

    public void ConnectPlayerCanvas(UI_Game_PlayerSliders sliders)
    {
        playerCanvas = sliders;
        playerCanvas.SetCrewHP(TotalHP());
    }

    public void UpdateCanvas()
    {
        if (IsAlive(canvas)) canvas!.SetCrewHP(TotalHP());
        if (IsAlive(playerCanvas)) playerCanvas!.SetCrewHP(TotalHP());
    }
}
