using System.Diagnostics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Bench;

/// <summary>
/// Where a frame of the window goes: the scene held still (time scale 0), then frames with parts of the picture left
/// out in turns (the interface, the sea, the whole 3D pass, both), each at both sizes, with the wall time, the main
/// thread's processor time and the whole process's (the software renderer paints on threads of its own) per frame.
/// With a part's name instead, only that variant is drawn for a while at the first size, for a profiler to attach.
/// </summary>
internal static class DrawParts
{
    private const int Rounds = 8;
    private const int Frames = 30;
    private const int ProfiledFrames = 2000;

    public static void Run(string choice, EngineRuntime runtime, RaylibPlatform window, Action frame, (int w, int h)[] sizes, Action emptyFrame)
    {
        runtime.Time.TimeScale = 0f;
        var waters = EngineObject.FindObjectsByType<WaterRenderer>().ToList();
        var camera = Camera.Main!;
        void Interface(bool shown)
        {
            if (shown) RaylibUiPainter.Install(window.Software);
            else RaylibUiPainter.Uninstall();
        }
        var variants = new (string name, Action<bool> show)[]
        {
            ("all", _ => { }),
            ("no interface", shown => Interface(shown)),
            ("no sea", shown => waters.ForEach(w => w.visible = shown)),
            ("no 3D", shown => camera.Enabled = shown),
            ("nothing", shown => { camera.Enabled = shown; Interface(shown); }),
        };
        if (variants.FirstOrDefault(v => v.name == choice) is { name: not null } only)
        {
            only.show(false);
            window.Resize(sizes[0].w, sizes[0].h);
            for (int i = 0; i < 20; i++) frame();
            Console.WriteLine($"drawing \"{only.name}\" for {ProfiledFrames} frames at {sizes[0].w}x{sizes[0].h}");
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < ProfiledFrames; i++) frame();
            Console.WriteLine($"{Stopwatch.GetElapsedTime(t0).TotalMilliseconds / ProfiledFrames:F3} ms a frame");
            only.show(true);
            runtime.Time.TimeScale = 1f;
            return;
        }
        var wall = new List<double>[variants.Length, sizes.Length];
        var main = new List<double>[variants.Length, sizes.Length];
        var process = new List<double>[variants.Length, sizes.Length];
        var floor = sizes.Select(_ => new List<double>()).ToArray();
        for (int v = 0; v < variants.Length; v++)
            for (int s = 0; s < sizes.Length; s++) (wall[v, s], main[v, s], process[v, s]) = (new(), new(), new());
        var me = Process.GetCurrentProcess();
        for (int round = 0; round < Rounds; round++)
        {
            for (int v = 0; v < variants.Length; v++)
            {
                variants[v].show(false);
                for (int s = 0; s < sizes.Length; s++)
                {
                    window.Resize(sizes[s].w, sizes[s].h);
                    for (int i = 0; i < 3; i++) emptyFrame();
                    for (int i = 0; i < 10; i++) floor[s].Add(DrawBenchmark.Time(emptyFrame));
                    frame();
                    frame();
                    me.Refresh();
                    var p0 = me.TotalProcessorTime;
                    double m0 = ThreadClock.Milliseconds();
                    for (int i = 0; i < Frames; i++) wall[v, s].Add(DrawBenchmark.Time(frame));
                    main[v, s].Add((ThreadClock.Milliseconds() - m0) / Frames);
                    me.Refresh();
                    process[v, s].Add((me.TotalProcessorTime - p0).TotalMilliseconds / Frames);
                }
                variants[v].show(true);
            }
        }
        runtime.Time.TimeScale = 1f;
        Console.WriteLine("the scene held still; per frame, medians of " + Rounds + " turns: wall ms, main thread's processor ms, the process's processor ms");
        Console.WriteLine("floor        " + string.Join("   ", sizes.Select((z, s) => $"{z.w}x{z.h}: {WarmUp.Median(floor[s]),6:F2}")));
        for (int v = 0; v < variants.Length; v++)
            Console.WriteLine($"{variants[v].name,-12} " + string.Join("   ", sizes.Select((z, s) =>
                $"{z.w}x{z.h}: {WarmUp.Median(wall[v, s]),6:F2} {WarmUp.Median(main[v, s]),6:F2} {WarmUp.Median(process[v, s]),6:F2}")));
    }
}
