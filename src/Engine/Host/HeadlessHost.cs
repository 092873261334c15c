namespace Broadside.Engine;

/// <summary>Steps a runtime with no window at a fixed frame time; the tests' and benchmarks' driver.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(double frameTime = 1.0 / 60.0)
    {
        Platform = new HeadlessPlatform(frameTime);
        Runtime = new EngineRuntime(Platform);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessPlatform Platform { get; }

    public double FrameTime
    {
        get => Platform.FrameTime;
        set => Platform.FrameTime = value;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.RunFrame(Platform.FrameTime);
    }

    /// <summary>Steps frames covering the given real seconds.</summary>
    public void RunFor(double realSeconds)
    {
        int frames = (int)Math.Ceiling(realSeconds / Platform.FrameTime - 1e-9);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        if (!Runtime.IsQuitting) Runtime.Quit();
        Runtime.Dispose();
    }
}
