namespace Broadside.Engine.BehaviourTrees;

/// <summary>
/// A tree authored as a content file: its root task (composites hold children) and its variables with their
/// starting values. Trees on ships work on copies, so the loaded asset is never changed.
/// </summary>
public sealed class BehaviorTreeAsset : DataAsset
{
    public TreeTask? root;
    public List<SharedVariable> variables = new();
}
