using System.Reflection;
using System.Runtime.CompilerServices;

namespace Broadside.Engine.UI;

/// <summary>
/// A call set by content: a method of a component on an object of the same file, with an optional argument
/// (text, number or flag). Code may also add persistent calls as actions.
/// </summary>
public sealed class PersistentCall
{
    public SceneObject? target;

    /// <summary>The component's type name on <see cref="target"/>.</summary>
    public string component = "";

    public string method = "";

    /// <summary>The argument for a method that takes one (converted to its parameter type); empty for none.</summary>
    public string argument = "";

    internal Action<object?>? Action;

    public void Invoke(object? value)
    {
        if (Action is not null)
        {
            Action(value);
            return;
        }
        if (!EngineObject.IsAlive(target))
        {
            Log.Error($"A listener's object is gone ({component}.{method})");
            return;
        }
        var type = TypeRegistry.Resolve(component);
        var comp = type is null ? null : target!.GetComponent(type);
        if (comp is null)
        {
            Log.Error($"No component {component} on \"{target!.Name}\" for the listener {method}");
            return;
        }
        var methods = comp.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method).ToList();
        MethodInfo? m0 = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        MethodInfo? m1 = methods.FirstOrDefault(m => m.GetParameters().Length == 1);
        try
        {
            if (m1 is not null && (argument.Length > 0 || value is not null || m0 is null))
            {
                var pt = m1.GetParameters()[0].ParameterType;
                object? arg = argument.Length > 0 ? Convert.ChangeType(argument, pt, System.Globalization.CultureInfo.InvariantCulture) : value;
                m1.Invoke(comp, new[] { arg });
            }
            else if (m0 is not null) m0.Invoke(comp, null);
            else Log.Error($"No method {method} on {component} of \"{target!.Name}\"");
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"listener {component}.{method} on \"{target!.Name}\"");
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or ArgumentException)
        {
            Log.Error($"The listener {component}.{method} on \"{target!.Name}\" cannot take \"{argument}\": {ex.Message}");
        }
    }
}

/// <summary>
/// Listeners of a control: the persistent ones (set by content or builders) run first, then those added at run time.
/// <see cref="RemoveAllListeners"/> removes only the run-time ones, and a copy of the control keeps only the persistent ones.
/// </summary>
public class UiEvent
{
    public List<PersistentCall> persistentCalls = new();

    // Kept beside the event rather than in it, so that a copy of the control (which copies its fields) starts
    // without the listeners that code added to the original.
    private static readonly ConditionalWeakTable<UiEvent, List<Action>> sRuntimeListeners = new();

    private List<Action> RuntimeListeners => sRuntimeListeners.GetOrCreateValue(this);

    public int RuntimeListenerCount => RuntimeListeners.Count;

    public int PersistentListenerCount => persistentCalls.Count;

    public void AddListener(Action listener) => RuntimeListeners.Add(listener);

    public void RemoveListener(Action listener) => RuntimeListeners.Remove(listener);

    public void RemoveAllListeners() => RuntimeListeners.Clear();

    public void AddPersistentListener(Action listener) => persistentCalls.Add(new PersistentCall { Action = _ => listener() });

    public void Invoke()
    {
        foreach (var p in persistentCalls.ToArray()) Guard(() => p.Invoke(null));
        foreach (var l in RuntimeListeners.ToArray()) Guard(l);
    }

    internal static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "interface listener");
        }
    }
}

/// <summary>Listeners that receive a value (a slider's value, a toggle's state).</summary>
public class UiEvent<T>
{
    public List<PersistentCall> persistentCalls = new();

    private static readonly ConditionalWeakTable<UiEvent<T>, List<Action<T>>> sRuntimeListeners = new();

    private List<Action<T>> RuntimeListeners => sRuntimeListeners.GetOrCreateValue(this);

    public void AddListener(Action<T> listener) => RuntimeListeners.Add(listener);

    public void RemoveListener(Action<T> listener) => RuntimeListeners.Remove(listener);

    public void RemoveAllListeners() => RuntimeListeners.Clear();

    public void AddPersistentListener(Action<T> listener) => persistentCalls.Add(new PersistentCall { Action = v => listener((T)v!) });

    public void Invoke(T value)
    {
        foreach (var p in persistentCalls.ToArray()) UiEvent.Guard(() => p.Invoke(value));
        foreach (var l in RuntimeListeners.ToArray()) UiEvent.Guard(() => l(value));
    }
}

public sealed class FloatEvent : UiEvent<float> { }

public sealed class BoolEvent : UiEvent<bool> { }
