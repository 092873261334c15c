namespace Broadside.Engine.BehaviourTrees;

/// <summary>A task that runs child tasks: composites and decorators.</summary>
public abstract class ParentTask : TreeTask
{
    public List<TreeTask> children = new();

    internal override void Abort()
    {
        if (Status != TreeStatus.Running) return;
        foreach (var c in children) c.Abort();
        base.Abort();
    }

    /// <summary>Ticks a child: starts it when it does not run, ends it when it reports a result.</summary>
    protected static TreeStatus Tick(TreeTask child) => child.Run();

    protected static void Stop(TreeTask child) => child.Abort();
}

/// <summary>Runs its children in order until one fails; succeeds when all succeed.</summary>
public class Sequence : ParentTask
{
    private int _index;

    public override void OnStart() => _index = 0;

    public override TreeStatus OnUpdate()
    {
        while (_index < children.Count)
        {
            var s = Tick(children[_index]);
            if (s == TreeStatus.Running) return s;
            if (s == TreeStatus.Failure) return s;
            _index++;
        }
        return TreeStatus.Success;
    }
}

/// <summary>
/// Runs its children in order until one succeeds; fails when all fail. With <see cref="reevaluate"/> each tick
/// begins again at the first child, and a child before the running one that no longer fails takes over: the
/// running one is stopped. That lets a patrol give way to a target found.
/// </summary>
public class Selector : ParentTask
{
    public bool reevaluate;

    private int _index;

    public override void OnStart() => _index = 0;

    public override TreeStatus OnUpdate()
    {
        int running = -1;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Status == TreeStatus.Running) { running = i; break; }
        int from = reevaluate ? 0 : _index;
        for (int i = from; i < children.Count; i++)
        {
            var s = Tick(children[i]);
            if (s == TreeStatus.Failure) continue;
            if (running >= 0 && running != i) Stop(children[running]);
            _index = i;
            return s;
        }
        if (running >= 0) Stop(children[running]);
        _index = children.Count;
        return TreeStatus.Failure;
    }
}

/// <summary>Ticks every child each tick; fails as soon as one fails, succeeds when all have succeeded.</summary>
public class Parallel : ParentTask
{
    private TreeStatus[] _done = Array.Empty<TreeStatus>();

    public override void OnStart() => _done = new TreeStatus[children.Count];

    public override TreeStatus OnUpdate()
    {
        bool running = false;
        for (int i = 0; i < children.Count; i++)
        {
            if (_done[i] == TreeStatus.Success) continue;
            var s = Tick(children[i]);
            if (s == TreeStatus.Failure)
            {
                foreach (var c in children) Stop(c);
                return s;
            }
            if (s == TreeStatus.Running) running = true;
            else _done[i] = s;
        }
        return running ? TreeStatus.Running : TreeStatus.Success;
    }
}

/// <summary>Ticks every child each tick; succeeds as soon as one succeeds, fails when all have failed.</summary>
public class ParallelSelector : ParentTask
{
    private TreeStatus[] _done = Array.Empty<TreeStatus>();

    public override void OnStart() => _done = new TreeStatus[children.Count];

    public override TreeStatus OnUpdate()
    {
        bool running = false;
        for (int i = 0; i < children.Count; i++)
        {
            if (_done[i] == TreeStatus.Failure) continue;
            var s = Tick(children[i]);
            if (s == TreeStatus.Success)
            {
                foreach (var c in children) Stop(c);
                return s;
            }
            if (s == TreeStatus.Running) running = true;
            else _done[i] = s;
        }
        return running ? TreeStatus.Running : TreeStatus.Failure;
    }
}

/// <summary>
/// Runs its one child again and again, one run per tick at most: <see cref="count"/> times, or for ever with
/// <see cref="repeatForever"/>; with <see cref="endOnFailure"/> a failed run ends it with failure.
/// </summary>
public class Repeater : ParentTask
{
    public int count = 1;
    public bool repeatForever = true;
    public bool endOnFailure;

    private int _runs;

    public override void OnStart() => _runs = 0;

    public override TreeStatus OnUpdate()
    {
        if (children.Count == 0) return TreeStatus.Success;
        var s = Tick(children[0]);
        if (s == TreeStatus.Running) return s;
        if (endOnFailure && s == TreeStatus.Failure) return s;
        _runs++;
        return repeatForever || _runs < count ? TreeStatus.Running : TreeStatus.Success;
    }
}

/// <summary>Turns its child's success into failure and back; running stays running.</summary>
public class Inverter : ParentTask
{
    public override TreeStatus OnUpdate()
    {
        if (children.Count == 0) return TreeStatus.Failure;
        return Tick(children[0]) switch
        {
            TreeStatus.Success => TreeStatus.Failure,
            TreeStatus.Failure => TreeStatus.Success,
            var s => s,
        };
    }
}
