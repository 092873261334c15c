using System.Diagnostics;
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Bench;

/// <summary>
/// Frames per second of the render test scene with 200 primitive ships, as a ratio to the same window drawing a
/// scene with nothing but a camera. Needs a display: run it under xvfb-run.
/// </summary>
public sealed class DrawBenchmark : IBenchmark
{
    private const int ShipCount = 200;
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 300;

    public string Name => "draw";

    public void Run()
    {
        if (OperatingSystem.IsLinux() && !RaylibPlatform.DisplayAvailable)
            throw new InvalidOperationException("the draw benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        TypeRegistry.Register(typeof(Broadside.Game.GameAssembly).Assembly);
        var platform = new RaylibPlatform(1280, 720, "Broadside draw benchmark", hidden: true, targetFps: 0);
        using var runtime = new EngineRuntime(platform);
        runtime.Scenes.Register("DrawBenchEmpty", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 13, -30);
            cam.AddComponent<Camera>();
        });

        runtime.Scenes.LoadScene("DrawBenchEmpty");
        double empty = Measure(runtime, platform);

        runtime.Scenes.LoadScene("RenderTest");
        runtime.RunFrame(platform.NextFrameDelta());
        int ships = AddShips();
        double full = Measure(runtime, platform);

        Console.WriteLine($"empty scene: {empty:F1} frames/s");
        Console.WriteLine($"render test scene with {ships} ships: {full:F1} frames/s");
        Console.WriteLine($"draw: {full / empty:F3}");
    }

    // Fills the scene up to 200 ships with copies of the first one, in rows ahead of the camera.
    private static int AddShips()
    {
        var template = SceneObject.Find("Brig") ?? throw new InvalidOperationException("the scene \"RenderTest\" has no ship \"Brig\"");
        int existing = SceneManager.ActiveScene!.RootObjects.Count(o => o.Transform.Find("Hull") is not null);
        for (int i = existing; i < ShipCount; i++)
        {
            int row = i / 20, col = i % 20;
            float z = 25f + row * 20f;
            float x = (col - 9.5f) * (z * 1.5f / 20f);
            EngineObject.Instantiate(template, new Vector3(x, 0, z), MathEx.FromEuler(0, i * 37f % 360f, 0));
        }
        return ShipCount;
    }

    private static double Measure(EngineRuntime runtime, RaylibPlatform platform)
    {
        for (int i = 0; i < WarmupFrames; i++) runtime.RunFrame(platform.NextFrameDelta());
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) runtime.RunFrame(platform.NextFrameDelta());
        return MeasuredFrames / sw.Elapsed.TotalSeconds;
    }
}
