/*
 * Starts the game and turns the outcome into an exit code: 0 for a normal end, 1 when the game
 * could not start or failed, 2 for options or a data folder that cannot be used. Control runs from
 * the options through the data folder, its lock and log, the platform and the engine runtime to
 * the content tables, the first scene and the frame loop. Each stage relies on the ones before it,
 * so their order should be kept.
 */
using Broadside.App;
using Broadside.Engine;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Headless && options.Screenshot is not null)
{
    Console.Error.WriteLine("--screenshot needs the window (it cannot be combined with --headless)");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

// Must succeed before AppPaths.DataDir is used for the lock and the log below.
if (!AppPaths.TryChoose(options.DataDir, out var dataDirError))
{
    Console.Error.WriteLine(dataDirError);
    return 2;
}
// Taken before the log is opened: a second game must not turn the first one's log over.
if (!DataFolderLock.TryTake(AppPaths.DataDir, out var folderLock, out var lockError))
{
    Console.Error.WriteLine(lockError);
    return 2;
}
// These declarations are disposed in reverse order at the end, so the log is closed before the
// lock on its folder is given up.
using var heldLock = folderLock;
using var logFile = FileLogSink.OpenSessionLog(AppPaths.DataDir);
// A null log file is no error; the game then runs without that sink.
if (logFile is not null) Log.AddSink(logFile);
if (options.Seed is int seed) GameRandom.SetSeed(seed);
// Content files name their types as text, so the game's types are registered before any content is
// read.
TypeRegistry.Register(typeof(Broadside.Game.GameAssembly).Assembly);

IPlatform platform;
RaylibPlatform? window = null;
if (options.Headless)
{
    platform = new HeadlessPlatform();
}
else
{
    if (OperatingSystem.IsLinux() && !RaylibPlatform.DisplayAvailable)
    {
        Console.Error.WriteLine("Broadside: cannot open the game window: no display (neither DISPLAY nor WAYLAND_DISPLAY is set). Run it on a desktop, under xvfb-run, or with --headless.");
        return 1;
    }
    var (width, height) = options.Size ?? (1280, 720);
    window = options.FixedStep ? new RaylibPlatform(width, height, targetFps: 0) { FixedFrameTime = 1.0 / 60 } : new RaylibPlatform(width, height);
    if (options.Screenshot is not null)
    {
        window.ScreenshotPath = Path.GetFullPath(options.Screenshot);
        // With --frames N the picture is set for frame N, the same number that limits the run
        // below.
        window.ScreenshotFrame = options.Frames ?? long.MaxValue;
        window.DrawsOnlyPictures = options.FixedStep;
    }
    platform = window;
}

EngineRuntime runtime;
try
{
    runtime = new EngineRuntime(platform);
}
catch (NoDisplayException ex)
{
    Console.Error.WriteLine("Broadside: " + ex.Message);
    return 1;
}
// The signal handlers are disposed before the runtime they call into.
using (runtime)
using (new QuitSignals(runtime))
{
    if (!runtime.Scenes.Exists(options.Scene))
    {
        Log.Error($"Unknown scene \"{options.Scene}\"; the scenes are: {string.Join(", ", runtime.Scenes.KnownScenes)}");
        return 1;
    }
    try
    {
        // The build list and every table, whichever scene starts: a scene started on its own needs them as well.
        _ = runtime.Scenes.BuildList;
        Broadside.Game.Profile.ContentTables.LoadAll();
        runtime.Scenes.LoadScene(options.Scene);
        runtime.Run(options.Frames ?? long.MaxValue);
    }
    catch (Exception ex) when (ContentException.Find(ex) is { } contentError)
    {
        // A content error outside the loading of a scene: its one line, never a stack trace.
        Log.Error(contentError.Message);
        return 1;
    }
    // Run can return normally after a fatal error, so the exit code has to be taken from this
    // property.
    if (runtime.FatalError is not null) return 1;
    if (window is { ScreenshotPath: not null, ScreenshotWritten: false })
    {
        Log.Error($"The screenshot \"{window.ScreenshotPath}\" was not written");
        return 1;
    }
}
return 0;
