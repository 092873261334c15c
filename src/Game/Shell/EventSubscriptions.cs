using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>Event-bus listeners kept in a <see cref="Subscriptions"/> bag, removed from the same bus when it is disposed.</summary>
public static class EventSubscriptions
{
    /// <summary>Adds the listener to the bus; nothing when there is no bus.</summary>
    public static void Listen(this Subscriptions subs, EventManager? bus, EventType eventType, EventManager.OnEvent listener)
    {
        if (bus is null) return;
        subs.Add(() => bus.AddListener(eventType, listener), () => bus.RemoveListener(eventType, listener));
    }

    /// <summary>Adds one listener to several events, in the order given.</summary>
    public static void Listen(this Subscriptions subs, EventManager? bus, EventManager.OnEvent listener, params EventType[] eventTypes)
    {
        foreach (var type in eventTypes) subs.Listen(bus, type, listener);
    }

    /// <summary>Adds each listener of the table under its event.</summary>
    public static void Listen(this Subscriptions subs, EventManager? bus, IEnumerable<KeyValuePair<EventType, EventManager.OnEvent>> listeners)
    {
        foreach (var pair in listeners) subs.Listen(bus, pair.Key, pair.Value);
    }

    /// <summary>Hears a carousel's drag start and stop on the current bus.</summary>
    public static void ListenCarouselDrags(this Subscriptions subs, EventManager.OnEvent started, EventManager.OnEvent stopped)
    {
        var bus = EventManager.Instance;
        subs.Listen(bus, EventType.CarouselStartDrag, started);
        subs.Listen(bus, EventType.CarouselStopDrag, stopped);
    }
}
