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
    internal long FiledFrame;
    internal object? Target;

    /// <summary>The place in the scheduler's list, or -1 (a finished routine stays there until the list is closed up).</summary>
    internal int Slot = -1;

    /// <summary>A finished routine runs again with a new body: the same handle, nothing new made.</summary>
    internal void Rearm(IEnumerator<Wait> body)
    {
        Body = body;
        IsDone = false;
        Target = null;
    }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Body = null;
        Target = null;
        Host?.HostedRoutines?.Remove(this);
    }

    internal void Finish() => Stop();
}
