/*
 * Keeps a formation of ships together and picks what each member attacks. OnStart and any change
 * of leader run LeaderUpdate, where a tree either founds a group with itself at index 0 or looks
 * up the leader's tree and asks to join on each update until it is admitted. The leader's
 * AddAgentToGroup and RemoveAgentFromGroup change its own lists and send the same change to the
 * members, so the order of agents matches across the group. Subclasses call the base OnUpdate
 * first, then MoveToAttackPosition to close in and aim. EndFormation undoes the membership, and
 * OnBehaviorComplete drops the event handlers.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;

namespace Broadside.Game.AI;

/// <summary>
/// A group of ships that acts as one. There is no central object: every member runs this task in its own tree,
/// one tree leads (its <see cref="leader"/> is empty), and the members keep their views of the group in step by
/// sending each other tree events, which arrive inside the send. The leader admits members in the order their
/// requests reach it, gives each its index in the formation, and hands out the targets.
/// </summary>
public abstract class ATacticalGroup : ActionTask
{
    public const string StartListeningForOrders = "StartListeningForOrders";
    public const string StopListeningToOrders = "StopListeningToOrders";
    public const string FormationUpdatedEvent = "FormationUpdated";
    public const string AddAgentToGroupEvent = "AddAgentToGroup";
    public const string UpdateInPosition = "UpdateInPosition";
    public const string AddTarget = "AddTarget";
    public const string AttackEvent = "Attack";
    public const string SendAttackEvent = "SendAttackEvent";
    public const string OrdersFinished = "OrdersFinished";

    public SharedGameObject leader = new();
    public SharedInt leaderGroupIndex = new();
    public SharedGameObjectList targetGroup = new();
    public SharedFloat waitTime = new();
    public SharedVector3 attackOffset = new();
    public SharedVector3 targetOffset = new();
    public SharedBool useTargetBone = new();

    /// <summary>The bone aimed at with <see cref="useTargetBone"/>; ships have no skeletons, so the aim stays on the target itself.</summary>
    public int targetBone;

    [NotSerialized] public TargetController.Team team;
    /// <summary>
    /// Set while this tree still has to ask its leader for admission; cleared when the first
    /// AddAgentToGroup event comes back.
    /// </summary>
    [NotSerialized] public bool sendListenerEvent;
    [NotSerialized] public TreeStatus runStatus;
    [NotSerialized] public SceneObject? prevLeader;
    /// <summary>
    /// Filled only while this tree leads: itself at 0, then the members. Entry i here, in
    /// agentsReady and in agents belongs to the same ship.
    /// </summary>
    [NotSerialized] public List<BehaviorTree>? formationTrees;
    [NotSerialized] public ATacticalAgent? tacticalAgent;
    [NotSerialized] public List<Transform> agents = new();
    /// <summary>
    /// The slot in the formation, or -1 while the tree belongs to no group.
    /// </summary>
    [NotSerialized] public int formationIndex = -1;
    [NotSerialized] public bool started;
    [NotSerialized] public bool canAttack;
    [NotSerialized] public List<bool>? agentsReady;
    [NotSerialized] public BehaviorTree? leaderTree;
    /// <summary>
    /// Runs in parallel with targetTransforms, so every insert and removal must touch both lists at
    /// the same index.
    /// </summary>
    [NotSerialized] public List<TargetController> targets = new();
    [NotSerialized] public List<Transform> targetTransforms = new();

    private bool _listening;
    private Routine? _wait;

    public override void OnAwake() => Listen();

    public override void OnStart()
    {
        // A tree disabled and started again keeps this task: it must hear its group again.
        Listen();
        // A ship without a TargetController counts as Enemy, which decides whom StartGroup looks
        // for.
        team = GetComponent<TargetController>()?.TeamID ?? TargetController.Team.Enemy;
        LeaderUpdate();
        runStatus = TreeStatus.Running;
        canAttack = false;
    }

    public override TreeStatus OnUpdate()
    {
        // Compared by reference, so a new value in the variable triggers the regrouping, while the
        // death of the same leader does not.
        if (!ReferenceEquals(leader.Value, prevLeader))
        {
            // The old group must be left first: EndFormation tells it goodbye and clears agents,
            // which LeaderUpdate then fills anew.
            EndFormation();
            LeaderUpdate();
        }
        if (sendListenerEvent)
        {
            // Sent again on each update, because the leader ignores the request unless its own
            // task is running. The admission arrives inside this send and clears the flag, so one
            // accepted request gives one place.
            leaderTree?.SendEvent(StartListeningForOrders, Owner);
            return runStatus;
        }
        if (formationIndex == -1) return TreeStatus.Running;
        // Going backwards keeps the indices still to be visited valid after a removal.
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (IsLive(targets[i])) continue;
            targets.RemoveAt(i);
            targetTransforms.RemoveAt(i);
        }
        // A leader searches for targets again here; a follower only clears its lists, as its
        // targets come by event.
        if (targets.Count == 0) StartGroup();
        return TreeStatus.Running;
    }

    public override void OnEnd() => EndFormation();

    public override void OnBehaviorComplete()
    {
        // A start still waiting must not fire after the tree has ended.
        if (_wait is not null) Owner.StopRoutine(_wait);
        tacticalAgent?.End();
        if (!_listening) return;
        _listening = false;
        foreach (var (name, handler) in Handlers()) Owner.UnregisterEvent(name, handler);
    }

    public override void OnReset()
    {
        targetGroup = new SharedGameObjectList();
        waitTime = new SharedFloat();
    }

    private void Listen()
    {
        // Registering twice would run each handler twice, and one request to join would then take
        // two places.
        if (_listening) return;
        _listening = true;
        foreach (var (name, handler) in Handlers()) Owner.RegisterEvent(name, handler);
    }

    /// <summary>
    /// Registering and unregistering both read this list, so an event added here is covered on both
    /// sides. The delegates are built afresh on each call but compare equal, being the same methods
    /// on the same object.
    /// </summary>
    private (string, TreeEventHandler)[] Handlers() => new (string, TreeEventHandler)[]
    {
        (StartListeningForOrders, OnStartListening), (StopListeningToOrders, OnStopListening),
        (FormationUpdatedEvent, OnFormationUpdated), (AddAgentToGroupEvent, OnAddAgent), (UpdateInPosition, OnUpdateInPosition),
        (AddTarget, OnAddTarget), (AttackEvent, OnAttack), (SendAttackEvent, OnSendAttack), (OrdersFinished, OnOrdersFinished),
    };

    // ---- events ----

    private void OnStartListening(object? tree, object? _)
    {
        if (runStatus != TreeStatus.Running || tree is not BehaviorTree member) return;
        // A request can arrive before this tree's own update has noticed a new leader, so the
        // regrouping is done here first and the newcomer is not added to a stale group.
        if (!ReferenceEquals(leader.Value, prevLeader))
        {
            EndFormation();
            LeaderUpdate();
        }
        AddAgentToGroup(member, agents.Count);
    }

    private void OnStopListening(object? tree, object? _)
    {
        if (runStatus != TreeStatus.Running || tree is not BehaviorTree member) return;
        RemoveAgentFromGroup(member);
    }

    private void OnFormationUpdated(object? index, object? _)
    {
        if (index is int i) FormationUpdated(i);
    }

    private void OnAddAgent(object? tree, object? index)
    {
        if (tree is BehaviorTree member && index is int i) AddAgentToGroup(member, i);
    }

    private void OnUpdateInPosition(object? index, object? inPosition)
    {
        if (runStatus != TreeStatus.Running || index is not int i || inPosition is not bool flag || agentsReady is null) return;
        if (i < 0 || i >= agentsReady.Count) return;
        agentsReady[i] = flag;
        // An order goes out only when all members agree with the latest report. With three
        // members, true, true, false sends nothing; the third turning true sends Attack true; one
        // falling back to false sends nothing, so canAttack stays true until all three are false.
        if (agentsReady.TrueForAll(r => r == flag)) SendAttack(flag);
    }

    private void OnAddTarget(object? transform, object? controller)
    {
        if (transform is not Transform t || controller is not TargetController tc) return;
        targetTransforms.Add(t);
        targets.Add(tc);
    }

    private void OnAttack(object? flag, object? _)
    {
        if (flag is bool b) canAttack = b;
    }

    private void OnSendAttack(object? flag, object? _)
    {
        if (flag is bool b) SendAttack(b);
    }

    private void OnOrdersFinished(object? status, object? _)
    {
        if (status is TreeStatus s) runStatus = s;
    }

    /// <summary>
    /// Only a tree that has led has this list, so elsewhere the call does nothing. It sends to a
    /// copy because a handler runs inside the send and may change the list; the leader is entry 0
    /// and receives the order too.
    /// </summary>
    private void SendAttack(bool flag)
    {
        if (formationTrees is null) return;
        foreach (var tree in formationTrees.ToArray()) tree.SendEvent(AttackEvent, flag);
    }

    // ---- the group ----

    private void LeaderUpdate()
    {
        var lead = leader.Value;
        if (!EngineObject.IsAlive(lead))
        {
            formationIndex = 0;
            AddAgentToGroup(Owner, 0);
            FormationUpdated(0);
        }
        else
        {
            var trees = BehaviorTree.On(lead);
            // A single tree on the leader is taken whatever its group number; among several, the
            // number must match. Without a match no request is sent and this task idles at index
            // -1.
            leaderTree = trees.Count == 1 ? trees[0] : trees.FirstOrDefault(t => t.group == leaderGroupIndex.Value);
            if (leaderTree is not null) sendListenerEvent = true;
        }
        canAttack = false;
        prevLeader = lead;
        if (waitTime.Value != 0f)
        {
            // A change of leader during the wait replaces the pending start, so only one remains.
            if (_wait is not null) Owner.StopRoutine(_wait);
            _wait = Owner.StartRoutine(WaitThenStart(waitTime.Value));
        }
        else
        {
            StartGroup();
        }
    }

    private IEnumerator<Wait> WaitThenStart(float seconds)
    {
        yield return Wait.Seconds(seconds);
        StartGroup();
    }

    protected virtual void StartGroup()
    {
        started = true;
        targets.Clear();
        targetTransforms.Clear();
        // Followers stop here with empty lists, since the leader sends them its targets on
        // admission.
        if (EngineObject.IsAlive(leader.Value)) return;
        var group = targetGroup.Value;
        if (group is null || group.Count == 0)
        {
            // An empty target group means that ships of all other teams are fair game.
            foreach (var t in TargetController.FindTargetsExeptTeamId(team)) Add(t.Transform, t);
        }
        else
        {
            foreach (var so in group)
                if (EngineObject.IsAlive(so) && so.GetComponentInParent<TargetController>() is { } tc) Add(so.Transform, tc);
        }
        if (targets.Count == 0) Log.Error($"{SceneObject.Name}: no target objects were found for the group");
    }

    private void Add(Transform t, TargetController tc)
    {
        targetTransforms.Add(t);
        targets.Add(tc);
    }

    /// <summary>
    /// Runs on both sides of an admission. The leader updates its lists and informs the others; a
    /// follower, called through the event, only records the ship. If B joins leader L and member A,
    /// B first hears L at 0 and A at 1, then the targets; after that A and B both hear B at 2 and
    /// their own indices 1 and 2.
    /// </summary>
    public virtual void AddAgentToGroup(BehaviorTree tree, int index)
    {
        index = Math.Clamp(index, 0, agents.Count);
        if (!EngineObject.IsAlive(leader.Value))
        {
            formationTrees ??= new List<BehaviorTree>();
            agentsReady ??= new List<bool>();
            // This must come before the insert, or the newcomer would receive itself twice.
            for (int i = 0; i < formationTrees.Count; i++) tree.SendEvent(AddAgentToGroupEvent, formationTrees[i], i);
            if (!ReferenceEquals(tree, Owner))
                for (int i = 0; i < targets.Count; i++) tree.SendEvent(AddTarget, targetTransforms[i], targets[i]);
            int at = Math.Clamp(index, 0, formationTrees.Count);
            formationTrees.Insert(at, tree);
            agentsReady.Insert(at, false);
            // Starts at 1 because entry 0 is the leader itself, whose own agents list is filled at
            // the end of this method.
            for (int i = 1; i < formationTrees.Count; i++)
            {
                formationTrees[i].SendEvent(AddAgentToGroupEvent, tree, at);
                formationTrees[i].SendEvent(FormationUpdatedEvent, i);
            }
        }
        else
        {
            sendListenerEvent = false;
        }
        agents.Insert(Math.Clamp(index, 0, agents.Count), tree.Transform);
    }

    public virtual void FormationUpdated(int index) => formationIndex = index;

    /// <summary>
    /// Takes a ship out and returns its former index, or -1 if it was not a member. On the leader
    /// the others are told and renumbered: when index 1 of four leaves, the former 2 and 3 become 1
    /// and 2.
    /// </summary>
    public virtual int RemoveAgentFromGroup(BehaviorTree tree)
    {
        int index = agents.LastIndexOf(tree.Transform);
        if (index < 0) return -1;
        // Asks prevLeader, not leader, because the variable may already name a new leader while
        // the old group is being taken apart.
        if (!EngineObject.IsAlive(prevLeader) && formationTrees is not null && agentsReady is not null)
        {
            if (index < formationTrees.Count) formationTrees.RemoveAt(index);
            if (index < agentsReady.Count) agentsReady.RemoveAt(index);
            for (int i = 1; i < formationTrees.Count; i++)
            {
                formationTrees[i].SendEvent(StopListeningToOrders, tree);
                formationTrees[i].SendEvent(FormationUpdatedEvent, i);
            }
        }
        agents.RemoveAt(index);
        return index;
    }

    protected void EndFormation()
    {
        // A non-empty list means this tree leads: it ends the orders for everyone, itself
        // included, and a run still going counts as Failure. Otherwise it is a follower and only
        // signs off with its leader.
        if (formationTrees is { Count: > 0 })
        {
            if (runStatus == TreeStatus.Running) runStatus = TreeStatus.Failure;
            var status = runStatus;
            foreach (var tree in formationTrees.ToArray()) tree.SendEvent(OrdersFinished, status);
            formationTrees.Clear();
            agentsReady?.Clear();
        }
        else if (leaderTree is not null && EngineObject.IsAlive(leaderTree))
        {
            leaderTree.SendEvent(StopListeningToOrders, Owner);
        }
        // RotateTowards may have left the mover's own turning switched off.
        tacticalAgent?.UpdateRotation(true);
        formationIndex = -1;
        agents.Clear();
    }

    protected static bool IsLive(TargetController? t) => t is { IsAlive: true } && EngineObject.IsAlive(t);

    // ---- attacking ----

    /// <summary>Keeps a live target, else takes the group's nearest (a later one wins a tie).</summary>
    protected void FindAttackTarget()
    {
        if (tacticalAgent is null || tacticalAgent.HasLiveTarget) return;
        var own = tacticalAgent.transform.Position;
        Transform? best = null;
        TargetController? bestController = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (!IsLive(targets[i]) || !EngineObject.IsAlive(targetTransforms[i]))
            {
                targets.RemoveAt(i);
                targetTransforms.RemoveAt(i);
                continue;
            }
            // Squared distances rank the same as real ones and spare the square root.
            float d = Vector3.DistanceSquared(own, targetTransforms[i].Position);
            // Scanning from the last entry, a tie keeps the later entry already chosen.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = targetTransforms[i];
                bestController = targets[i];
            }
        }
        // When no live target was found this sets both to null, which also drops a dead target
        // held before.
        tacticalAgent.SetTarget(best, bestController);
    }

    /// <summary>Sails to the target until it is in sight and range, then stops and turns to it; true when the aim is on.</summary>
    protected bool MoveToAttackPosition()
    {
        if (tacticalAgent is null) return false;
        FindAttackTarget();
        if (!tacticalAgent.HasLiveTarget) return false;
        var targetPosition = tacticalAgent.targetTransform!.Position;
        if (tacticalAgent.CanSeeTarget() && Vector3.Distance(tacticalAgent.transform.Position, targetPosition) <= tacticalAgent.AttackDistance)
        {
            // The ship must halt before it turns on the spot; the result is true once the
            // remaining angle is under the attack angle.
            tacticalAgent.Stop();
            return tacticalAgent.RotateTowardsPosition(targetPosition);
        }
        tacticalAgent.SetDestination(targetPosition);
        // Gives the heading back to the mover, since an earlier aiming turn took it away.
        tacticalAgent.UpdateRotation(true);
        tacticalAgent.attackPosition = true;
        return false;
    }
}
