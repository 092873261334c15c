using System.Numerics;
using Raylib_cs;

namespace Broadside.Engine;

/// <summary>A desktop without a display (no DISPLAY or WAYLAND_DISPLAY): the window cannot open.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>
/// The desktop window: real frame time (aiming at 60 frames a second), keyboard and mouse input, focus, the close
/// button, and drawing (sky, the 3D pass through the main camera, then the overlay). ESC does not close it.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private static readonly (Key key, KeyboardKey rl)[] s_keys = BuildKeyMap();
    private EngineRuntime? _runtime;
    private RaylibRenderer? _renderer;
    private RaylibAudio? _audio;
    private bool _open;
    private bool _firstFrame = true;
    private long _frame;

    public RaylibPlatform(int width = 1280, int height = 720, string title = "Broadside", bool hidden = false, int targetFps = 60)
    {
        Width = width;
        Height = height;
        Title = title;
        Hidden = hidden;
        TargetFps = targetFps;
    }

    public int Width { get; }
    public int Height { get; }
    public string Title { get; }
    public bool Hidden { get; }
    public int TargetFps { get; }

    /// <summary>The OpenGL renderer the window draws with, once it is open.</summary>
    public string RendererName { get; private set; } = "";

    /// <summary>Whether the window was opened with smoothed (multisampled) edges.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>Whether the renderer draws on the processor: the window then draws its cheaper sea.</summary>
    public bool Software { get; private set; }

    /// <summary>Smoothed edges: on, off, or (unset) on where the renderer is a graphics card.</summary>
    public bool? Multisample { get; init; }

    // A hidden window of a pixel, open only long enough to read the renderer's name.
    private static string? ProbeRenderer()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1, 1, "");
        if (!Raylib.IsWindowReady()) return null;
        var name = GlRenderer.Name();
        Raylib.CloseWindow();
        return name;
    }

    /// <summary>Whether the open window is hidden (it never is for the player).</summary>
    public bool IsHidden => _open && Raylib.IsWindowHidden();

    private string? _screenshotPath;

    /// <summary>
    /// When set, the frame with this number (counted from 1), or the last one before the window closes, is written
    /// as a PNG here. A new path asks for a new picture, so that a run can take a sequence of them.
    /// </summary>
    public string? ScreenshotPath
    {
        get => _screenshotPath;
        set
        {
            _screenshotPath = value;
            ScreenshotWritten = false;
        }
    }

    /// <summary>The number of the frame drawn last (counted from 1).</summary>
    public long FrameNumber => _frame;

    public long ScreenshotFrame { get; set; } = long.MaxValue;

    /// <summary>True once the screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public bool QuitRequested { get; set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// When above zero, every frame counts this many seconds of game time, however long it took to draw: a test's
    /// picture is then the same on a fast and a slow machine. Zero follows the wall clock.
    /// </summary>
    public double FixedFrameTime { get; set; }

    /// <summary>
    /// When set, only the frames that write a picture are drawn; the others run the game and keep the window's events
    /// flowing. Drawing reads the game and changes nothing in it, so the pictures are those of a run drawing every
    /// frame, taken in a fraction of its time (the tests' picture runs on a software renderer).
    /// </summary>
    public bool DrawsOnlyPictures { get; set; }

    /// <summary>Whether a window could open here: a display to draw on is named.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window (and, when there is a sound card, the audio device).</summary>
    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        if (_open) return;
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && !DisplayAvailable)
            throw new NoDisplayException("cannot open the game window: no display (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless, or under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Smoothed edges cost a software renderer four times the pixels of every frame: they are only asked of a
        // graphics card. The card is only known once a context is open, so a hidden window asks first.
        string? probed = null;
        bool multisample = Multisample ?? (!Hidden && !GlRenderer.IsSoftware(probed = ProbeRenderer()));
        var flags = ConfigFlags.ResizableWindow;
        if (Hidden) flags |= ConfigFlags.HiddenWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("cannot open the game window");
        _open = true;
        // Raylib keeps the flags it was given before: the probe's hidden window must not hide the player's.
        if (!Hidden && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        RendererName = GlRenderer.Name() ?? probed ?? "unknown";
        Software = GlRenderer.IsSoftware(RendererName);
        Multisampled = multisample;
        _handsOver = Software && GlCommands.Available;
        QualitySettings.antiAliasing = multisample ? 4 : 0;
        Log.Info($"Drawing with \"{RendererName}\"{(Software ? " (a software renderer)" : "")}, edges {(multisample ? "smoothed" : "plain")}");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TargetFps);
        UI.RaylibUiPainter.Install(Software);
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        _renderer = new RaylibRenderer(Software);
        _audio = RaylibAudio.TryOpen();
        if (_audio is not null) AudioSystem.Backend = _audio;
    }

    public double NextFrameDelta()
    {
        if (FixedFrameTime > 0) return FixedFrameTime;
        if (_firstFrame)
        {
            _firstFrame = false;
            return 1.0 / Math.Max(1, TargetFps);
        }
        // Raylib's clock runs only in frames it ends itself.
        return Software ? _frameTime : Raylib.GetFrameTime();
    }

    public void PollInput()
    {
        if (!_open || _runtime is null) return;
        if (Raylib.WindowShouldClose()) QuitRequested = true;
        HasFocus = Raylib.IsWindowFocused();
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        var input = _runtime.Input;
        var m = Raylib.GetMousePosition();
        input.MousePosition = new Vector2(m.X, Screen.Height - m.Y);
        PollKeys(input);
        PollButtons(input);
        input.ScrollDelta = Raylib.GetMouseWheelMove();
    }

    private static readonly Dictionary<KeyboardKey, Key> s_fromRaylib = s_keys.ToDictionary(p => p.rl, p => p.key);

    // The key queue holds every press since the last poll in order; a key pressed there and up now went down and up
    // inside the frame. A key held before and pressed again was let go in between.
    private static void PollKeys(InputState input)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!s_fromRaylib.TryGetValue((KeyboardKey)code, out var key)) continue;
            if (input.IsKeyHeld(key)) input.PushKey(key, false);
            input.PushKey(key, true);
        }
        foreach (var (key, rl) in s_keys) input.SetKey(key, Raylib.IsKeyDown(rl));
    }

    private readonly List<(int button, bool down)> _buttonEvents = new();

    private void PollButtons(InputState input)
    {
        if (!_mouseHookTried)
        {
            _mouseHookTried = true;
            RaylibMouseEvents.TryInstall();
        }
        _buttonEvents.Clear();
        RaylibMouseEvents.Drain(_buttonEvents);
        foreach (var (button, down) in _buttonEvents)
        {
            if (button is < 0 or >= 3 || input.IsMouseButtonHeld((MouseButton)button) == down) continue;
            input.PushButton((MouseButton)button, down);
        }
        input.SetButton(MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetButton(MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetButton(MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
    }

    private bool _mouseHookTried;

    public void Render()
    {
        if (!_open) return;
        _frame++;
        if (DrawsOnlyPictures && _nextShot is null && !ScreenshotDue())
        {
            Present();
            Raylib.PollInputEvents();
            EndFrameClock();
            return;
        }
        // What the camera sees is put together while the frame before is still being painted, before it is shown.
        _renderer?.Prepare(Camera.Main);
        Present();
        DrawHooks.StartFrame();
        Raylib.BeginDrawing();
        var sky = RaylibRenderer.ToRaylib(RenderSettings.SkyColor);
        if (_renderer is null) Raylib.ClearBackground(sky);
        else _renderer.DrawFrame(Camera.Main, sky);
        // The 3D pass is painted on the software renderer's threads while the interface is built.
        if (_handsOver)
        {
            Rlgl.DrawRenderBatchActive();
            GlCommands.Flush();
        }
        DrawHooks.DrawOverlay();
        if (ScreenshotDue()) ScreenshotWritten = WriteScreenshot(ScreenshotPath!);
        if (_nextShot is { } next)
        {
            _nextShot = null;
            WriteScreenshot(next);
        }
        if (_handsOver && BehindTime()) EndDrawingShownLater();
        else Raylib.EndDrawing();
        EndFrameClock();
    }

    // A software renderer paints what it is handed on its own threads, and showing the frame waits for that: the 3D
    // pass is handed over before the interface is drawn. When a frame is late anyway (no wait for the frame rate is
    // due), it is handed over and shown at the start of the next frame's drawing, so that the next update runs while
    // it is painted: the picture comes one update later. A frame in time is shown at once, as a graphics card's is.
    private bool _handsOver;
    private bool _presentDue;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _frameEnd;
    private double _frameTime;

    private bool BehindTime() => TargetFps <= 0 || _clock.Elapsed.TotalSeconds - _frameEnd >= 1.0 / TargetFps;

    private void EndDrawingShownLater()
    {
        Rlgl.DrawRenderBatchActive();
        GlCommands.Flush();
        _presentDue = true;
        Raylib.PollInputEvents();
    }

    /// <summary>Shows the frame drawn last, when it is waiting to be shown.</summary>
    private void Present()
    {
        if (!_presentDue) return;
        _presentDue = false;
        Raylib.SwapScreenBuffer();
    }

    // The frame's time runs from the end of one frame to the end of the next (drawing, showing and the wait for the
    // frame rate), as Raylib's own clock measures it.
    private void EndFrameClock()
    {
        double now = _clock.Elapsed.TotalSeconds;
        _frameTime = now - _frameEnd;
        _frameEnd = now;
    }

    private string? _nextShot;

    private bool ScreenshotDue() =>
        ScreenshotPath is not null && !ScreenshotWritten && (_frame >= ScreenshotFrame || QuitRequested || Raylib.WindowShouldClose());

    /// <summary>Writes the next drawn frame as a PNG as well (a run that takes several pictures).</summary>
    public void ScreenshotNextFrame(string path) => _nextShot = path;

    private static bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"Screenshot written to {full}");
        else Log.Error($"Could not write the screenshot \"{full}\"");
        return ok;
    }

    /// <summary>Sets the window's drawing area to the given size (the benchmarks' second size in one run).</summary>
    public void Resize(int width, int height)
    {
        if (!_open) return;
        Present();
        Raylib.SetWindowSize(width, height);
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }

    public void EndFrame() => _audio?.Update();

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        UI.RaylibUiPainter.Uninstall();
        RaylibMouseEvents.Uninstall();
        _renderer?.Dispose();
        if (_audio is not null)
        {
            if (ReferenceEquals(AudioSystem.Backend, _audio)) AudioSystem.Backend = new NullAudio();
            _audio.Dispose();
        }
        Raylib.CloseWindow();
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
        });
        return list.ToArray();
    }
}
