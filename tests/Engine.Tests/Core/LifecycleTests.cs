/*
 * Checks the order and timing of component callbacks, life stages, destruction and reparenting.
 * Recorder writes each callback as label and name to a static list, which the constructor replaces
 * for every test. The tests switch objects and components on and off, step the host a frame at a
 * time and compare the list. Awake and OnEnable can come inside the call that causes them, while
 * Start and the per-frame calls wait for a step.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Core;

public sealed class Recorder : Component
{
    public static List<string> Calls = new();
    /// <summary>
    /// AddComponent on an active object runs Awake and OnEnable before a caller can set the label,
    /// so those two are then recorded with an empty one.
    /// </summary>
    public string Label = "";

    private void Add(string what) => Calls.Add($"{Label}:{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    public LifecycleTests() => Recorder.Calls = new List<string>();

    public void Dispose() => _host.Dispose();

    private static Recorder Make(string label, SceneObject? so = null)
    {
        // Passing an object that is switched off lets the label be set before Awake; a new object
        // is active, so its first two calls stay unlabelled.
        so ??= new SceneObject(label);
        var r = so.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void CreationAndEnableRunAtOnce_StartWaitsForTheNextFrame()
    {
        var so = new SceneObject("a");
        var r = so.AddComponent<Recorder>();
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        _host.Step();
        // Start comes first in the frame, even before FixedUpdate, and the single step brings one
        // call of each kind.
        Assert.Equal(new[] { ":Start", ":FixedUpdate", ":Update", ":LateUpdate" }, Recorder.Calls);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void ComponentEnabledWhileItsObjectIsOff_WakesOnlyWhenTheObjectComesOn()
    {
        var so = new SceneObject("a");
        so.SetActive(false);
        var r = Make("a", so);
        r.Enabled = false;
        // Switching the component off and on has no effect on the list while its object is off,
        // not even Awake.
        r.Enabled = true;
        Assert.Empty(Recorder.Calls);
        _host.Step();
        Assert.Empty(Recorder.Calls);
        so.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void DisabledComponent_WakesButNeverStartsUntilEnabled()
    {
        var so = new SceneObject("a");
        so.SetActive(false);
        var r = Make("a", so);
        r.Enabled = false;
        so.SetActive(true);
        _host.Step(2);
        // Awake depends on the object alone, so it runs for a disabled component; OnEnable and
        // Start wait until it is enabled.
        Assert.Equal(new[] { "a:Awake" }, Recorder.Calls);
        r.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_ThenReadsAsNone()
    {
        var r = Make("a");
        var so = r.SceneObject;
        _host.Step();
        EngineObject.Destroy(so);
        // Destruction is only queued at this point, so the object and its components still answer
        // as usual.
        Assert.True(so != null);
        Assert.True(r.GetComponent<Recorder>() is not null);
        Recorder.Calls.Clear();
        _host.Step();
        // The object lives through one more whole frame, and OnDisable and OnDestroy follow its
        // LateUpdate.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Recorder.Calls);
        // The variable still holds a reference, but comparing a destroyed object with null gives
        // true. A pattern such as "is null" would test the bare reference instead.
        Assert.True(so == null);
        Assert.True(r == null);
        Assert.False(EngineObject.IsAlive(r));
        // Calls on a destroyed object are safe.
        so!.SetActive(false);
        EngineObject.Destroy(so);
        Assert.Null(so.GetComponent<Recorder>());
    }

    [Fact]
    public void Stage_StepsThroughTheLife_AndBackToAwakeWhenSwitchedOffBeforeItsStart()
    {
        var r = Make("a");
        Assert.Equal(LifeStage.Enabled, r.Stage);
        r.Enabled = false;
        // Switched off before its Start, the component goes back to Awake and not to Disabled,
        // since it still has a Start to come.
        Assert.Equal(LifeStage.Awake, r.Stage);
        r.Enabled = true;
        _host.Step();
        Assert.Equal(LifeStage.Started, r.Stage);
        r.SceneObject.SetActive(false);
        Assert.Equal(LifeStage.Disabled, r.Stage);
        r.SceneObject.SetActive(true);
        // A component that has started before is Started again at once, without a step.
        Assert.Equal(LifeStage.Started, r.Stage);
        EngineObject.DestroyImmediate(r.SceneObject);
        Assert.Equal(LifeStage.Destroyed, r.Stage);
        // Switched on again after a start, it was never queued for a second one.
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a:Start"));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void MisuseOfADestroyedObject_IsLoggedOnceWithItsName_AndChangesNothing(string what)
    {
        using var logs = Log.Capture();
        var r = Make("Sloop");
        EngineObject.DestroyImmediate(r.SceneObject);
        // The destruction itself recorded callbacks, so they are cleared and anything found later
        // comes from the misuse.
        Recorder.Calls.Clear();
        for (int i = 0; i < 3; i++)
        {
            // The value alternates true, false, true, so both directions are tried, and the three
            // calls together must log one error.
            if (what == "object") r.SceneObject.SetActive(i % 2 == 0);
            else r.Enabled = i % 2 == 0;
        }
        var errors = logs.Messages(LogLevel.Error).ToList();
        Assert.True(errors.Count == 1 && errors[0].Contains("\"Sloop\"", StringComparison.Ordinal), string.Join("\n", errors));
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPose()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var child = new SceneObject("c");
        child.Transform.Position = new System.Numerics.Vector3(10, 0, 5);
        // The world position stays (10, 0, 5), so the local one has to be worked out anew: the
        // offset (0, 0, 5) seen from a parent turned 90 degrees, whose right is -z, gives x = -5.
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(10f, child.Transform.Position.X, 3);
        Assert.Equal(5f, child.Transform.Position.Z, 3);
        // Forward of the parent (yaw 90) is +x; the child lies 5 to its left.
        Assert.Equal(-5f, child.Transform.LocalPosition.X, 3);
        Assert.Same(parent.Transform, child.Transform.Parent);
    }
}
