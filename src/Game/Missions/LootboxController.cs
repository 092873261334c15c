using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

/// <summary>
/// A loot chest on the water: after its opening delay it credits every record to the player's ship at once and
/// sends each award that has a pickup template as a burst of pickup particles, whose payer delivers the award's
/// per-hit effect in slices as the particles arrive.
/// </summary>
public class LootboxController : Component
{
    public float timeOpening;
    public float timeAction;
    public float timeClosure;
    public Transform? posPS;

    // Payouts running now: the stage gate holds the level-up window back until the last one has finished acting,
    // so that one chest finishing early does not cut short another chest's particles.
    private static int s_running;
    private static EngineRuntime? s_owner;
    private bool m_Counted;

    /// <summary>True while any chest's payout runs (from its start until its action wait is over).</summary>
    public static bool addingStatus => RunningPayouts > 0;

    /// <summary>The number of chests paying out now.</summary>
    public static int RunningPayouts
    {
        get
        {
            var current = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
            if (!ReferenceEquals(current, s_owner))
            {
                s_running = 0;
                s_owner = current;
            }
            return s_running;
        }
    }

    /// <summary>Starts the payout of a fresh list (its counts are changed by the multiplier).</summary>
    public void PlayLoot(List<Awards> loot)
    {
        SetCounted(true);
        StartRoutine(ParticleGeneration(loot));
    }

    private void SetCounted(bool on)
    {
        if (m_Counted == on) return;
        _ = RunningPayouts;
        m_Counted = on;
        s_running += on ? 1 : -1;
    }

    // A chest removed while it pays (stage switched off, scene unloaded) no longer holds the gate.
    protected override void OnDestroy() => SetCounted(false);

    protected override void OnDisable() => SetCounted(false);

    private IEnumerator<Wait> ParticleGeneration(List<Awards> loot)
    {
        SetCounted(true);
        yield return Wait.Seconds(timeOpening);
        foreach (var record in loot)
        {
            var followed = CameraController.Instance?.player;
            if (!IsAlive(followed))
            {
                SetCounted(false);
                Destroy(SceneObject);
                yield break;
            }
            var ship = followed!.SceneObject;
            var award = record.award;
            if (award is null) continue;
            record.CalcMultiplier(award.Multiplier(ship));
            var template = award.GetPS();
            if (template is null || !IsAlive(template))
            {
                award.Adding(ship, record.count);
                continue;
            }
            SendParticles(record, template, ship);
            award.Adding(ship, record.count);
        }
        yield return Wait.Seconds(timeAction);
        SetCounted(false);
        yield return Wait.Seconds(timeClosure);
        Destroy(SceneObject);
    }

    private void SendParticles(Awards record, SceneObject template, SceneObject ship)
    {
        var award = record.award!;
        var instance = Instantiate(template);
        instance.Transform.Position = (posPS ?? Transform).Position;
        int n = ParticleCount(record.count, award.GetStackCount());
        var ps = instance.GetComponent<ParticleEmitter>();
        if (ps is not null)
        {
            if (ps.bursts.Count == 0) ps.bursts.Add(new ParticleBurst());
            var burst = ps.bursts[0];
            burst.time = 0f;
            burst.count = 1;
            burst.cycles = n;
            burst.repeatInterval = n > 0 ? ps.duration / n : ps.duration;
        }
        if (n > 0 && instance.GetComponent<AddingExperiencePS>() is { } payer && ship.GetComponent<ShipController>() is { } hull)
        {
            payer.add_count = record.count / (float)n;
            payer.maxCountExperience = record.count;
            payer.sliders = hull.playerCanvas;
            payer.player = ship;
            payer.award = award;
        }
        ps?.Play();
    }

    /// <summary>
    /// Particles for a count: one per stack, at least one for any positive count (a count below its stack, or a
    /// stack authored below 1, still sends its award on its way).
    /// </summary>
    public static int ParticleCount(int count, int stackCount)
    {
        if (count <= 0) return 0;
        return Math.Max(1, count / Math.Max(1, stackCount));
    }
}
