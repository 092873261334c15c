namespace Broadside.Engine;

/// <summary>Deferred destruction: objects marked during a frame are destroyed at its end, delayed ones once their time is up.</summary>
internal sealed class Destroyer
{
    private readonly List<EngineObject> _pending = new();
    private readonly List<(EngineObject obj, double at, bool offOnly)> _delayed = new();

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayed.Add((obj, EngineRuntime.Current.Time.GameTime + delay, false));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pending.Add(obj);
    }

    /// <summary>Switches the object off when a destruction of the same delay would destroy it (one kept for reuse).</summary>
    public void ScheduleSwitchOff(SceneObject obj, float delay) =>
        _delayed.Add((obj, EngineRuntime.Current.Time.GameTime + Math.Max(0f, delay), true));

    /// <summary>End of frame: destroys what was marked (including what those destructions mark in turn).</summary>
    public void Flush(double gameTime)
    {
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].at <= gameTime)
            {
                var (obj, _, offOnly) = _delayed[i];
                _delayed.RemoveAt(i);
                if (offOnly)
                {
                    if (!obj.IsDestroyPending && !obj.IsDestroyed) ((SceneObject)obj).SetActive(false);
                }
                else if (!obj.IsDestroyPending && !obj.IsDestroyed)
                {
                    obj.IsDestroyPending = true;
                    _pending.Add(obj);
                }
            }
        }
        for (int i = 0; i < _pending.Count; i++) DestroyNow(_pending[i]);
        _pending.Clear();
    }

    public static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so:
                DestroySceneObject(so);
                break;
            case Transform t:
                DestroySceneObject(t.SceneObject);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private static void DestroySceneObject(SceneObject so)
    {
        if (so.IsDestroyed) return;
        if (so.IsLive && so.ActiveInHierarchy)
        {
            // Switch the subtree off first so that every disable hook runs before any destroy hook.
            so.SetActiveSilently(false);
            Lifecycle.Deactivate(so);
        }
        DestroyTree(so);
        var parent = so.Transform.Parent;
        if (parent is not null) parent.RemoveChildUnchecked(so.Transform);
        else so.Scene?.RemoveRoot(so);
    }

    private static void DestroyTree(SceneObject so)
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.DestroyComponent(comps[i], detach: false);
        so.IsDestroyed = true;
        so.Transform.IsDestroyed = true;
        var children = so.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
    }
}
