/*
 * Checks how open requests for slow motion and full stop, held as counts in TimeManager, set the
 * global time scale and fixed step. Without a TimeIterator, closing slow motion takes effect at
 * once; with one, the scale climbs in real time and the request stays counted until the climb
 * ends.
 */
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class TimeManagerTests : GameFixture
{
    private readonly TimeManager _time;

    /// <summary>
    /// Created here and not in a field initialiser, because C# runs initialisers before the base
    /// constructor, and so before the fixture's.
    /// </summary>
    public TimeManagerTests() => _time = new TimeManager();

    private TimeIterator AddRamp() => new SceneObject("TimeIterator").AddComponent<TimeIterator>();

    [Fact]
    public void RequestsSetScaleAndStep_FullStopWinsOverSlowMotion()
    {
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        _time.DoSlowMotion();
        Assert.Equal((0.05f, 0.001f), (Time.TimeScale, Time.FixedDeltaTime));
        _time.DoFullStop();
        Assert.Equal((0f, 0f), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.True(_time.fullStopMode && _time.slowMotionMode);
        _time.UnDoFullStop();
        Assert.Equal(0.05f, Time.TimeScale);
        _time.UndoSlowMotion(); // no ramp registered: at once
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
    }

    [Fact]
    public void UnmatchedCloserDrivesTheCountNegative_UntilOpenersCatchUp()
    {
        // The count goes to -1, the first opener brings it to 0 and time still runs, and the
        // second makes it 1 and stops time.
        _time.UnDoFullStop();
        _time.DoFullStop();
        Assert.Equal(1f, Time.TimeScale);
        _time.DoFullStop();
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void RampTakes35RealTimeSteps_ThenFullSpeed()
    {
        var ramp = AddRamp();
        Assert.Same(ramp, _time.iterator);
        _time.DoSlowMotion();
        _time.UndoSlowMotion();
        var scales = new List<float> { Time.TimeScale };
        Host.RunUntil(() => _time.slowMotionCallCount == 0, 200);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        // 0.05 + 0.01 + 0.011 + ... : 35 increments of 0.02 s of real time each.
        Assert.InRange(Host.Runtime.Time.RealTime, 0.68, 0.74);
    }

    [Fact]
    public void RampWithAnotherSlowMotionOpen_DropsBackToSlowMotion()
    {
        AddRamp();
        _time.DoSlowMotion();
        _time.DoSlowMotion();
        _time.UndoSlowMotion();
        float peak = 0f;
        // The count stays at 2 during the climb, so its fall to 1 marks the end, when the request
        // still open pulls the scale back to 0.05.
        for (int i = 0; i < 100 && _time.slowMotionCallCount > 1; i++)
        {
            Host.Step();
            peak = Math.Max(peak, Time.TimeScale);
        }
        Assert.InRange(peak, 0.98f, 1.0f);
        Assert.Equal(1, _time.slowMotionCallCount);
        Assert.Equal(0.05f, Time.TimeScale);
    }

    [Fact]
    public void FullStopDuringTheRamp_EndsIt_AndClosingGivesFullSpeed()
    {
        AddRamp();
        _time.DoSlowMotion();
        _time.UndoSlowMotion();
        // Five steps are well short of the 35 a full ramp takes, so the stop arrives in mid-climb.
        Host.Step(5);
        _time.DoFullStop();
        Host.Step(3);
        Assert.Equal(0, _time.slowMotionCallCount);
        Assert.Equal(0f, Time.TimeScale);
        _time.UnDoFullStop();
        Assert.Equal(1f, Time.TimeScale);
    }
}
