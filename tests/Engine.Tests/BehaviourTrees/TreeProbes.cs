/*
 * Gives the behaviour tree tests their probe leaf and their fixture. Asset turns JSON built with P
 * and Node into a tree asset, and Run puts it on a new object and switches that on. As the tree
 * ticks, the probes write their hooks to one static journal, which the fixture replaces for each
 * test.
 */
using Broadside.Engine.BehaviourTrees;

namespace Broadside.Engine.Tests.BehaviourTrees;

/// <summary>A leaf that reports a fixed result (or its scripted results in turn) and writes its hooks to a log.</summary>
public sealed class Probe : ActionTask
{
    public string id = "";
    public TreeStatus status = TreeStatus.Success;
    public List<TreeStatus> script = new();
    public SharedFloat shared = new();

    /// <summary>
    /// It is static because the probes are created from content, so a test has no instance at hand
    /// to pass a list to.
    /// </summary>
    [NotSerialized] public static List<string> Journal = new();
    /// <summary>
    /// The count is not reset in OnStart, so a script runs on across restarts of the tree instead
    /// of beginning again.
    /// </summary>
    private int _ticks;

    public override void OnAwake() => Journal.Add(id + ":awake");
    public override void OnStart() => Journal.Add(id + ":start");

    public override TreeStatus OnUpdate()
    {
        Journal.Add(id + ":tick");
        // With the script Running, Success and the status Failure, the ticks give Running, Success
        // and then Failure from there on.
        var s = _ticks < script.Count ? script[_ticks] : status;
        _ticks++;
        return s;
    }

    public override void OnEnd() => Journal.Add(id + ":end");
    public override void OnBehaviorComplete() => Journal.Add(id + ":complete");
}

public sealed class TreeHost : Component { }

/// <summary>Trees written as content text and run on a fresh object.</summary>
public abstract class TreeFixture : IDisposable
{
    protected readonly HeadlessHost Host = new(0.02);

    protected TreeFixture() => Probe.Journal = new List<string>();

    public void Dispose() => Host.Dispose();

    protected static BehaviorTreeAsset Asset(string root, string variables = "[]") =>
        (BehaviorTreeAsset)ContentBinder.ReadAsset(JsonText.Parse("Tree.json", $$"""{ "type": "BehaviorTreeAsset", "root": {{root}}, "variables": {{variables}} }"""), "Tree", "Tests/Tree");

    protected static BehaviorTree Run(BehaviorTreeAsset asset, bool restart = true)
    {
        var so = new SceneObject("Ship");
        // The tree must find its asset and restart setting when it comes on, so both are set while
        // the object is off. Its tasks exist once this method returns.
        so.SetActive(false);
        var tree = so.AddComponent<BehaviorTree>();
        tree.externalBehavior = asset;
        tree.restartWhenComplete = restart;
        so.SetActive(true);
        return tree;
    }

    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single ones stay as JSON.
    /// </summary>
    protected static string P(string id, string status = "Success") => $$"""{ "type": "Probe", "id": "{{id}}", "status": "{{status}}" }""";

    protected static string Node(string type, params string[] children) => $$"""{ "type": "{{type}}", "children": [{{string.Join(", ", children)}}] }""";
}
