/*
 * Checks how behaviour trees run: how composites combine results, when task hooks fire, and how
 * restarts, swaps, shared variables, events and reevaluation behave. Trees are written as JSON
 * text, bound to assets and started on a fresh object by the fixture. Probe leaves return chosen
 * results and write their hooks to a static journal, whose order the tests compare. Most tests
 * call Tick themselves without stepping the host, so that one call is one tick; the time-scale
 * test lets the host do it.
 */
using Broadside.Engine.BehaviourTrees;

namespace Broadside.Engine.Tests.BehaviourTrees;

public sealed class BehaviorTreeTests : TreeFixture
{
    /// <summary>
    /// The last column shows which children were reached. A Sequence stops at its first failure and
    /// a Selector at its first success, so b is not ticked there, while the parallel kinds tick
    /// both children even when the first is still running.
    /// </summary>
    [Theory]
    [InlineData("Sequence", "Success,Success", TreeStatus.Success, "a:tick b:tick")]
    [InlineData("Sequence", "Failure,Success", TreeStatus.Failure, "a:tick")]
    [InlineData("Sequence", "Success,Running", TreeStatus.Running, "a:tick b:tick")]
    [InlineData("Selector", "Failure,Success", TreeStatus.Success, "a:tick b:tick")]
    [InlineData("Selector", "Success,Failure", TreeStatus.Success, "a:tick")]
    [InlineData("Selector", "Failure,Failure", TreeStatus.Failure, "a:tick b:tick")]
    [InlineData("Parallel", "Running,Success", TreeStatus.Running, "a:tick b:tick")]
    [InlineData("Parallel", "Running,Failure", TreeStatus.Failure, "a:tick b:tick")]
    [InlineData("ParallelSelector", "Running,Success", TreeStatus.Success, "a:tick b:tick")]
    [InlineData("ParallelSelector", "Failure,Failure", TreeStatus.Failure, "a:tick b:tick")]
    [InlineData("Inverter", "Success", TreeStatus.Failure, "a:tick")]
    [InlineData("Inverter", "Failure", TreeStatus.Success, "a:tick")]
    [InlineData("Inverter", "Running", TreeStatus.Running, "a:tick")]
    public void CompositesCombineTheirChildrensResults(string composite, string results, TreeStatus expected, string ticks)
    {
        // Children are named by position, the first a and the second b, and each result name goes
        // into the JSON as the probe's status.
        var leaves = results.Split(',').Select((s, i) => P(((char)('a' + i)).ToString(), s)).ToArray();
        var tree = Run(Asset(Node(composite, leaves)));
        Assert.Equal(expected, tree.Tick());
        // The journal also holds the awake, start and end hooks, so just the ticks are picked out.
        Assert.Equal(ticks, string.Join(" ", Probe.Journal.Where(e => e.EndsWith(":tick"))));
    }

    [Fact]
    public void HooksRunAwakeOnceStartAndEndPerRunAndCompletionWhenTheTreeIsDisabled()
    {
        var tree = Run(Asset(Node("Sequence", """{ "type": "Probe", "id": "a", "script": ["Running", "Success"] }""", P("b"))));
        // The first tick leaves a running, so b is not reached. The second ends a and runs b to
        // its end, which completes the Sequence.
        tree.Tick();
        tree.Tick();
        // The script is used up after two ticks, so a now falls back to its default status,
        // Success, and the whole Sequence runs through in this one tick. Awake does not come
        // again.
        tree.Tick(); // restarts from the root: a starts again
        tree.Enabled = false;
        Assert.Equal(
            "a:awake b:awake a:start a:tick a:tick a:end b:start b:tick b:end a:start a:tick a:end b:start b:tick b:end a:complete b:complete",
            string.Join(" ", Probe.Journal));
        Assert.False(tree.IsRunning);
    }

    [Fact]
    public void DisablingStopsARunningTaskBeforeTheTreeCompletes()
    {
        var tree = Run(Asset(Node("Sequence", P("a", "Running"))));
        tree.Tick();
        tree.Enabled = false;
        // The task was still running, so its end hook comes first and completion after it.
        Assert.Equal("a:awake a:start a:tick a:end a:complete", string.Join(" ", Probe.Journal));
    }

    [Fact]
    public void ATreeThatDoesNotRestartEndsWithItsRootAndCompletes()
    {
        var tree = Run(Asset(P("a")), restart: false);
        Assert.Equal(TreeStatus.Success, tree.Tick());
        Assert.False(tree.IsRunning);
        // Once the root has ended, a further tick does no work and reports Inactive. Completion
        // came without the tree being disabled.
        Assert.Equal(TreeStatus.Inactive, tree.Tick());
        Assert.Contains("a:complete", Probe.Journal);
    }

    [Fact]
    public void ASwapRestartsFromTheRootOfTheNewTree_AndTheSameAssetKeepsItsTasks()
    {
        var first = Asset(Node("Sequence", P("a", "Running")));
        var second = Asset(Node("Sequence", P("b", "Running")));
        var tree = Run(first);
        tree.Tick();
        var firstTask = tree.Tasks[1];
        tree.Enabled = false;
        tree.ExternalBehavior = second;
        tree.Enabled = true;
        tree.Tick();
        // The old task ends and completes before the new tree's task wakes, so the two never
        // overlap in the journal.
        Assert.Equal("a:awake a:start a:tick a:end a:complete b:awake b:start b:tick", string.Join(" ", Probe.Journal));

        tree.Enabled = false;
        tree.ExternalBehavior = first;
        // Clearing here, after the disable, drops b's end and completion, so the first entries
        // read below belong to the returning tree.
        Probe.Journal.Clear();
        tree.Enabled = true;
        tree.Tick();
        var again = tree.Tasks[1];
        tree.Enabled = false;
        tree.Enabled = true;
        Assert.Same(again, tree.Tasks[1]);
        // Going back to an asset after a swap builds its tasks anew, while switching the tree off
        // and on with the asset unchanged keeps the very same ones.
        Assert.NotSame(firstTask, again);
        Assert.Equal("a:awake a:start a:tick", string.Join(" ", Probe.Journal.Take(3)));
    }

