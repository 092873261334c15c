using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;

namespace Broadside.Game.AI;

/// <summary>A tactical group of ships: the ship's own tree joining the group makes the member agent that drives its mover.</summary>
public abstract class ShipTacticalGroup : ATacticalGroup
{
    public override void AddAgentToGroup(BehaviorTree tree, int index)
    {
        base.AddAgentToGroup(tree, index);
        if (tacticalAgent is not null || !ReferenceEquals(tree, Owner)) return;
        tacticalAgent = new ShipTacticalAgent(Transform)
        {
            attackOffset = attackOffset.Value,
            targetOffset = targetOffset.Value,
        };
    }
}

/// <summary>
/// Members take slots on a ring of <see cref="radius"/> around an object, in that object's frame, and engage a
/// target that comes within <see cref="defendRadius"/>; the ring spacing follows the number of members.
/// </summary>
public abstract class RingFormation : ShipTacticalGroup
{
    public SharedGameObject defendObject = new();
    public SharedFloat radius = new() { value = 5f };
    public SharedFloat defendRadius = new() { value = 10f };

    [NotSerialized] public float theta;

    public override void AddAgentToGroup(BehaviorTree tree, int index)
    {
        base.AddAgentToGroup(tree, index);
        theta = 2f * MathF.PI / agents.Count;
    }

    public override int RemoveAgentFromGroup(BehaviorTree tree)
    {
        int index = base.RemoveAgentFromGroup(tree);
        theta = agents.Count == 0 ? 0f : 2f * MathF.PI / agents.Count;
        return index;
    }

    public override void OnReset()
    {
        base.OnReset();
        defendObject = new SharedGameObject();
        radius = new SharedFloat { value = 5f };
        defendRadius = new SharedFloat { value = 10f };
    }

    /// <summary>Without a target, the lowest-listed live target strictly within the defend radius of the ship.</summary>
    protected void PickTargetInRange()
    {
        if (tacticalAgent is null || tacticalAgent.HasLiveTarget) return;
        var own = Transform.Position;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (!IsLive(targets[i]) || !EngineObject.IsAlive(targetTransforms[i]))
            {
                targets.RemoveAt(i);
                targetTransforms.RemoveAt(i);
                continue;
            }
            if (Vector3.Distance(own, targetTransforms[i].Position) < defendRadius.Value)
                tacticalAgent.SetTarget(targetTransforms[i], targets[i]);
        }
    }

    /// <summary>
    /// Engages the member's target (dropping it when it is dead or the member strays too far), takes a target in
    /// range when it has none, and otherwise holds its slot.
    /// </summary>
    protected TreeStatus EngageOrHold(ATacticalAgent agent, bool tooFar)
    {
        if (agent.targetTransform is not null)
        {
            if (tooFar || !agent.HasLiveTarget)
            {
                agent.SetTarget(null, null);
                agent.attackPosition = false;
            }
            else
            {
                agent.attackPosition = true;
                if (MoveToAttackPosition()) agent.TryAttack();
            }
        }
        if (agent.targetTransform is null) PickTargetInRange();
        if (agent.attackPosition) return TreeStatus.Running;
        return HoldSlot();
    }

    /// <summary>Sails to the member's slot on the ring and, once there, faces away from the defended object.</summary>
    protected TreeStatus HoldSlot()
    {
        var centre = defendObject.Value;
        if (tacticalAgent is null || agents.Count == 0 || formationIndex < 0 || !EngineObject.IsAlive(centre)) return TreeStatus.Running;
        float a = theta * formationIndex;
        var p = centre!.Transform.TransformPoint(new Vector3(radius.Value * MathF.Sin(a), 0f, radius.Value * MathF.Cos(a)));
        tacticalAgent.UpdateRotation(true);
        tacticalAgent.SetDestination(p);
        if (tacticalAgent.HasArrived())
        {
            var away = p - centre.Transform.Position;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-8f) tacticalAgent.RotateTowards(MathEx.LookRotation(away, Vector3.UnitY));
        }
        return TreeStatus.Running;
    }
}

/// <summary>Defends an object: a member leaves its slot for a target but gives it up beyond <see cref="maxDistance"/> from the object.</summary>
public class ADefend : RingFormation
{
    public SharedFloat maxDistance = new() { value = 15f };

    public ADefend() => radius = new SharedFloat { value = 3f };

    public override TreeStatus OnUpdate()
    {
        var s = base.OnUpdate();
        if (s != TreeStatus.Running || !started || tacticalAgent is null) return s;
        var agent = tacticalAgent;
        var centre = defendObject.Value;
        bool far = EngineObject.IsAlive(centre) && Vector3.Distance(Transform.Position, centre!.Transform.Position) > maxDistance.Value;
        return EngageOrHold(agent, far);
    }
}

/// <summary>Holds a ring around an object: a member engages a live target in range and goes back to its slot when it dies.</summary>
public class AHold : RingFormation
{
    public override TreeStatus OnUpdate()
    {
        var s = base.OnUpdate();
        if (s != TreeStatus.Running || !started || tacticalAgent is null) return s;
        var agent = tacticalAgent;
        agent.attackPosition = false;
        return EngageOrHold(agent, tooFar: false);
    }
}
