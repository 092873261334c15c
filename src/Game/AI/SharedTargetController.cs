using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;

namespace Broadside.Game.AI;

/// <summary>A tree variable holding one target (or none); a destroyed target counts as none.</summary>
public sealed class SharedTargetController : SharedVariable<TargetController>
{
    public static implicit operator SharedTargetController(TargetController? target) => new() { value = target };

    /// <summary>The target when it is set and not destroyed.</summary>
    public TargetController? Live => EngineObject.IsAlive(value) ? value : null;
}
