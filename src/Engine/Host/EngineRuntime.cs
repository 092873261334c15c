namespace Broadside.Engine;

/// <summary>
/// One running game: clocks, scenes, the lifecycle lists, routines and deferred destruction, stepped frame by frame.
/// Frame order: input; scene loads; starts; physics steps while the accumulator allows (physics-step calls, the
/// physics world, routines waiting for the step); per-frame calls; routines; late per-frame calls; drawing;
/// end-of-frame routines; destruction of what was destroyed during the frame.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private const int MaxFixedStepsPerFrame = 8;
    private static EngineRuntime? s_current;
    private double _fixedAccumulator;
    private bool? _deliveredFocus;
    private bool _disposed;
    private volatile bool _stopRequested;
    private readonly Dictionary<Type, object> _seams = new();

    public EngineRuntime(IPlatform? platform = null)
    {
        s_current?.Dispose();
        s_current = this;
        Platform = platform ?? new HeadlessPlatform();
        Time = new TimeState();
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        Callbacks = new CallbackLists();
        Destroyer = new Destroyer();
        Input = new InputState();
        Platform.Attach(this);
    }

    /// <summary>The runtime the static views (Time, SceneManager, ...) speak for.</summary>
    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("no engine runtime is running");

    public static bool HasCurrent => s_current is not null && !s_current._disposed;

    public IPlatform Platform { get; }

    public TimeState Time { get; }

    public InputState Input { get; }

    public SceneSystem Scenes { get; }

    internal RoutineScheduler Routines { get; }

    internal CallbackLists Callbacks { get; }

    internal Destroyer Destroyer { get; }

    public int ActiveRoutineCount => Routines.ActiveCount;

    /// <summary>
    /// This runtime's instance of a seam (made on first use): the hooks a layer above reaches the world through. What
    /// a test puts in one runtime's seam ends with that runtime.
    /// </summary>
    public T Seam<T>() where T : class, new()
    {
        if (!_seams.TryGetValue(typeof(T), out var seam)) _seams[typeof(T)] = seam = new T();
        return (T)seam;
    }

    /// <summary>Called inside each physics step after the physics-step calls, with the step length (the physics world hooks in here).</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Called after the per-frame calls and routines, before the late calls.</summary>
    public event Action? AfterUpdate;

    /// <summary>Called at the very end of each frame.</summary>
    public event Action? FrameEnded;

    public bool IsQuitting { get; private set; }

    /// <summary>The content error that stopped the game, if one did: the process ends with an error code.</summary>
    public ContentException? FatalError { get; private set; }

    /// <summary>
    /// Asks the frame loop to end after the current frame and quit as a closed window does. Safe from any thread
    /// (signal handlers): the quit itself and its saves run on the loop's thread.
    /// </summary>
    public void RequestQuit() => _stopRequested = true;

    /// <summary>
    /// A content error that the game cannot go on without: logged as its one line (no stack trace), and the frame
    /// loop stops after the current frame.
    /// </summary>
    public void Fail(ContentException error)
    {
        if (FatalError is not null) return;
        Log.Error(error.Message);
        Stop(error);
    }

    /// <summary>As <see cref="Fail"/>, for an error whose line is already in the log.</summary>
    internal void Stop(ContentException error)
    {
        FatalError ??= error;
        _stopRequested = true;
    }

    /// <summary>Runs one frame of the given real duration.</summary>
    public void RunFrame(double realDelta)
    {
        var t = Time;
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        realDelta = Math.Min(realDelta, t.MaximumDeltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = (float)realDelta;
        t.RealTime += realDelta;
        double scaledExact = realDelta * t.TimeScale;
        float scaled = (float)scaledExact;
        t.DeltaTime = scaled;
        t.GameTime += scaledExact;

        Input.BeginFrame();
        Platform.PollInput();
        Input.EndPoll((float)realDelta);
        Scenes.ProcessRequests();
        Callbacks.RunStarts();
        DeliverFocus();

        float step = t.FixedDeltaTime;
        if (step > 0f && t.TimeScale > 0f)
        {
            _fixedAccumulator += scaledExact;
            int steps = 0;
            while (_fixedAccumulator >= step - step * 1e-4 && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= step;
                steps++;
                RunFixedStep(step);
            }
            if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > step) _fixedAccumulator = 0;
            if (_fixedAccumulator < 0) _fixedAccumulator = 0;
            t.DeltaTime = scaled;
        }

        Callbacks.RunUpdate();
        Routines.RunFrame();
        AfterUpdate?.Invoke();
        Callbacks.RunLateUpdate();
        Platform.Render();
        Routines.RunEndOfFrame();
        Destroyer.Flush(t.GameTime);
        FrameEnded?.Invoke();
        Platform.EndFrame();
    }

    private void RunFixedStep(float step)
    {
        var t = Time;
        t.InFixedStep = true;
        t.DeltaTime = step;
        t.FixedTime += step;
        t.FixedStepCount++;
        Callbacks.RunFixedUpdate();
        try
        {
            PhysicsStep?.Invoke(step);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "physics step");
        }
        Routines.RunFixedStep();
        t.InFixedStep = false;
    }

    private void DeliverFocus()
    {
        bool focus = Platform.HasFocus;
        if (_deliveredFocus == focus) return;
        _deliveredFocus = focus;
        SendFocus(focus);
    }

    /// <summary>Tells every woken component that the application gained or lost the focus.</summary>
    public void SendFocus(bool hasFocus)
    {
        foreach (var c in AllComponents())
            if (c.Awoken && !c.IsDestroyed) Lifecycle.Guard(c, hasFocus ? static x => x.CallOnApplicationFocus(true) : static x => x.CallOnApplicationFocus(false), "OnApplicationFocus");
    }

    /// <summary>Quit: every woken component hears it, then every object (the surviving ones too) is destroyed.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in AllComponents())
            if (c.Awoken && !c.IsDestroyed) Lifecycle.Guard(c, static x => x.CallOnApplicationQuit(), "OnApplicationQuit");
        Scenes.DestroyEverything();
        Routines.StopAll();
    }

    /// <summary>Runs frames until the platform or <see cref="RequestQuit"/> asks to quit, a fatal error or the frame budget is spent; then quits.</summary>
    public void Run(long maxFrames = long.MaxValue)
    {
        for (long i = 0; i < maxFrames && !Platform.QuitRequested && !_stopRequested; i++)
            RunFrame(Platform.NextFrameDelta());
        Quit();
    }

    private List<Component> AllComponents()
    {
        var list = new List<Component>();
        foreach (var scene in Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(true, list);
        return list;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Platform.Dispose();
        // What statics keep of this runtime goes with it, so that its scenes can be collected at once.
        PhysicsSystem.Release(this);
        RuntimeLists.DropAll(this);
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}
