namespace Broadside.Engine.BehaviourTrees;

/// <summary>What a task reports from a tick; <see cref="Inactive"/> is a task that is not running.</summary>
public enum TreeStatus
{
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}
