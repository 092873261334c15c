namespace Broadside.Engine.BehaviourTrees;

/// <summary>
/// A node of a behaviour tree. Its public fields are its parameters, set by the tree asset; a parameter of a
/// <see cref="SharedVariable"/> type may be bound to a named variable of the tree. The tree owns the instance and
/// calls the hooks: <see cref="OnAwake"/> once when the tree is loaded, <see cref="OnStart"/> each time the task begins
/// to run, <see cref="OnUpdate"/> every tick while it runs, <see cref="OnEnd"/> when it stops running,
/// <see cref="OnBehaviorComplete"/> when the whole tree ends or is disabled, and <see cref="OnReset"/> when its
/// parameters go back to their defaults.
/// </summary>
public abstract class TreeTask
{
    private BehaviorTree? _owner;

    /// <summary>The tree that runs the task (set when the tree loads it).</summary>
    public BehaviorTree Owner => _owner ?? throw new InvalidOperationException($"the task {GetType().Name} belongs to no tree");

    /// <summary>What the task reported last; inactive before its first run.</summary>
    public TreeStatus Status { get; internal set; }

    public SceneObject SceneObject => Owner.SceneObject;

    public Transform Transform => Owner.Transform;

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();

    internal void Bind(BehaviorTree owner) => _owner = owner;

    public virtual void OnAwake() { }

    public virtual void OnStart() { }

    /// <summary>A task that defines no tick succeeds on its first one.</summary>
    public virtual TreeStatus OnUpdate() => TreeStatus.Success;

    public virtual void OnEnd() { }

    public virtual void OnBehaviorComplete() { }

    public virtual void OnReset() { }

    /// <summary>Stops the task if it runs: running children first, then its own end.</summary>
    internal virtual void Abort()
    {
        if (Status != TreeStatus.Running) return;
        Status = TreeStatus.Inactive;
        OnEnd();
    }

    /// <summary>Starts the task when it does not run, ticks it, and ends it when it reports a result.</summary>
    internal TreeStatus Run()
    {
        if (Status != TreeStatus.Running)
        {
            Status = TreeStatus.Running;
            OnStart();
        }
        var s = OnUpdate();
        if (s == TreeStatus.Inactive) s = TreeStatus.Failure;
        Status = s;
        if (s != TreeStatus.Running) OnEnd();
        return s;
    }
}

/// <summary>A task that acts.</summary>
public abstract class ActionTask : TreeTask
{
}

/// <summary>A task that tests.</summary>
public abstract class ConditionalTask : TreeTask
{
}
