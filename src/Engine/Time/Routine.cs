namespace Broadside.Engine;

/// <summary>A running timed routine; a handle to stop it and to wait for it.</summary>
public sealed class Routine
{
    internal Routine(Component? host, IEnumerator<Wait>? body)
    {
        Host = host;
        Body = body;
        IsDone = body is null;
    }

    public Component? Host { get; }

    internal IEnumerator<Wait>? Body { get; private set; }

    public bool IsDone { get; private set; }

    internal WaitKind WaitingFor;
    internal double ResumeAt;

    /// <summary>The length in seconds of its wait in a time queue.</summary>
    internal double WaitLength;
    internal long FiledFrame;
    internal object? Target;

    /// <summary>Its place in start order: set when it starts and when it is begun again.</summary>
    internal long Seq;

    /// <summary>Counts its filings; a queue entry made at an earlier filing is stale.</summary>
    internal int Stamp;

    /// <summary>Filed in a time queue (a wait in seconds) rather than in a phase's list.</summary>
    internal bool Queued;

    /// <summary>The phase's list that holds its live entry, if any.</summary>
    internal RoutineScheduler.StartOrderList? List;

    /// <summary>
    /// A finished routine runs again with a new body: the same handle, nothing new made. Without a body it is live
    /// for a stepper to run (see <see cref="RoutineScheduler.Hold"/>).
    /// </summary>
    internal void Rearm(IEnumerator<Wait>? body)
    {
        Body = body;
        IsDone = false;
        Target = null;
    }

    /// <summary>The stepper that runs it, told when it ends (see <see cref="RoutineScheduler.Hold"/>).</summary>
    internal RoutineScheduler.FrameStepper? Stepper;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stepper?.Stopped(this);
        List?.Leave(this);
        Body = null;
        Target = null;
        Host?.HostedRoutines?.Remove(this);
    }

    internal void Finish() => Stop();
}
