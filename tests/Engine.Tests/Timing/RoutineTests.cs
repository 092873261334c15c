using Broadside.Engine;

namespace Broadside.Engine.Tests.Timing;

public sealed class Host : Component { }

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);
    private readonly Host _owner = new SceneObject("host").AddComponent<Host>();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private IEnumerator<Wait> Waits(Wait wait, string name)
    {
        _log.Add(name + ":begin");
        yield return wait;
        _log.Add($"{name}:end@{Broadside.Engine.Time.FrameCount}");
    }

    [Fact]
    public void RunsAtOnceToItsFirstWait()
    {
        _owner.StartRoutine(Waits(Wait.NextFrame, "r"));
        Assert.Equal(new[] { "r:begin" }, _log);
        _host.Step();
        Assert.Equal(new[] { "r:begin", "r:end@1" }, _log);
    }

    [Theory]
    [InlineData(1.0f, 25)]   // 0.5 s of game time at 0.02 s frames
    [InlineData(0.05f, 500)] // slow motion: twenty times as many frames
    public void ScaledWaitsFollowTheTimeScale(float scale, int frames)
    {
        _host.Runtime.Time.TimeScale = scale;
        var r = _owner.StartRoutine(Waits(Wait.Seconds(0.5), "r"));
        _host.Step(frames - 1);
        Assert.False(r.IsDone);
        _host.Step();
        Assert.True(r.IsDone);
    }

    [Fact]
    public void DuringAFullStop_ScaledAndPhysicsWaitsStand_RealWaitsRun()
    {
        _host.Runtime.Time.TimeScale = 0f;
        _host.Runtime.Time.FixedDeltaTime = 0f;
        var scaled = _owner.StartRoutine(Waits(Wait.Seconds(0.1), "s"));
        var physics = _owner.StartRoutine(Waits(Wait.FixedStep, "f"));
        var real = _owner.StartRoutine(Waits(Wait.RealSeconds(0.3), "t"));
        _host.Step(100);
        Assert.False(scaled.IsDone);
        Assert.False(physics.IsDone);
        Assert.True(real.IsDone);
        Assert.Contains("t:end@15", _log);
        Assert.Equal(0, _host.Runtime.Time.FixedStepCount);

        _host.Runtime.Time.TimeScale = 1f;
        _host.Runtime.Time.FixedDeltaTime = 0.02f;
        _host.Step();
        Assert.True(physics.IsDone);
        _host.Step(5);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void EndOfFrame_Until_NestedAndOperationWaits()
    {
        bool flag = false;
        var eof = _owner.StartRoutine(Waits(Wait.EndOfFrame, "eof"));
        var until = _owner.StartRoutine(Waits(Wait.Until(() => flag), "until"));
        var op = new AsyncOperation();
        var onOp = _owner.StartRoutine(Waits(Wait.For(op), "op"));
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(Waits(Wait.Seconds(0.1), "inner"));
            _log.Add("outer:end");
        }
        _owner.StartRoutine(Outer());
        _host.Step();
        Assert.Contains("eof:end@1", _log);
        Assert.False(until.IsDone);
        flag = true;
        op.Complete();
        _host.Step(6);
        Assert.True(until.IsDone && onOp.IsDone);
        Assert.True(_log.IndexOf("outer:end") > _log.FindIndex(s => s.StartsWith("inner:end")));
    }

    [Fact]
    public void SwitchingOffOrDestroyingTheHostEndsItsRoutines_DisablingTheComponentDoesNot()
    {
        var a = _owner.StartRoutine(Waits(Wait.Seconds(1), "a"));
        _owner.Enabled = false;
        _host.Step();
        Assert.False(a.IsDone);
        _owner.SceneObject.SetActive(false);
        Assert.True(a.IsDone);

        using var logs = Log.Capture();
        var refused = _owner.StartRoutine(Waits(Wait.NextFrame, "refused"));
        Assert.True(refused.IsDone);
        Assert.True(logs.Contains("inactive", LogLevel.Error));

        _owner.SceneObject.SetActive(true);
        var b = _owner.StartRoutine(Waits(Wait.Seconds(1), "b"));
        var c = _owner.StartRoutine(Waits(Wait.Seconds(1), "c"));
        _owner.StopRoutine(b);
        Assert.True(b.IsDone && !c.IsDone);
        EngineObject.Destroy(_owner.SceneObject);
        _host.Step();
        Assert.True(c.IsDone);
        Assert.DoesNotContain(_log, s => s.StartsWith("b:end") || s.StartsWith("c:end"));
    }

    // Begun again, a finished routine waits its own time and, like a new one, resumes after those started before it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // restarted in the frame it finished, before its old place was cleared
    public void ARoutineBegunAgainWaitsAnewAndResumesAfterTheOnesBeforeIt(bool sameFrame)
    {
        var first = _owner.StartRoutine(Waits(Wait.NextFrame, "a"));
        _owner.StartRoutine(Waits(Wait.Seconds(0.1), "b"));
        _host.Step();
        Assert.True(first.IsDone);
        if (!sameFrame) _host.Step();
        _log.Clear();
        var again = _owner.RestartRoutine(first, Waits(Wait.Seconds(sameFrame ? 0.08 : 0.06), "c"));
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        _host.Step(4);
        Assert.Equal(new[] { "c:begin", "b:end@5", "c:end@5" }, _log);
        Assert.True(again.IsDone);
        Assert.Equal(0, _host.Runtime.ActiveRoutineCount);
    }
}
