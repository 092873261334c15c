using Broadside.App;
using Broadside.Engine;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.DataDir is not null) AppPaths.DataDir = options.DataDir;
Directory.CreateDirectory(AppPaths.DataDir);
using var logFile = new FileLogSink(Path.Combine(AppPaths.DataDir, "broadside.log"));
Log.AddSink(logFile);
if (options.Seed is int seed) GameRandom.SetSeed(seed);
TypeRegistry.Register(typeof(Broadside.Game.GameAssembly).Assembly);

// The window comes with the desktop platform; until then every run is headless and paced by a fixed frame time.
var platform = new HeadlessPlatform();
using var runtime = new EngineRuntime(platform);
if (!runtime.Scenes.Exists(options.Scene))
{
    Log.Error($"Unknown scene \"{options.Scene}\"");
    return 1;
}
runtime.Scenes.LoadScene(options.Scene);
runtime.Run(options.Frames ?? long.MaxValue);
return 0;
