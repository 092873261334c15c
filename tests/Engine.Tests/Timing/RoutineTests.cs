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

/// <summary>Waits in seconds sit in a queue by due time: they resume in due order, and those due together in start order.</summary>
public sealed class RoutineQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);
    private readonly Host _owner = new SceneObject("host").AddComponent<Host>();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private IEnumerator<Wait> After(double seconds, string name, bool real = false)
    {
        yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        _log.Add(name);
    }

    private IEnumerator<Wait> Repeating(double seconds, string name, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return Wait.Seconds(seconds);
            _log.Add($"{name}{i}@{Broadside.Engine.Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_due_in_one_frame_resume_in_due_order_and_those_due_together_in_start_order()
    {
        // All come due within the same frame (the 5th: 0.10 s), started out of due order.
        _owner.StartRoutine(After(0.095, "d"));
        _owner.StartRoutine(After(0.085, "b"));
        _owner.StartRoutine(After(0.09, "c1"));
        _owner.StartRoutine(After(0.09, "c2"));
        _owner.StartRoutine(After(0.081, "a"));
        _owner.StartRoutine(After(0.09, "c3"));
        _owner.StartRoutine(After(0.5, "late"));
        _host.Step(4);
        Assert.Empty(_log);
        _host.Step();
        Assert.Equal(new[] { "a", "b", "c1", "c2", "c3", "d" }, _log);
        _host.Step(20);
        Assert.Equal("late", _log[^1]);
    }

    [Fact]
    public void Stopped_and_begun_again_routines_leave_no_stale_turn_in_the_queue()
    {
        var first = _owner.StartRoutine(After(0.1, "old"));
        _owner.StartRoutine(After(0.2, "other"));
        _owner.StopRoutine(first);
        var again = _owner.RestartRoutine(first, After(0.3, "new"));
        Assert.Same(first, again);
        var loop = _owner.StartRoutine(Repeating(0.04, "r", 3));
        _host.Step(20);
        Assert.Equal(new[] { "r0@2", "r1@4", "r2@6", "other", "new" }, _log);
        Assert.True(loop.IsDone);
        Assert.Equal(0, _host.Runtime.ActiveRoutineCount);
    }

    [Fact]
    public void Many_routines_waiting_in_seconds_each_resume_once_at_their_own_time()
    {
        var rng = new Random(3);
        var due = new Dictionary<string, double>();
        for (int i = 0; i < 300; i++)
        {
            double s = Math.Round(rng.NextDouble() * 2, 2);
            due["r" + i] = s;
            _owner.StartRoutine(After(s, "r" + i));
        }
        var stopped = new List<Routine>();
        for (int i = 0; i < 50; i++) stopped.Add(_owner.StartRoutine(After(1, "stopped" + i)));
        foreach (var r in stopped) _owner.StopRoutine(r);
        _host.Step(110);
        Assert.Equal(300, _log.Count);
        Assert.Equal(_log.Count, _log.Distinct().Count());
        // Due order across frames; within a due time, start order (the names count up).
        var expected = due.OrderBy(kv => kv.Value).ThenBy(kv => int.Parse(kv.Key[1..])).Select(kv => kv.Key).ToList();
        Assert.Equal(expected, _log);
    }

    // Checks that repeat at a few lengths, one of them starting a one-off wait each time it resumes (filed among the
    // others out of start order), mixed with one-off waits of random lengths, some stopped or begun again: each
    // resumes in the first frame its time has come, and a frame's resumes come in due order, due together in start order.
    [Fact]
    public void Repeating_and_one_off_waits_mixed_resume_in_due_then_start_order()
    {
        var rng = new Random(5);
        var resumed = new List<(double Now, double Due, long Order, string Name)>();
        var frameTimes = new Dictionary<double, double>();
        long order = 0;
        double Now() => _host.Runtime.Time.GameTime;
        IEnumerator<Wait> Once(double s, string name, long mine)
        {
            double due = Now() + s;
            yield return Wait.Seconds(s);
            resumed.Add((Now(), due, mine, name));
        }
        IEnumerator<Wait> Repeat(double s, string name, long mine, bool spawns)
        {
            for (int i = 0; ; i++)
            {
                double due = Now() + s;
                yield return Wait.Seconds(s);
                resumed.Add((Now(), due, mine, name + i));
                if (spawns) _owner.StartRoutine(Once(0.1, $"{name}-{i}", order++));
            }
        }
        var lengths = new[] { 0.1, 0.06, 0.1, 0.25, 0.1, 0.04 };
        var pending = new List<(Routine Routine, string Name, double Due)>();
        var stopped = new HashSet<string>();
        for (int frame = 0; frame < 60; frame++)
        {
            if (frame < lengths.Length) _owner.StartRoutine(Repeat(lengths[frame], "rep" + frame, order++, spawns: frame == 1));
            for (int k = rng.Next(3); k > 0; k--)
            {
                string name = $"once{frame}.{k}";
                double s = Math.Round(0.01 + rng.NextDouble() * 0.3, 2);
                pending.Add((_owner.StartRoutine(Once(rng.Next(4) == 0 ? 0.1 : s, name, order++)), name, s));
            }
            if (frame % 7 == 3 && pending.Find(p => !p.Routine.IsDone) is { Routine: not null } victim)
            {
                _owner.StopRoutine(victim.Routine);
                stopped.Add(victim.Name);
                if (frame % 14 == 3) _owner.RestartRoutine(victim.Routine, Once(0.05, victim.Name + "again", order++));
            }
            double before = Now();
            _host.Step();
            frameTimes[Now()] = before;
        }
        _host.Step(20);
        foreach (var r in resumed)
            if (frameTimes.TryGetValue(r.Now, out var previous))
                Assert.True(r.Now >= r.Due - 1e-9 && previous < r.Due - 1e-9, $"{r.Name} due {r.Due} resumed at {r.Now}");
        foreach (var frame in resumed.GroupBy(r => r.Now))
            Assert.Equal(frame.OrderBy(r => r.Due).ThenBy(r => r.Order).Select(r => r.Name), frame.Select(r => r.Name));
        Assert.DoesNotContain(resumed, r => stopped.Contains(r.Name));
        Assert.Contains(resumed, r => r.Name.EndsWith("again"));
        Assert.Equal(pending.Count - stopped.Count, resumed.Count(r => r.Name.StartsWith("once") && !r.Name.EndsWith("again")));
    }
}

/// <summary>
/// Routines not waiting in seconds wait in one list for each phase they resume in; moving between the phases, leaving
/// and coming back, they still resume in start order within each phase.
/// </summary>
public sealed class RoutinePhaseTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);
    private readonly Host _owner = new SceneObject("host").AddComponent<Host>();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private IEnumerator<Wait> Script(string name, params Wait[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _log.Add($"{name}{i + 1}@{Broadside.Engine.Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_moving_between_phases_resume_in_each_phase_in_start_order()
    {
        // One physics step a frame: the step's routines, then the frame's (those due in seconds first), then the end's.
        _owner.StartRoutine(Script("a", Wait.FixedStep, Wait.EndOfFrame, Wait.NextFrame, Wait.FixedStep));
        _owner.StartRoutine(Script("b", Wait.NextFrame, Wait.FixedStep, Wait.EndOfFrame));
        _owner.StartRoutine(Script("c", Wait.EndOfFrame, Wait.EndOfFrame, Wait.NextFrame));
        _owner.StartRoutine(Script("d", Wait.Seconds(0.02), Wait.NextFrame, Wait.EndOfFrame));
        _host.Step(4);
        Assert.Equal(new[]
        {
            "a1@1", "d1@1", "b1@1", "a2@1", "c1@1",
            "b2@2", "a3@2", "d2@2", "b3@2", "c2@2", "d3@2",
            "a4@3", "c3@3",
        }, _log);
        Assert.Equal(0, _host.Runtime.ActiveRoutineCount);
    }

    private IEnumerator<Wait> EveryFrame(string name, Func<Wait> wait)
    {
        while (true)
        {
            _log.Add(name);
            yield return wait();
        }
    }

    private List<string> OneFrame()
    {
        _log.Clear();
        _host.Step();
        return _log.ToList();
    }

    // One stopped of many leaves a stale entry that is skipped; most of them stopped, the list is closed up. Either
    // way the others keep their order, and those that spent a while waiting in seconds come back to their places.
    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(35)]
    public void A_phase_list_keeps_start_order_as_routines_stop_and_wait_elsewhere_for_a_while(int stopped)
    {
        var away = new HashSet<string>();
        var names = Enumerable.Range(0, 40).Select(i => "r" + i).ToList();
        var routines = names.ToDictionary(n => n, n => _owner.StartRoutine(EveryFrame(n, () =>
        {
            if (!away.Remove(n)) return Wait.NextFrame;
            return Wait.Seconds(0.05);
        })));
        Assert.Equal(names, OneFrame());

        var rng = new Random(stopped);
        var gone = names.OrderBy(_ => rng.Next()).Take(stopped).ToHashSet();
        foreach (var n in gone) _owner.StopRoutine(routines[n]);
        var left = names.Where(n => !gone.Contains(n)).ToList();
        Assert.Equal(left, OneFrame());
        foreach (var n in left.Where((_, i) => i % 3 == 0)) away.Add(n);
        Assert.Equal(left, OneFrame());
        var stayed = left.Where((_, i) => i % 3 != 0).ToList();
        Assert.Equal(stayed, OneFrame());
        _host.Step();
        // Back from the wait in seconds: the frame they come due in, they go first, in start order; then all in order.
        var back = OneFrame();
        Assert.Equal(left.Where((_, i) => i % 3 == 0).Concat(stayed), back);
        Assert.Equal(left, OneFrame());
        Assert.Equal(left.Count, _host.Runtime.ActiveRoutineCount);
    }
}
