using System.Diagnostics;
using Broadside.Engine;

namespace Broadside.Bench;

/// <summary>
/// 1,000 objects with one per-frame component and 200 waiting routines, stepped headless; the cost of a frame as a
/// ratio to a plain loop over the same number of delegates, and the bytes allocated per frame once warm.
/// </summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    private const int Objects = 1000;
    private const int Routines = 200;
    private const int Frames = 2000;

    public string Name => "frame-loop";

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        public int Wakes;

        protected override void Start() => StartRoutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5);
                Wakes++;
            }
        }
    }

    public void Run()
    {
        using var host = new HeadlessHost(1.0 / 60.0);
        for (int i = 0; i < Objects; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        for (int i = 0; i < Routines; i++) new SceneObject("r" + i).AddComponent<Waiter>();
        // Warm up (starts, list growth), and give the tiered compiler time to finish its optimised code.
        var warm = WarmUp.UntilStable(() =>
        {
            var round = Stopwatch.StartNew();
            host.Step(1000);
            return round.Elapsed.TotalMilliseconds;
        });
        Console.WriteLine(WarmUp.Describe("1000 frames", warm, "ms"));

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(Frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double frameNs = sw.Elapsed.TotalMilliseconds * 1e6 / Frames;

        var actions = new Action[Objects];
        float sink = 0;
        for (int i = 0; i < Objects; i++) actions[i] = () => sink += 0.016f;
        for (int w = 0; w < 1000; w++) foreach (var a in actions) a();
        Thread.Sleep(300);
        sw.Restart();
        for (int f = 0; f < Frames; f++)
            for (int i = 0; i < actions.Length; i++) actions[i]();
        sw.Stop();
        double plainNs = sw.Elapsed.TotalMilliseconds * 1e6 / Frames;

        Console.WriteLine($"frame: {frameNs / 1000:F1} us, plain loop over {Objects} delegates: {plainNs / 1000:F1} us, allocated per frame: {(double)bytes / Frames:F1} bytes (sink {sink:F0})");
        Console.WriteLine($"frame-loop: {frameNs / plainNs:F2}");
    }
}
