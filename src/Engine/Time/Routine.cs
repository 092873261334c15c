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
