namespace Broadside.Engine;

/// <summary>Runs the lifecycle hooks of components as objects wake, switch on and off, and start.</summary>
internal static class Lifecycle
{
    /// <summary>Wakes and enables every component of a subtree that has just become active in the hierarchy.</summary>
    public static void Activate(SceneObject so)
    {
        if (!so.ActiveInHierarchy) return;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            WakeComponent(c);
            if (!so.ActiveInHierarchy) return;
        }
        var children = so.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed) Activate(child);
            if (!so.ActiveInHierarchy) return;
        }
    }

    /// <summary>Disables every component of a subtree that has just become inactive, ending the routines they host.</summary>
    public static void Deactivate(SceneObject so)
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c.EnableInEffect) CallDisable(c);
            c.StopAllRoutines();
        }
        var children = so.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed) Deactivate(child);
        }
    }

    /// <summary>Awake (once) and, when enabled, the enable hook; the component joins the start queue.</summary>
    public static void WakeComponent(Component c)
    {
        if (c.Stage == LifeStage.Created)
        {
            Step(c, LifeStage.Awake);
            Guard(c, static x => x.CallAwake(), "Awake");
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableInEffect) CallEnable(c);
    }

    public static void OnEnabledChanged(Component c)
    {
        var so = c.SceneObject;
        if (!so.IsLive || !c.Awoken || !so.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableInEffect) CallEnable(c);
        else if (!c.Enabled && c.EnableInEffect) CallDisable(c);
    }

    private static void CallEnable(Component c)
    {
        var rt = EngineRuntime.Current;
        if (c.HasStarted)
        {
            Step(c, LifeStage.Started);
            rt.Callbacks.Register(c);
        }
        else
        {
            Step(c, LifeStage.Enabled);
            rt.Callbacks.QueueStart(c);
        }
        Guard(c, static x => x.CallOnEnable(), "OnEnable");
    }

    private static void CallDisable(Component c)
    {
        // Off before its first start, it goes back to waiting for a switch-on that queues the start again.
        Step(c, c.HasStarted ? LifeStage.Disabled : LifeStage.Awake);
        EngineRuntime.Current.Callbacks.Unregister(c);
        Guard(c, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>Runs a hook, logging (not spreading) whatever it throws, as the frame must go on.</summary>
    public static void Guard(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex) when (ContentException.Find(ex) is { } error && EngineRuntime.HasCurrent)
        {
            // Broken content is its one line, never a stack trace; while a scene is built it fails that scene's load.
            EngineRuntime.Current.Scenes.ContentErrorInHook(error);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.{what} on \"{c.Name}\"");
        }
    }

    /// <summary>
    /// The one teardown of a component: disable, end its routines, destroy hook (only if it woke), off every list.
    /// A component destroyed alone leaves its object; the components of an object being destroyed stay with it.
    /// </summary>
    public static void DestroyComponent(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c.EnableInEffect) CallDisable(c);
        c.StopAllRoutines();
        if (c.Awoken) Guard(c, static x => x.CallOnDestroy(), "OnDestroy");
        Step(c, LifeStage.Destroyed);
        EngineRuntime.Current.Callbacks.Unregister(c);
        if (detach) c.SceneObject.DetachComponent(c);
    }

    /// <summary>Moves a component to the next stage of its life; a step out of order is logged and not taken.</summary>
    public static void Step(Component c, LifeStage to)
    {
        if (!CanStep(c.Stage, to))
        {
            Misuse(c, $"{c.GetType().Name} cannot go from {c.Stage} to {to}");
            return;
        }
        c.SetStage(to);
    }

    private static bool CanStep(LifeStage from, LifeStage to) => (from, to) switch
    {
        (LifeStage.Destroyed, _) => false,
        (_, LifeStage.Destroyed) => true,
        (LifeStage.Created, LifeStage.Awake) => true,
        (LifeStage.Awake, LifeStage.Enabled) => true,
        (LifeStage.Enabled, LifeStage.Started or LifeStage.Awake) => true,
        (LifeStage.Started, LifeStage.Disabled) => true,
        (LifeStage.Disabled, LifeStage.Started) => true,
        _ => false,
    };

    /// <summary>
    /// Logs a use of an object that its life does not allow, once per object, naming it; the use is ignored, as a
    /// stale reference must not stop the frame.
    /// </summary>
    public static void Misuse(EngineObject obj, string what)
    {
        if (obj.MisuseReported) return;
        obj.MisuseReported = true;
        Log.Error($"{what} on \"{obj.Name}\": ignored");
    }
}
