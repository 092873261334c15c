using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>
/// Owns the global time scale: 0 while any full stop is open, else 0.05 while any slow motion is open, else 1;
/// the physics step follows as the scale times 0.02 s, so physics takes the same steps per real second at every scale.
/// </summary>
public sealed class TimeManager
{
    public const float FullSpeed = 1f;
    public const float SlowMotion = 0.05f;
    public const float Stop = 0f;
    public const float BaseFixedStep = 0.02f;

    private static TimeManager? _instance;

    public bool slowMotionMode;
    public bool fullStopMode;
    public int slowMotionCallCount;
    public int fullStopCallCount;
    public TimeIterator? iterator;

    public TimeManager()
    {
        if (_instance is not null)
        {
            SingletonMessages.LogSecond(nameof(TimeManager));
            return;
        }
        _instance = this;
    }

    public static TimeManager? Instance => _instance;

    public void DoSlowMotion()
    {
        slowMotionCallCount++;
        _ProcessTime();
    }

    /// <summary>Eases back to full speed through the ramp component when one is registered, else at once.</summary>
    public void UndoSlowMotion()
    {
        if (EngineObject.IsAlive(iterator))
        {
            iterator!.IterateUndoSlowDown();
            return;
        }
        slowMotionCallCount--;
        _ProcessTime();
    }

    public void DoFullStop()
    {
        fullStopCallCount++;
        _ProcessTime();
    }

    public void UnDoFullStop()
    {
        fullStopCallCount--;
        _ProcessTime();
    }

    public void _ProcessTime()
    {
        slowMotionMode = slowMotionCallCount > 0;
        fullStopMode = fullStopCallCount > 0;
        float scale = fullStopCallCount > 0 ? Stop : slowMotionCallCount > 0 ? SlowMotion : FullSpeed;
        Apply(scale);
    }

    internal static void Apply(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale * BaseFixedStep;
    }

    /// <summary>Called when the ramp ends: closes the slow-motion request it stood for.</summary>
    internal void EndRamp()
    {
        slowMotionCallCount--;
        float scale = Time.TimeScale;
        if (scale == Stop || scale == FullSpeed) return;
        _ProcessTime();
    }

    internal static void ResetInstance() => _instance = null;
}
