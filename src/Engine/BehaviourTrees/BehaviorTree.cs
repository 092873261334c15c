namespace Broadside.Engine.BehaviourTrees;

/// <summary>A handler of a named tree event; events carry up to two values.</summary>
public delegate void TreeEventHandler(object? arg1, object? arg2);

/// <summary>
/// Runs a behaviour tree on its object. The tree comes from <see cref="externalBehavior"/>: when the tree is first
/// started the asset is copied and its tasks are bound to this tree and woken; the copy lives while that asset stays
/// assigned, so tasks keep their fields from one run to the next. Enabling the component starts the tree from its
/// root, disabling it stops the running tasks and tells every task the tree is complete. Trees tick in their
/// component's per-frame call, one after another on the main thread, in scaled time (not at all while time stands
/// still). Named events reach the handlers that tasks registered on this tree at once, inside the send.
/// </summary>
public class BehaviorTree : Component, IFetchAhead
{
    /// <summary>The tree asset to run.</summary>
    public BehaviorTreeAsset? externalBehavior;

    /// <summary>The authored group number, which tells apart several trees on one object.</summary>
    public int group;

    /// <summary>Start the tree when the component is enabled.</summary>
    public bool startWhenEnabled = true;

    /// <summary>Start again from the root when the root reports a result; otherwise the tree then ends.</summary>
    public bool restartWhenComplete = true;

    /// <summary>Values for the tree's variables set on this object (scene objects of the scene, say), by name.</summary>
    public List<SharedVariable> variables = new();

    private BehaviorTreeAsset? _loadedFrom;
    private TreeTask? _root;
    private readonly List<TreeTask> _tasks = new();
    private readonly Dictionary<string, SharedVariable> _vars = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<TreeEventHandler>> _events = new(StringComparer.Ordinal);
    private bool _running;

    /// <summary>The tree asset; assigning another one stops the running tree, which starts anew from its root.</summary>
    public BehaviorTreeAsset? ExternalBehavior
    {
        get => externalBehavior;
        set
        {
            if (ReferenceEquals(value, externalBehavior)) return;
            DisableBehavior();
            externalBehavior = value;
        }
    }

    /// <summary>The tree is started and not yet ended or disabled.</summary>
    public bool IsRunning => _running;

    /// <summary>The tree has ticked since it was last started (a tree switched off before its first tick steered nothing).</summary>
    public bool HasTicked { get; private set; }

    /// <summary>The tasks of the loaded tree in depth-first order, root first (empty before the first start).</summary>
    public IReadOnlyList<TreeTask> Tasks => _tasks;

    public TreeTask? Root => _root;

    protected override void OnEnable()
    {
        if (startWhenEnabled) EnableBehavior();
    }

    protected override void OnDisable() => DisableBehavior();

    void IFetchAhead.FetchAhead()
    {
        if (_running) MemoryHint.Fetch(_root);
    }

    protected override void Update()
    {
        if (_running && Time.DeltaTime > 0f) Tick();
    }

    /// <summary>Starts the tree from its root (loading the asset first when needed); nothing when it runs already.</summary>
    public void EnableBehavior()
    {
        if (_running || externalBehavior is null) return;
        if (!ReferenceEquals(_loadedFrom, externalBehavior)) Load(externalBehavior);
        if (_root is null) return;
        _running = true;
        HasTicked = false;
    }

    /// <summary>Stops the running tasks and tells every task that the tree is complete.</summary>
    public void DisableBehavior()
    {
        if (!_running) return;
        _running = false;
        _root?.Abort();
        Complete();
    }

    /// <summary>One tick of the whole tree (the per-frame call makes it; tests call it directly).</summary>
    public TreeStatus Tick()
    {
        if (!_running || _root is null) return TreeStatus.Inactive;
        HasTicked = true;
        var s = _root.Run();
        if (s != TreeStatus.Running && !restartWhenComplete)
        {
            _running = false;
            Complete();
        }
        return s;
    }

    /// <summary>Puts every task's parameters back to their defaults.</summary>
    public void ResetTasks()
    {
        foreach (var t in _tasks) t.OnReset();
    }

    private void Complete()
    {
        foreach (var t in _tasks) t.OnBehaviorComplete();
    }

