using Broadside.Engine;

namespace Broadside.Engine.Tests.Core;

/// <summary>The per-frame list leaves holes where components go and closes them up later: the order must hold throughout.</summary>
public sealed class CallbackOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    public CallbackOrderTests() => Recorder.Calls = new List<string>();

    public void Dispose() => _host.Dispose();

    private static Recorder Make(string label)
    {
        var r = new SceneObject(label).AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    private List<string> UpdatesOfOneFrame()
    {
        Recorder.Calls.Clear();
        _host.Step();
        return Recorder.Calls.Where(c => c.EndsWith(":Update")).Select(c => c[..c.IndexOf(':')]).ToList();
    }

    // One removed of many leaves a hole that is skipped; most of them removed, the list is closed up. Either way the
    // survivors keep their order, those switched on again and the new ones follow in the order they came.
    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(35)]
    public void The_per_frame_calls_keep_their_order_when_components_leave_and_come(int removed)
    {
        var all = Enumerable.Range(0, 40).Select(i => Make("c" + i)).ToList();
        _host.Step();
        var expected = all.Select(r => r.Label).ToList();
        Assert.Equal(expected, UpdatesOfOneFrame());

        var rng = new Random(removed);
        var gone = all.OrderBy(_ => rng.Next()).Take(removed).ToList();
        for (int i = 0; i < gone.Count; i++)
        {
            if (i % 2 == 0) EngineObject.Destroy(gone[i].SceneObject);
            else gone[i].Enabled = false;
        }
        _host.Step(); // destruction comes at the frame's end
        expected = all.Except(gone).Select(r => r.Label).ToList();
        Assert.Equal(expected, UpdatesOfOneFrame());
        Assert.Equal(expected, UpdatesOfOneFrame());

        var back = gone.Where((_, i) => i % 2 == 1).ToList();
        foreach (var r in back) r.Enabled = true;
        var fresh = Make("new");
        _host.Step();
        expected = expected.Concat(back.Select(r => r.Label)).Append("new").ToList();
        Assert.Equal(expected, UpdatesOfOneFrame());
        Assert.Equal(expected, UpdatesOfOneFrame());
    }
}
