/*
 * Runs the switch-on cycle that perks share: a request is checked against canActivate, a use is
 * counted, PERK_ACTIVATED is posted, and routines on the controller end the active time and the
 * cooldown. Activate and DeActivate only pick the branch for cooldownType. The Base branch runs
 * two independent timers, while the Accumulative one moves timeSpent up in Drain and down in
 * Refill. Routine handles are kept so that a later call or the unlinking can stop what still runs.
 * EventPerk ties a bus listener to the link.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

public enum CooldownType
{
    Base = 0,
    Accumulative = 1,
}

/// <summary>
/// A perk that is switched on: uses, an active time and a cooldown that either runs from the activation (Base) or
/// refills a gauge in real time (Accumulative). Timers run on the ship's stat owner and end with the ship.
/// </summary>
public abstract class ActivePerk : Perk
{
    public CooldownType cooldownType;
    /// <summary>
    /// Uses left, tested only against 0 and only for Base: 2 goes to 1, then 0, and blocks, while
    /// -1 goes to -2, -3 and so never runs out.
    /// </summary>
    public float activateCount = -1f;
    /// <summary>
    /// In seconds. With 0 an activation counts and posts its event but does not set isActive; a
    /// Base perk with a negative value stays active until DeActivate is called.
    /// </summary>
    public float activeTime;
    public float cooldownTime;
    [NotSerialized] public bool inCooldown;
    [NotSerialized] public bool isActive;
    /// <summary>
    /// Seconds of the gauge already used: 0 is full, activeTime is empty. Deactivation keeps it, so
    /// the next activation drains on from what Refill has left.
    /// </summary>
    [NotSerialized] public float timeSpent;
    [NotSerialized] public Routine? deactivateRoutine;
    [NotSerialized] public Routine? cooldownRoutine;

    public override bool isPassive => false;

    /// <summary>
    /// A gauge may be switched on again in the middle of its refill, so inCooldown and
    /// activateCount block only Base perks.
    /// </summary>
    public virtual bool canActivate => cooldownType == CooldownType.Accumulative
        ? !isActive
        : !isActive && !inCooldown && activateCount != 0f;

    public virtual bool canPause => cooldownType == CooldownType.Accumulative && isActive;

    public virtual void Activate()
    {
        switch (cooldownType)
        {
            case CooldownType.Base: Base_Activate(); break;
            case CooldownType.Accumulative: Accumulative_Activate(); break;
        }
    }

    public virtual void DeActivate()
    {
        switch (cooldownType)
        {
            case CooldownType.Base: Base_DeActivate(); break;
            case CooldownType.Accumulative: Accumulative_DeActivate(); break;
        }
    }

    protected virtual void Base_Activate()
    {
        if (!isLinked || !canActivate) return;
        activateCount -= 1f;
        if (cooldownTime > 0f)
        {
            inCooldown = true;
            // The cooldown overlaps the active time: with 5 seconds active and 20 of cooldown, 15
            // seconds of waiting remain after the perk ends.
            cooldownRoutine = controller!.StartRoutine(CooldownTimer());
        }
        if (activeTime != 0f) isActive = true;
        EventManager.Instance?.PostNotification(EventType.PERK_ACTIVATED, controller, this);
        // The link is tested again because a listener may have unlinked the perk while the event
        // was posted.
        if (activeTime > 0f && isLinked) deactivateRoutine = controller!.StartRoutine(DeactivateTimer());
    }

    protected virtual void Base_DeActivate()
    {
        // A perk that ends itself early and is switched on again must not be cut short by the old timer.
        if (deactivateRoutine is not null) controller?.StopRoutine(deactivateRoutine);
        deactivateRoutine = null;
        isActive = false;
    }

    protected virtual void Accumulative_Activate()
    {
        if (!isLinked || !canActivate) return;
        activateCount -= 1f;
        if (activeTime != 0f)
        {
            inCooldown = false;
            isActive = true;
        }
        if (activeTime > 0f)
        {
            // A refill left running would pull timeSpent down while Drain pushes it up.
            if (cooldownRoutine is not null) controller!.StopRoutine(cooldownRoutine);
            cooldownRoutine = null;
            deactivateRoutine = controller!.StartRoutine(Drain());
        }
        EventManager.Instance?.PostNotification(EventType.PERK_ACTIVATED, controller, this);
    }

    protected virtual void Accumulative_DeActivate()
    {
        if (deactivateRoutine is not null) controller?.StopRoutine(deactivateRoutine);
        deactivateRoutine = null;
        isActive = false;
        // Refill divides by cooldownTime, so it may start only with a value above 0.
        if (cooldownTime > 0f && isLinked)
        {
            inCooldown = true;
            cooldownRoutine = controller!.StartRoutine(Refill());
        }
    }

    public override void UnLinkController()
    {
        // The order matters: deactivating a gauge perk here can start a refill, which the
        // inCooldown branch below then stops. The base call comes last because both branches still
        // need the controller.
        if (isActive)
        {
            if (deactivateRoutine is not null) controller?.StopRoutine(deactivateRoutine);
            DeActivate();
        }
        if (inCooldown)
        {
            if (cooldownRoutine is not null) controller?.StopRoutine(cooldownRoutine);
            inCooldown = false;
            cooldownRoutine = null;
        }
        base.UnLinkController();
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (!Enum.IsDefined(cooldownType)) yield return $"cooldownType {(int)cooldownType} is neither Base nor Accumulative, so the perk never switches on";
        if (cooldownType == CooldownType.Accumulative && activeTime < 0f) yield return "an Accumulative perk needs an activeTime of 0 or more: it is the gauge's capacity";
    }

    public virtual void ActivateByAI(List<TargetController> targets, List<TargetController>? friends) =>
        Log.Error("ActivateByAI not support for this perk");

    public static TargetController? GetRandomTargetFrom(List<TargetController> targets) =>
        targets.Count == 0 ? null : targets[GameRandom.Range(0, targets.Count)];

    /// <summary>
    /// An empty list gives the zero vector instead of a division by zero, so callers that must tell
    /// it from a real position check the count first.
    /// </summary>
    public static System.Numerics.Vector3 GetAverageCoordinates(List<TargetController> targets)
    {
        if (targets.Count == 0) return System.Numerics.Vector3.Zero;
        var sum = System.Numerics.Vector3.Zero;
        foreach (var t in targets) sum += t.Transform.Position;
        return sum / targets.Count;
    }

    private IEnumerator<Wait> CooldownTimer()
    {
        yield return Wait.Seconds(cooldownTime);
        inCooldown = false;
        cooldownRoutine = null;
    }

    private IEnumerator<Wait> DeactivateTimer()
    {
        yield return Wait.Seconds(activeTime);
        // Cleared before DeActivate, which would otherwise ask the controller to stop the very
        // routine that is running this code.
        deactivateRoutine = null;
        DeActivate();
    }

    private IEnumerator<Wait> Drain()
    {
        while (true)
        {
            if (timeSpent >= activeTime)
            {
                timeSpent = activeTime;
                deactivateRoutine = null;
                DeActivate();
                yield break;
            }
            yield return Wait.EndOfFrame;
            timeSpent += Time.UnscaledDeltaTime;
        }
    }

    /// <summary>
    /// Empties timeSpent at activeTime / cooldownTime per real second, so a fully used gauge needs
    /// about cooldownTime. With activeTime 10 and cooldownTime 20, 4 used seconds fall by 0.5 a
    /// second and are gone after 8.
    /// </summary>
    private IEnumerator<Wait> Refill()
    {
        timeSpent = Math.Min(timeSpent, activeTime);
        while (timeSpent > 0f)
        {
            yield return Wait.EndOfFrame;
            timeSpent -= Time.UnscaledDeltaTime * activeTime / cooldownTime;
        }
        timeSpent = 0f;
        inCooldown = false;
        cooldownRoutine = null;
    }
}

/// <summary>An active perk that reacts to an event of the bus instead of a request.</summary>
public abstract class EventPerk : ActivePerk
{
    [Serialized] protected EventType eventType;
    [NotSerialized] protected EventManager.OnEvent? OnEvent;
    private readonly Subscriptions _subs = new();

    public override bool isPassive => true;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        Subscribe();
    }

    public void Subscribe()
    {
        // A subclass has to set OnEvent before LinkController runs, or call Subscribe itself
        // afterwards; with no handler nothing is registered.
        if (OnEvent is not null) _subs.Listen(EventManager.Instance, eventType, OnEvent);
    }

    public void Unsubscribe() => _subs.Dispose();

    public override void UnLinkController()
    {
        // Listening ends first, so no event reaches the handler while the perk is being taken
        // down.
        Unsubscribe();
        base.UnLinkController();
    }
}
