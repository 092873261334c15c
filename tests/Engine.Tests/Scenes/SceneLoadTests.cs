/*
 * Drives the scene system through a headless host and checks the order of lifecycle calls, when
 * loads take effect, which objects outlive a load, and what an unknown name does. The constructor
 * sets the build list, then registers a builder for each name in it, each making a root object
 * with a Marker. Markers and the two scene events append to one static list, so a test can compare
 * the whole sequence. Loads move forward as a test steps the host.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Scenes;

public sealed class Marker : Component
{
    /// <summary>
    /// Static because the scene builders create the Markers, out of a test's reach; the constructor
    /// puts in a new list so that no entries carry over between tests.
    /// </summary>
    public static List<string> Events = new();
    protected override void Awake() => Events.Add($"{SceneObject.Scene?.Name}:Awake");
    protected override void Start() => Events.Add($"{SceneObject.Scene?.Name}:Start");
    protected override void OnDestroy() => Events.Add($"{SceneObject.Scene?.Name}:OnDestroy");
}

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);
    private readonly SceneSystem _scenes;

    public SceneLoadTests()
    {
        Marker.Events = new List<string>();
        _scenes = _host.Runtime.Scenes;
        _scenes.SetBuildList(new[] { "Logo", "Lobby", "Transit", "Mission" });
        foreach (var name in _scenes.BuildList)
        {
            var n = name;
            _scenes.Register(n, scene => new SceneObject(n + "Root").AddComponent<Marker>());
        }
        _scenes.SceneLoaded += (s, m) => Marker.Events.Add($"loaded:{s.Name}");
        // With no scene active before, o is null and prints as nothing, which gives
        // "active:->Transit".
        _scenes.ActiveSceneChanged += (o, s) => Marker.Events.Add($"active:{o?.Name}->{s.Name}");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AsyncLoadsFinishInRequestOrder_ActiveChangeBeforeLoaded_LoadedBeforeStart()
    {
        var transit = _scenes.LoadSceneAsync("Transit");
        var mission = _scenes.LoadSceneAsync("Mission");
        Assert.Equal(0f, transit.Progress);
        _host.RunUntil(() => mission.IsDone, 50);
        Assert.True(transit.IsDone);
        // One more frame, so that Mission's Start has run before the sequence is compared.
        _host.Step();
        Assert.Equal(new[]
        {
            "Transit:Awake", "active:->Transit", "loaded:Transit", "Transit:Start",
            "Transit:OnDestroy", "Mission:Awake", "active:Transit->Mission", "loaded:Mission", "Mission:Start",
        }, Marker.Events);
        Assert.Equal("Mission", _scenes.ActiveScene!.Name);
    }

    [Fact]
    public void ProgressGrowsOverFrames_AndPlainLoadsCompleteAtTheNextFrame()
    {
        var op = _scenes.LoadSceneAsync(1);
        var seen = new List<float>();
        while (!op.IsDone) { _host.Step(); seen.Add(op.Progress); }
        Assert.True(seen.Count >= 3);
        // Comparing with the sorted copy lets progress stand still between frames but not fall.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal("Lobby", _scenes.ActiveScene!.Name);

        _scenes.LoadScene("Logo");
        // LoadScene has not switched anything yet; the old scene stays active until the next step.
        Assert.Equal("Lobby", _scenes.ActiveScene!.Name);
        _host.Step();
        Assert.Equal("Logo", _scenes.ActiveScene!.Name);
        Assert.Equal(0, _scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void ObjectsMarkedToSurviveLoadsSurvive_OthersGo()
    {
        _scenes.LoadScene("Logo");
        _host.Step();
        var keeper = new SceneObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var goner = new SceneObject("Goner");
        _scenes.LoadScene("Lobby");
        _host.Step();
        Assert.True(keeper != null);
        // The variable still holds a reference, so this passes through the type's own == operator,
        // which treats a destroyed object as null.
        Assert.True(goner == null);
        Assert.NotNull(SceneObject.Find("Keeper"));
        Assert.NotNull(EngineObject.FindFirstObjectByType<Marker>());
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingHappens()
    {
        using var logs = Log.Capture();
        var op = _scenes.LoadSceneAsync("Nowhere");
        _host.Step(5);
        Assert.False(op.IsDone);
        Assert.True(logs.Contains("Nowhere", LogLevel.Error));
    }
}