    // ---- variables ----

    public SharedVariable? GetVariable(string name) => _vars.TryGetValue(name, out var v) ? v : null;

    public T? GetVariable<T>(string name) where T : SharedVariable => GetVariable(name) as T;

    /// <summary>Sets the value of the named variable; a name the tree does not have is logged.</summary>
    public void SetVariableValue(string name, object? value)
    {
        if (_vars.TryGetValue(name, out var v)) v.BoxedValue = value;
        else Log.Warning($"{Name}: the tree has no variable \"{name}\"");
    }

    // ---- events ----

    public void RegisterEvent(string name, TreeEventHandler handler)
    {
        if (!_events.TryGetValue(name, out var list)) _events[name] = list = new List<TreeEventHandler>(1);
        list.Add(handler);
    }

    public void UnregisterEvent(string name, TreeEventHandler handler)
    {
        if (_events.TryGetValue(name, out var list)) list.Remove(handler);
    }

    /// <summary>Runs every handler registered for the event, in registration order, before it returns.</summary>
    public void SendEvent(string name, object? arg1 = null, object? arg2 = null)
    {
        if (!_events.TryGetValue(name, out var list) || list.Count == 0) return;
        // A handler may add or remove handlers: the ones present now are called, from a copy (rented: events come with
        // every hit).
        int n = list.Count;
        if (n == 1)
        {
            list[0](arg1, arg2);
            return;
        }
        var handlers = System.Buffers.ArrayPool<TreeEventHandler>.Shared.Rent(n);
        try
        {
            list.CopyTo(handlers);
            for (int i = 0; i < n; i++) handlers[i](arg1, arg2);
        }
        finally
        {
            Array.Clear(handlers, 0, n);
            System.Buffers.ArrayPool<TreeEventHandler>.Shared.Return(handlers);
        }
    }

    public int HandlerCount(string name) => _events.TryGetValue(name, out var list) ? list.Count : 0;

    // ---- loading ----

    private void Load(BehaviorTreeAsset asset)
    {
        _tasks.Clear();
        _vars.Clear();
        _root = null;
        _loadedFrom = asset;
        var copy = Instantiate(asset);
        foreach (var v in copy.variables)
            if (v.IsBound) _vars[v.name] = v;
        foreach (var v in variables)
        {
            if (!v.IsBound) continue;
            if (_vars.TryGetValue(v.name, out var existing) && existing.ValueType.IsAssignableFrom(v.ValueType)) existing.BoxedValue = v.BoxedValue;
            else _vars[v.name] = (SharedVariable)FieldCopier.CopyValue(v, null, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;
        }
        if (copy.root is null)
        {
            Log.Error($"{Name}: the tree \"{asset.Name}\" has no root task");
            return;
        }
        Collect(copy.root);
        foreach (var t in _tasks) BindVariables(t, asset.Name);
        _root = copy.root;
        foreach (var t in _tasks) t.Bind(this);
        foreach (var t in _tasks) t.OnAwake();
    }

    private void Collect(TreeTask task)
    {
        _tasks.Add(task);
        if (task is ParentTask p)
            foreach (var c in p.children)
                if (c is not null) Collect(c);
    }

    private void BindVariables(TreeTask task, string treeName)
    {
        foreach (var f in ContentBinder.BoundFields(task.GetType()))
        {
            if (!typeof(SharedVariable).IsAssignableFrom(f.FieldType)) continue;
            if (f.GetValue(task) is not SharedVariable v || !v.IsBound) continue;
            if (!_vars.TryGetValue(v.name, out var shared))
            {
                _vars[v.name] = v;
                continue;
            }
            if (f.FieldType.IsInstanceOfType(shared)) f.SetValue(task, shared);
            else Log.Error($"{treeName}: the variable \"{v.name}\" is a {shared.GetType().Name}, {task.GetType().Name}.{f.Name} wants a {f.FieldType.Name}");
        }
    }

    /// <summary>The trees on an object (several may share one; each has its group number).</summary>
    public static List<BehaviorTree> On(SceneObject? so) => so is null ? new List<BehaviorTree>() : so.GetComponents<BehaviorTree>();
}
