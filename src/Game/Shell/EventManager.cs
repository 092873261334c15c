namespace Broadside.Game.Shell;

/// <summary>
/// The event bus: one ordered listener list per event type, delivered synchronously in subscription order.
/// A post walks the list as it stood when the post began, so listeners may subscribe and unsubscribe during it;
/// such changes take effect from the next post.
/// </summary>
public sealed class EventManager
{
    /// <summary>An event-bus listener: the event, the sending component (may be none) and one optional parameter.</summary>
    public delegate void OnEvent(EventType eventType, Broadside.Engine.Component? sender, object? param = null);

    private static EventManager? _instance;

    // Each list is replaced, never changed in place: a post holds on to the array it started with.
    private readonly Dictionary<EventType, OnEvent[]> m_Listeners = new();

    public EventManager()
    {
        if (_instance is not null)
        {
            SingletonMessages.LogSecond(nameof(EventManager));
            return;
        }
        _instance = this;
    }

    public static EventManager? Instance => _instance;

    public void AddListener(EventType eventType, OnEvent listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (m_Listeners.TryGetValue(eventType, out var list))
        {
            var grown = new OnEvent[list.Length + 1];
            Array.Copy(list, grown, list.Length);
            grown[^1] = listener;
            m_Listeners[eventType] = grown;
        }
        else
        {
            m_Listeners[eventType] = new[] { listener };
        }
    }

    /// <summary>Removes the first listener equal to the given one (same operation on the same object).</summary>
    public void RemoveListener(EventType eventType, OnEvent listener)
    {
        if (!m_Listeners.TryGetValue(eventType, out var list)) return;
        int index = Array.IndexOf(list, listener);
        if (index < 0) return;
        var shrunk = new OnEvent[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, index);
        Array.Copy(list, index + 1, shrunk, index, list.Length - index - 1);
        m_Listeners[eventType] = shrunk;
    }

    /// <summary>Calls every listener of the type in order; an error in a listener ends the post and reaches the poster.</summary>
    public void PostNotification(EventType eventType, Broadside.Engine.Component? sender, object? param = null)
    {
        if (!m_Listeners.TryGetValue(eventType, out var list)) return;
        for (int i = 0; i < list.Length; i++) list[i](eventType, sender, param);
    }

    public void MassAddListener(IEnumerable<KeyValuePair<EventType, OnEvent>> listeners)
    {
        foreach (var pair in listeners) AddListener(pair.Key, pair.Value);
    }

    public void MassRemoveListener(IEnumerable<KeyValuePair<EventType, OnEvent>> listeners)
    {
        foreach (var pair in listeners) RemoveListener(pair.Key, pair.Value);
    }

    /// <summary>The number of listeners of a type (0 when it has none).</summary>
    public int ListenerCount(EventType eventType) => m_Listeners.TryGetValue(eventType, out var list) ? list.Length : 0;

    /// <summary>Forgets the registered instance, so that a new process-wide bus can be made (tests, restarts).</summary>
    internal static void ResetInstance() => _instance = null;
}
