/*
 * Tests an event bus that calls listeners by event type. Listeners run in the order they were
 * added, inside the PostNotification call, so an exception in one comes straight out to the
 * poster. They write to _calls, which the tests compare with the expected order. The first bus
 * made becomes EventManager.Instance and stays so until ResetInstance; the constructor makes that
 * bus for each test.
 */
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class EventManagerTests : GameFixture
{
    private readonly EventManager _bus;

    public EventManagerTests() => _bus = new EventManager();
    private readonly List<string> _calls = new();

    private sealed class Listener(string name, List<string> calls)
    {
        public void On(EventType t, Component? sender, object? p) => calls.Add($"{name}:{t}");
    }

    [Fact]
    public void DeliversInSubscriptionOrder_WithDuplicatesAndRemovalOfOneOccurrence()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _bus.AddListener(EventType.SHIP_DEAD, a.On);
        _bus.AddListener(EventType.SHIP_DEAD, b.On);
        _bus.AddListener(EventType.SHIP_DEAD, a.On);
        _bus.PostNotification(EventType.SHIP_DEAD, null);
        Assert.Equal(new[] { "a:SHIP_DEAD", "b:SHIP_DEAD", "a:SHIP_DEAD" }, _calls);

        _calls.Clear();
        // One call takes out just the earlier of the two entries for a, leaving b ahead of the
        // later one.
        _bus.RemoveListener(EventType.SHIP_DEAD, a.On); // a listener made anew equals the subscribed one
        _bus.PostNotification(EventType.SHIP_DEAD, null);
        Assert.Equal(new[] { "b:SHIP_DEAD", "a:SHIP_DEAD" }, _calls);

        _calls.Clear();
        // Neither removal matches: nothing listens to LEVEL_WIN, and c is another target than a or
        // b. Both pass without an error, and the two SHIP_DEAD entries stay.
        _bus.RemoveListener(EventType.LEVEL_WIN, a.On);
        _bus.RemoveListener(EventType.SHIP_DEAD, new Listener("c", _calls).On);
        _bus.PostNotification(EventType.LEVEL_WIN, null);
        Assert.Equal(2, _bus.ListenerCount(EventType.SHIP_DEAD));
        Assert.Empty(_calls);
    }

    [Fact]
    public void NestedPostRunsToItsEndFirst_AndParametersArrive()
    {
        object? seen = null;
        // The inner post runs B to its end before the outer one reaches A2, hence A1, B, A2; a
        // queue would give A1, A2, B.
        _bus.AddListener(EventType.LEVEL_WIN, (t, s, p) =>
        {
            _calls.Add("A1");
            _bus.PostNotification(EventType.LEVEL_FINISHED, null, "x");
        });
        _bus.AddListener(EventType.LEVEL_WIN, (t, s, p) => _calls.Add("A2"));
        _bus.AddListener(EventType.LEVEL_FINISHED, (t, s, p) => { _calls.Add("B"); seen = p; });
        _bus.PostNotification(EventType.LEVEL_WIN, null);
        Assert.Equal(new[] { "A1", "B", "A2" }, _calls);
        Assert.Equal("x", seen);
    }

    [Fact]
    public void ChangingTheListOfThePostedTypeDuringThePost_TakesEffectFromTheNextPost()
    {
        EventManager.OnEvent? late = null;
        EventManager.OnEvent second = (t, s, p) => _calls.Add("second");
        // Assigned null first so that the lambda can name itself in order to remove itself.
        EventManager.OnEvent first = null!;
        first = (t, s, p) =>
        {
            _calls.Add("first");
            // The post in progress keeps to the listeners it started with: second is still called
            // although it is removed here, and late has to wait. The next post finds late alone.
            _bus.RemoveListener(EventType.GOTO_USED, first);
            _bus.RemoveListener(EventType.GOTO_USED, second);
            late ??= (t2, s2, p2) => _calls.Add("late");
            _bus.AddListener(EventType.GOTO_USED, late);
        };
        _bus.AddListener(EventType.GOTO_USED, first);
        _bus.AddListener(EventType.GOTO_USED, second);

        _bus.PostNotification(EventType.GOTO_USED, null);
        Assert.Equal(new[] { "first", "second" }, _calls);
        _calls.Clear();
        _bus.PostNotification(EventType.GOTO_USED, null);
        Assert.Equal(new[] { "late" }, _calls);
    }

    [Fact]
    public void MassOperations_AndTheSecondInstance()
    {
        var a = new Listener("a", _calls);
        var map = new Dictionary<EventType, EventManager.OnEvent> { [EventType.LEVEL_WIN] = a.On, [EventType.LEVEL_FAIL] = a.On };
        _bus.MassAddListener(map);
        _bus.MassAddListener(new Dictionary<EventType, EventManager.OnEvent>());
        _bus.PostNotification(EventType.LEVEL_FAIL, null);
        _bus.MassRemoveListener(map);
        _bus.PostNotification(EventType.LEVEL_WIN, null);
        Assert.Equal(new[] { "a:LEVEL_FAIL" }, _calls);

        // Making a second bus logs an error but neither throws nor takes over Instance.
        var second = new EventManager();
        Assert.Same(_bus, EventManager.Instance);
        Assert.NotSame(second, EventManager.Instance);
        Assert.Contains("Попытка повторного создания синглтона - EventManager", Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void ABagsListenersLeaveTheBusTheyJoined_AndWithoutABusNoneIsAdded()
    {
        var a = new Listener("a", _calls);
        var subs = new Subscriptions();
        subs.Listen(_bus, a.On, EventType.LEVEL_WIN, EventType.LEVEL_FAIL);
        subs.Listen(null, EventType.SHIP_DEAD, a.On);
        Assert.True(subs.Any);
        _bus.PostNotification(EventType.LEVEL_WIN, null);
        // With Instance now another bus, Dispose must go to the bus the listeners joined: both
        // counts on _bus drop to 0, while the listener added to later by hand stays, giving (0, 0,
        // 1).
        EventManager.ResetInstance();
        var later = new EventManager();
        later.AddListener(EventType.LEVEL_WIN, a.On);
        subs.Dispose();
        Assert.Equal((0, 0, 1), (_bus.ListenerCount(EventType.LEVEL_WIN), _bus.ListenerCount(EventType.LEVEL_FAIL), later.ListenerCount(EventType.LEVEL_WIN)));
        Assert.Equal(new[] { "a:LEVEL_WIN" }, _calls);
    }

    [Fact]
    public void AnErrorInAListenerEndsThePostAndReachesThePoster()
    {
        // The throwing listener comes first, so an empty _calls shows that the one after it was
        // not reached.
        _bus.AddListener(EventType.LEVEL_WIN, (t, s, p) => throw new InvalidOperationException("boom"));
        _bus.AddListener(EventType.LEVEL_WIN, (t, s, p) => _calls.Add("after"));
        Assert.Throws<InvalidOperationException>(() => _bus.PostNotification(EventType.LEVEL_WIN, null));
        Assert.Empty(_calls);
    }
}
