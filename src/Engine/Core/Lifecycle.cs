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
        if (!c.Awoken)
        {
            c.Awoken = true;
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
        c.EnableInEffect = true;
        var rt = EngineRuntime.Current;
        if (c.Started) rt.Callbacks.Register(c);
        else rt.Callbacks.QueueStart(c);
        Guard(c, static x => x.CallOnEnable(), "OnEnable");
    }

    private static void CallDisable(Component c)
    {
        c.EnableInEffect = false;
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

    /// <summary>Destruction of one component: disable, destroy hook (only if it woke), detach.</summary>
    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableInEffect) CallDisable(c);
        c.StopAllRoutines();
        if (c.Awoken) Guard(c, static x => x.CallOnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        EngineRuntime.Current.Callbacks.Unregister(c);
        c.SceneObject.DetachComponent(c);
    }
}
