namespace Broadside.Engine;

public enum WaitKind : byte
{
    NextFrame,
    Seconds,
    RealSeconds,
    FixedStep,
    EndOfFrame,
    Until,
    Routine,
    Async,
}

/// <summary>What a timed routine waits for before it goes on. A default value waits one frame.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, object? target)
    {
        Kind = kind;
        SecondsValue = seconds;
        Target = target;
    }

    public WaitKind Kind { get; }
    public double SecondsValue { get; }
    public object? Target { get; }

    public static Wait NextFrame => default;

    /// <summary>Seconds of scaled time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Seconds of real time: runs on during a full stop.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>The next physics step; never comes while the time scale is 0.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep, 0, null);

    /// <summary>The end of the current frame, after drawing.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Checked once a frame after the per-frame calls.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    public static Wait While(Func<bool> condition) => new(WaitKind.Until, 0, (Func<bool>)(() => !condition()));

    public static Wait For(Routine routine) => new(WaitKind.Routine, 0, routine);

    /// <summary>Runs the body as a nested routine on the same host and waits for its end.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Routine, 0, nested);

    public static Wait For(AsyncOperation operation) => new(WaitKind.Async, 0, operation);
}