    [Fact]
    public void TasksNamingOneVariableShareIt_SceneValuesOverrideTheAssets_LiteralsStayApart()
    {
        var asset = Asset(
            Node("Sequence",
                """{ "type": "Probe", "id": "a", "shared": { "name": "Range", "value": 5 } }""",
                """{ "type": "Probe", "id": "b", "shared": { "name": "Range" } }""",
                """{ "type": "Probe", "id": "c", "shared": { "value": 7 } }"""),
            """[{ "type": "SharedFloat", "name": "Range", "value": 3 }]""");
        var so = new SceneObject("Ship");
        so.SetActive(false);
        var tree = so.AddComponent<BehaviorTree>();
        tree.externalBehavior = asset;
        // The scene's value is added before the object comes on, because the tasks are built and
        // their variables joined at that moment.
        tree.variables.Add(new SharedFloat { name = "Range", value = 40f });
        so.SetActive(true);
        var probes = tree.Tasks.OfType<Probe>().ToList();
        Assert.Same(probes[0].shared, probes[1].shared);
        // Three values compete for Range: 5 at the task, 3 in the asset's list and 40 in the
        // scene. The scene's wins for both tasks.
        Assert.Equal(40f, probes[1].shared.Value);
        probes[0].shared.Value = 12f;
        Assert.Equal(12f, tree.GetVariable<SharedFloat>("Range")!.Value);
        // The third probe gives a value without a name, so it keeps its own 7 while Range changes.
        Assert.Equal(7f, probes[2].shared.Value);
        Assert.Equal(5f, ((Probe)((ParentTask)asset.root!).children[0]).shared.Value); // the asset itself is never changed
    }

    [Fact]
    public void EventsReachTheirHandlersInsideTheSend_WithBothValues()
    {
        var tree = Run(Asset(P("a")));
        var got = new List<string>();
        TreeEventHandler h = (x, y) => got.Add($"{x}/{y}");
        tree.RegisterEvent("Ping", h);
        tree.SendEvent("Ping", 1, "two");
        // No tick or step comes between sending and checking, so the handler must have run inside
        // SendEvent.
        Assert.Equal(new[] { "1/two" }, got);
        tree.UnregisterEvent("Ping", h);
        tree.SendEvent("Ping", 3);
        tree.SendEvent("Nobody");
        // Neither the send after unregistering nor the one to a name without handlers adds an
        // entry, and neither throws.
        Assert.Single(got);
    }

    [Fact]
    public void AReevaluatingSelectorGivesWayToAnEarlierChildThatNoLongerFails()
    {
        var tree = Run(Asset($$"""
            { "type": "Selector", "reevaluate": true, "children": [
              { "type": "Probe", "id": "a", "script": ["Failure", "Failure", "Success"] },
              { "type": "Probe", "id": "b", "status": "Running" } ] }
            """));
        tree.Tick();
        tree.Tick();
        Probe.Journal.Clear();
        // The script moves on once per tick of a, so reaching Success on this third tick shows
        // that a was asked again in the second, while b was running.
        Assert.Equal(TreeStatus.Success, tree.Tick());
        // The earlier child runs to its end first, and only then is the running b ended; b gets no
        // tick this time.
        Assert.Equal("a:start a:tick a:end b:end", string.Join(" ", Probe.Journal));
    }

    [Fact]
    public void ARepeaterRunsItsChildOncePerTickUpToItsCount()
    {
        var tree = Run(Asset("""{ "type": "Repeater", "count": 2, "repeatForever": false, "children": [{ "type": "Probe", "id": "a" }] }"""), restart: false);
        // One run of the child is done but two are wanted, so the Repeater reports Running
        // although its child succeeded.
        Assert.Equal(TreeStatus.Running, tree.Tick());
        Assert.Equal(TreeStatus.Success, tree.Tick());
        Assert.Equal(2, Probe.Journal.Count(e => e == "a:tick"));
    }

    [Fact]
    public void TreesTickInTheFrameInScaledTimeAndHoldWhileTimeStandsStill()
    {
        var tree = Run(Asset(P("a", "Running")));
        Host.Step(3);
        Assert.Equal(3, Probe.Journal.Count(e => e == "a:tick"));
        // With the time scale at zero the frames still step, but the tree is not ticked; it stays
        // running and is not ended.
        Host.Runtime.Time.TimeScale = 0f;
        Host.Step(3);
        Assert.Equal(3, Probe.Journal.Count(e => e == "a:tick"));
        Assert.True(tree.IsRunning);
    }

    [Fact]
    public void AnUnknownTaskInATreeFileNamesTheFileAndPath()
    {
        var ex = Assert.Throws<ContentException>(() => Asset(Node("Sequence", """{ "type": "NoSuchTask" }""")));
        Assert.Contains("Tree.json", ex.Message);
        // The path counts children from zero, so the first child of the root is children[0].
        Assert.Contains("$.root.children[0]", ex.Message);
    }
}
