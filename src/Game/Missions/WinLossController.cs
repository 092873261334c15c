/*
 * Decides when a stage is won or lost and tells the LevelController on the same object.
 * OnLevelStarted swaps the configured triggers for linked copies, then starts two independent
 * routines: one for the loss and win groups, one for the default loss. Either result goes through
 * Winning or Loss, which end the group polling but leave the default loss routine alone. Disabling
 * the component stops both.
 */
using Broadside.Engine;

namespace Broadside.Game.Missions;

/// <summary>
/// The stage's judge: polls copies of its conditions once per <see cref="applyTimeOut"/> — loss groups before win
/// groups, every condition of a group must hold — and a default loss on its own, which goes on after a win until
/// the stage is left.
/// </summary>
public class WinLossController : Component
{
    public const string NoDefaultLossMessage = "В ситуации не указан проигрышный триггер по умолчанию! : WinLossController -> DefaultLossTrigger";

    public WinLossTrigger? DefaultLossTrigger;
    public List<ListWLTriggers> listTriggersWin = new();
    public List<ListWLTriggers> listTriggersLoss = new();
    public float applyTimeOut = 1f;
    [NotSerialized] public LevelController? m_LinkedLevelController;
    private Routine? m_GroupPolling;
    private Routine? m_DefaultLossPolling;

    protected override void Awake() => m_LinkedLevelController = GetComponent<LevelController>();

    protected override void OnDisable()
    {
        StopRoutine(m_GroupPolling);
        StopRoutine(m_DefaultLossPolling);
        m_GroupPolling = m_DefaultLossPolling = null;
    }

    /// <summary>Links fresh copies of the conditions and starts both polls.</summary>
    public void OnLevelStarted()
    {
        // The copy replaces the configured trigger in the field, so linking and polling touch only
        // the copy. It must be linked before its routine starts.
        if (DefaultLossTrigger is not null)
        {
            DefaultLossTrigger = Instantiate(DefaultLossTrigger);
            DefaultLossTrigger.LinkController(this);
            m_DefaultLossPolling = StartRoutine(DefaultLossPolling());
        }
        else
        {
            Log.Info(NoDefaultLossMessage);
        }
        LinkCopies(listTriggersWin);
        LinkCopies(listTriggersLoss);
        m_GroupPolling = StartRoutine(GroupPolling());
    }

    private void LinkCopies(List<ListWLTriggers> groups)
    {
        foreach (var group in groups)
        {
            // Goes by index because each entry is overwritten in the list with its copy; null
            // entries stay null.
            for (int i = 0; i < group.triggers.Count; i++)
            {
                if (group.triggers[i] is null) continue;
                var copy = Instantiate(group.triggers[i]);
                group.triggers[i] = copy;
                copy.LinkController(this);
            }
        }
    }

    /// <summary>
    /// One null entry keeps the whole group from holding, while a group with no entries holds at
    /// once.
    /// </summary>
    private static bool Holds(ListWLTriggers group)
    {
        foreach (var t in group.triggers)
            if (t is null || !t.isTrue()) return false;
        return true;
    }

    private IEnumerator<Wait> GroupPolling()
    {
        while (true)
        {
            // Waiting comes first, so nothing is judged at the moment the stage starts; with the
            // default of 1 the first check comes a second later.
            yield return Wait.Seconds(applyTimeOut);
            // One group is enough for a result. If a loss group and a win group hold in the same
            // poll, the loss is reported and the win groups are not looked at.
            foreach (var group in listTriggersLoss)
            {
                if (!Holds(group)) continue;
                Loss();
                yield break;
            }
            foreach (var group in listTriggersWin)
            {
                if (!Holds(group)) continue;
                Winning();
                yield break;
            }
        }
    }

    private IEnumerator<Wait> DefaultLossPolling()
    {
        while (true)
        {
            yield return Wait.Seconds(applyTimeOut);
            if (DefaultLossTrigger is not null && DefaultLossTrigger.isTrue())
            {
                // This routine is about to end by itself, so its handle is dropped before Loss
                // hands control to the level controller.
                m_DefaultLossPolling = null;
                Loss();
                yield break;
            }
        }
    }

    public void Winning()
    {
        // Stops only the group routine, so no second group result can follow, yet the default loss
        // can still fail the stage after a win.
        StopGroupPolling();
        m_LinkedLevelController?.OnLevelWin();
    }

    public void Loss()
    {
        StopGroupPolling();
        m_LinkedLevelController?.OnLevelFail();
    }

    private void StopGroupPolling()
    {
        // The handle is null before the stage starts and after an earlier result, so repeated
        // calls do nothing.
        if (m_GroupPolling is not null) StopRoutine(m_GroupPolling);
        m_GroupPolling = null;
    }
}
