using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

/// <summary>Kinds of arrival at a finish point.</summary>
public enum RegisteredObjects
{
    None = 0,
    Player = 1,
    Ally = 2,
    Enemy = 3,
}

/// <summary>A win or loss condition; every stage activation works on copies, the asset itself never changes.</summary>
public class WinLossTrigger : DataAsset
{
    [NotSerialized] public WinLossController? controller;

    public virtual void LinkController(WinLossController controller) => this.controller = controller;

    public virtual bool isTrue() => false;
}

/// <summary>One AND group of conditions.</summary>
public class ListWLTriggers
{
    public List<WinLossTrigger> triggers = new();
}

/// <summary>Holds when no target of team <see cref="TargetController.Team.Enemy"/> is left; the easier team does not count.</summary>
public class KillAll : WinLossTrigger
{
    public override bool isTrue() => TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy).Count == 0;
}

/// <summary>Holds when no target of a team carries all the listed tags, or, with <see cref="killPlayer"/>, when the player's ship is gone.</summary>
public class KillSpecific : WinLossTrigger
{
    public List<TargetController.Tag> tags = new();
    public TargetController.Team team_target = TargetController.Team.Enemy;
    public bool killPlayer;

    public override bool isTrue()
    {
        if (killPlayer)
            return !TargetController.FindTargetsWithTeamId(TargetController.Team.Player).Any(t => IsAlive(t) && t.GetComponent<PlayerController>() is not null);
        return TargetController.FindTargetsWithTeamId(team_target).WithAllTags(tags).Count == 0;
    }
}

/// <summary>Holds once its countdown from <see cref="time"/> seconds has run out; any stage's verdict stops the countdown.</summary>
public class TimeOut : WinLossTrigger
{
    public float time;
    [NotSerialized] public bool result;

    /// <summary>Seconds left, as last shown.</summary>
    [NotSerialized] public float remaining;

    private Routine? m_Countdown;
    private readonly Subscriptions m_Listeners = new();

    public override void LinkController(WinLossController controller)
    {
        result = false;
        base.LinkController(controller);
        m_Listeners.Listen(EventManager.Instance, StopTimer, EventType.LEVEL_WIN, EventType.LEVEL_FAIL);
        m_Countdown = controller.StartRoutine(Countdown());
    }

    private IEnumerator<Wait> Countdown()
    {
        // The countdown is shown by the mission interface's floating texts, once a second.
        var hud = MissionHud.Current;
        remaining = time;
        while (remaining > 0f)
        {
            yield return Wait.Seconds(1);
            remaining -= 1f;
            if (hud.IsAlive()) hud!.ViewTimer(remaining);
        }
        result = true;
        m_Countdown = null;
        m_Listeners.Dispose();
    }

    /// <summary>Any stage's win or loss ends the countdown; the listeners go with it, so none is left on the bus.</summary>
    public void StopTimer(EventType eventType, Component? sender, object? parameter)
    {
        if (m_Countdown is not null) controller?.StopRoutine(m_Countdown);
        m_Countdown = null;
        m_Listeners.Dispose();
    }

    public override bool isTrue() => result;
}

/// <summary>Holds when the <see cref="finisher"/> kind has reached the stage's finish point (with <see cref="first"/>: reached it first).</summary>
public class ComeFirstToPosition : WinLossTrigger
{
    public const string NoFinishMessage = "Не указан префаб точки финиша или отсутствует FinishPointController!";

    public RegisteredObjects finisher = RegisteredObjects.Player;
    public bool first;
    [NotSerialized] public FinishPointController? fp_controller;

    public override void LinkController(WinLossController controller)
    {
        base.LinkController(controller);
        fp_controller = controller.GetComponentInChildren<FinishPointController>(includeInactive: true);
    }

    public override bool isTrue()
    {
        if (fp_controller is null || !IsAlive(fp_controller))
        {
            Log.Info(NoFinishMessage);
            return false;
        }
        if (first) return fp_controller.First() is not null && fp_controller.RO_First() == finisher;
        return fp_controller.Last() is not null && fp_controller.isRegistered(finisher);
    }
}
