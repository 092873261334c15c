/*
 * Exercises a bag of subscriptions: Add runs the subscribe action at once and returns a handle,
 * and disposing either the handle or the bag runs the matching unsubscribe once. One test logs the
 * calls, the other ties a bag to a component's enable and disable.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Core;

public sealed class SubscriptionsTests
{
    private readonly List<string> _log = new();
    private readonly Subscriptions _subs = new();

    private IDisposable Add(string name) => _subs.Add(() => _log.Add("+" + name), () => _log.Add("-" + name));

    [Fact]
    public void DisposingTakesBackWhatIsStillHeld_OldestFirst_AndTheBagFillsAgain()
    {
        Add("a");
        var b = Add("b");
        Add("c");
        b.Dispose();
        // The first call took b out of the bag, so this one logs nothing and the bag later gives
        // back just a and c.
        b.Dispose();
        Assert.True(_subs.Any, "two entries are still held");
        _subs.Dispose();
        _subs.Dispose();
        Assert.Equal(new[] { "+a", "+b", "+c", "-b", "-a", "-c" }, _log);
        Assert.False(_subs.Any, "a disposed bag holds nothing");

        _log.Clear();
        var d = Add("d");
        _subs.Dispose();
        d.Dispose();
        Assert.Equal(new[] { "+d", "-d" }, _log);
    }

    private sealed class Listener : Component
    {
        public static event Action? Ping;
        public int Heard;
        private readonly Subscriptions _subs = new();

        public static void Raise() => Ping?.Invoke();

        protected override void OnEnable() => _subs.Add(() => Ping += OnPing, () => Ping -= OnPing);
        protected override void OnDisable() => _subs.Dispose();
        private void OnPing() => Heard++;
    }

    [Fact]
    public void AComponentsListenerGoesWithItsDisable_AndACopyListensOnItsOwn()
    {
        using var host = new HeadlessHost(0.02);
        var so = new SceneObject("listener");
        var first = so.AddComponent<Listener>();
        var copy = EngineObject.Instantiate(so).GetComponent<Listener>()!;
        Listener.Raise();
        first.Enabled = false;
        Listener.Raise();
        EngineObject.DestroyImmediate(copy.SceneObject);
        Listener.Raise();
        // The first ping reaches both, the second only the copy, and the third neither: 1 and 2.
        Assert.Equal((1, 2), (first.Heard, copy.Heard));
    }
}
