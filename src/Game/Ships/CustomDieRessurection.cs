using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Perks;

namespace Broadside.Game.Ships;

/// <summary>
/// A boss's death that is not the end: where it went down, after a pause, its next phase is summoned through the
/// ally-summon perk, while the perk's own sinking takes the dying ship away a second after the next phase came.
/// </summary>
public class CustomDieRessurection : CustomDie
{
    public CallOfAllyPerk? callOfAllyPerk;
    public float nextPhaseDelay;

    // The asset is shared by every boss that names it: each boss works with a copy of its own, so that one boss's
    // summons, uses and cooldown are never another's.
    [NotSerialized] private CallOfAllyPerk? m_Perk;

    /// <summary>The copy this boss summons with (none before its death).</summary>
    public CallOfAllyPerk? Perk => m_Perk;

    public override void SetController(StatController? controller)
    {
        if (callOfAllyPerk is null) return;
        m_Perk ??= (CallOfAllyPerk)callOfAllyPerk.Clone();
        if (controller is not null && IsAlive(controller) && !m_Perk.isLinked) m_Perk.LinkController(controller);
    }

    public override void Die()
    {
        var at = Transform.Position;
        if (m_Perk is null)
        {
            Log.Error($"{SceneObject.Name}: the resurrection has no summoning perk; the ship is removed");
            Destroy(SceneObject);
            return;
        }
        CallOfAllyPerk.RootHost.StartRoutine(NextPhase(m_Perk, at, nextPhaseDelay));
        m_Perk.ExternalDestroy(SceneObject, nextPhaseDelay + 1f);
    }

    // The dying ship is still sinking then (it goes a second after), so the next phase takes its side.
    private static IEnumerator<Wait> NextPhase(CallOfAllyPerk perk, Vector3 at, float delay)
    {
        yield return Wait.Seconds(delay);
        perk.OnPointClick(at);
    }
}
