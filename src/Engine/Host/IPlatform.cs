namespace Broadside.Engine;

/// <summary>What the frame loop asks of a platform: real time, input, drawing, focus and the wish to quit.</summary>
public interface IPlatform : IDisposable
{
    /// <summary>True once the player closed the window (or a test asked to stop).</summary>
    bool QuitRequested { get; }

    /// <summary>Whether the application has the focus; changes are delivered to the scene objects.</summary>
    bool HasFocus { get; }

    void Attach(EngineRuntime runtime);

    /// <summary>Real seconds since the previous frame.</summary>
    double NextFrameDelta();

    void PollInput();

    void Render();

    void EndFrame();
}
