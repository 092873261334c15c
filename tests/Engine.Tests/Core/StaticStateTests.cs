/*
 * Checks two ways engine state returns to its defaults: static values through actions registered
 * by name and run together by ResetAll, and per-runtime objects handed out by Seam. Dispose runs
 * ResetAll after each test, so values changed here do not reach other tests.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Core;

public sealed class StaticStateTests : IDisposable
{
    private static int s_probe;

    public void Dispose() => StaticState.ResetAll();

    private sealed class Hooks
    {
        public Func<int> Read { get; set; } = static () => 1;
    }

    [Fact]
    public void OneResetBringsEveryRegisteredStaticBack_AndASecondRegistrationReplacesTheFirst()
    {
        StaticState.Register("test probe", static () => s_probe = -1);
        // Reusing the name must replace the action: one left beside it would make the name count
        // 2.
        StaticState.Register("test probe", static () => s_probe = 0);
        AudioListener.Pause = true;
        Engine.Physics.QueriesHitTriggers = false;
        Prefs.OpenWriteOverride = path => File.Create(path);
        s_probe = 7;

        StaticState.ResetAll();

        Assert.False(AudioListener.Pause, "the sound stays paused");
        Assert.True(Engine.Physics.QueriesHitTriggers, "queries still miss triggers");
        Assert.Null(Prefs.OpenWriteOverride);
        Assert.Equal(0, s_probe);
        Assert.Equal(1, StaticState.Names.Count(n => n == "test probe"));
    }

    [Fact]
    public void ASeamBelongsToItsRuntime_TheNextRuntimeMakesItsOwn()
    {
        using (var first = new HeadlessHost(0.02))
        {
            // The next call must return this same instance, or it would read the default 1.
            first.Runtime.Seam<Hooks>().Read = static () => 5;
            Assert.Equal(5, first.Runtime.Seam<Hooks>().Read());
        }
        using var second = new HeadlessHost(0.02);
        Assert.Equal(1, second.Runtime.Seam<Hooks>().Read());
    }
}
