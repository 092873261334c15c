namespace Broadside.Engine;

/// <summary>No window: a fixed frame time, no drawing; focus and quit are set by the test or the host.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(double frameTime = 1.0 / 60.0) => FrameTime = frameTime;

    public double FrameTime { get; set; }

    /// <summary>The scripted input read each frame.</summary>
    public ScriptedInput Input { get; } = new();

    private EngineRuntime? _runtime;

    public bool QuitRequested { get; set; }

    public bool HasFocus { get; set; } = true;

    /// <summary>Called once per frame where a window would read its input (scripted input hooks in here).</summary>
    public event Action? InputPolled;

    /// <summary>Called once per frame where a window would draw.</summary>
    public event Action? Rendered;

    /// <summary>When set, walks what the main camera would draw each frame, drawing nothing (off by default: it costs time).</summary>
    public NullRenderer? Renderer { get; set; }

    public void Attach(EngineRuntime runtime) => _runtime = runtime;

    public double NextFrameDelta() => FrameTime;

    public void PollInput()
    {
        if (_runtime is not null) Input.Poll(_runtime.Input);
        InputPolled?.Invoke();
    }

    public void Render()
    {
        Renderer?.DrawScene(Camera.Main);
        Rendered?.Invoke();
    }

    public void EndFrame() { }

    public void Dispose() { }
}
