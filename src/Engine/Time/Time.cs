namespace Broadside.Engine;

/// <summary>The clocks of one runtime: scaled game time, real time, the time scale and the fixed physics step.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled duration of the current frame (the fixed step while inside a physics step).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds of scaled time since start (the game clock).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Seconds of real time since start.</summary>
    public double RealTime { get; internal set; }

    public double FixedTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>The longest frame the clocks accept, so that a stall does not turn into a burst of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Length of one physics step in scaled seconds; at 0 no physics step runs.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : 0f;
    }
}

/// <summary>Static view of the current runtime's clocks.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.Time;

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float GameTime => (float)S.GameTime;
    public static float RealTime => (float)S.RealTime;
    public static double GameTimeExact => S.GameTime;
    public static long FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
}
