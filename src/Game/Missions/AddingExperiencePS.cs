using Broadside.Engine;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Missions;

/// <summary>
/// The payer on an award's pickup particles: each time its particles strike, it delivers their share of the award
/// (the experience bar, healing, repair, the pickup sound); the last arrival pays what is left and ends the payer.
/// </summary>
public class AddingExperiencePS : Component
{
    [NotSerialized] public UI_Game_PlayerSliders? sliders;
    [NotSerialized] public float add_count = 1f;
    [NotSerialized] public float currentCountExperience;
    [NotSerialized] public float maxCountExperience;
    [NotSerialized] public SceneObject? player;
    [NotSerialized] public Award? award;
    [NotSerialized] public ParticleEmitter? part;

    private bool m_Settled;
    private readonly Subscriptions _subs = new();

    protected override void Awake()
    {
        currentCountExperience = 0f;
        part = GetComponent<ParticleEmitter>();
        if (part is { } emitter) _subs.Add(() => emitter.Collided += OnParticleCollision, () => emitter.Collided -= OnParticleCollision);
    }

    /// <summary>
    /// Removes every payer in the scene. Healing and repair exist only as their particles' slices, so a payer of those
    /// pays what it still owes first: a window opening over the flight takes nothing from the player. The counted
    /// awards were credited in full at the chest; their payers end with a last call of nothing.
    /// </summary>
    public static void DestroyAll()
    {
        foreach (var payer in FindObjectsByType<AddingExperiencePS>(includeInactive: true))
        {
            if (!payer.m_Settled && payer.award is HealingAward or RepairAward && payer.currentCountExperience < payer.maxCountExperience && IsAlive(payer.sliders))
                payer.PayRest();
            Destroy(payer);
        }
    }

    /// <summary><paramref name="k"/> particles struck <paramref name="other"/> in one report.</summary>
    public void OnParticleCollision(SceneObject other, int k)
    {
        if (m_Settled || IsDestroyPending) return;
        float slice = add_count * k;
        if (maxCountExperience > currentCountExperience + slice && IsAlive(sliders))
        {
            currentCountExperience += slice;
            award?.CollisionAction(slice, player, SceneObject, sliders);
        }
        else if (currentCountExperience < maxCountExperience && IsAlive(sliders))
        {
            PayRest();
            Destroy(this);
        }
    }

    private void PayRest()
    {
        float rest = maxCountExperience - currentCountExperience;
        add_count = rest;
        currentCountExperience = maxCountExperience;
        m_Settled = true;
        award?.CollisionAction(rest, player, SceneObject, sliders);
    }

    // Particles that run out without reaching the ship (it sailed off, the pull was too weak) would leave the rest
    // of a healing or a repair unpaid: once the emitter is spent the payer pays what is left.
    protected override void Update()
    {
        if (m_Settled || part is null || part.HasLiveParticles) return;
        if (currentCountExperience < maxCountExperience && IsAlive(sliders)) PayRest();
        Destroy(this);
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        if (!m_Settled && currentCountExperience < maxCountExperience && IsAlive(sliders))
        {
            currentCountExperience = maxCountExperience;
            award?.CollisionAction(0f, player, SceneObject, sliders);
        }
        if (IsAlive(SceneObject)) Destroy(SceneObject);
    }
}
