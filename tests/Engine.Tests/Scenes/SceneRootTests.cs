/*
 * Checks that reparenting and destroying objects keeps the order of a scene's roots and of a
 * transform's children. Each test builds its objects under the host's runtime, moves or destroys
 * some, then compares the remaining names and sibling indexes. Root lists are filtered to the
 * test's own objects, because the holder is a root of the same scene.
 */
namespace Broadside.Engine.Tests.Scenes;

public sealed class SceneRootTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    // Objects coming and going at the top level (pooled effects, wreckage) leave the others in the order they came.
    [Fact]
    public void Roots_keep_their_order_as_objects_leave_and_return_to_the_top_level()
    {
        var holder = new SceneObject("Holder");
        var items = Enumerable.Range(0, 6).Select(i => new SceneObject("Item" + i)).ToList();
        var scene = holder.Scene ?? throw new InvalidOperationException("a new object belongs to no scene");
        items[1].Transform.SetParent(holder.Transform);
        items[4].Transform.SetParent(holder.Transform);
        items[1].Transform.SetParent(null);
        items[2].Transform.SetParent(holder.Transform);
        // Reads the roots anew at each call. After the moves above, 1, 4 and 2 have left and 1 has
        // come back at the end, which gives 0 3 5 1. ReferenceEquals compares identity, past the
        // type's own == operator.
        string Names() => string.Join(" ", scene.RootObjects.Where(o => items.Any(i => ReferenceEquals(i, o))).Select(o => o.Name));
        Assert.Equal("Item0 Item3 Item5 Item1", Names());
        // The holder took in 1, then 4, lost 1 and took in 2, so its children are 4 and 2.
        Assert.Equal(0, items[4].Transform.GetSiblingIndex());
        Assert.Equal(1, items[2].Transform.GetSiblingIndex());
        items[4].Transform.SetParent(null);
        Assert.Equal("Item0 Item3 Item5 Item1 Item4", Names());
        Assert.Single(scene.RootObjects, o => ReferenceEquals(o, items[4]));
    }

    // Objects destroyed together, at the top level and under one holder, leave exactly themselves; the rest keep their order.
    [Fact]
    public void Objects_destroyed_together_leave_exactly_themselves()
    {
        var holder = new SceneObject("Holder");
        var scene = holder.Scene ?? throw new InvalidOperationException("a new object belongs to no scene");
        var roots = Enumerable.Range(0, 5).Select(i => new SceneObject("Root" + i)).ToList();
        var children = Enumerable.Range(0, 6).Select(i => new SceneObject("Child" + i)).ToList();
        foreach (var c in children) c.Transform.SetParent(holder.Transform);
        foreach (int i in new[] { 3, 0 }) EngineObject.Destroy(roots[i]);
        foreach (int i in new[] { 4, 1, 5 }) EngineObject.Destroy(children[i]);
        // The lists are read after a full frame, by which time all five requested removals must
        // have taken effect.
        _host.Step(1);
        Assert.Equal("Root1 Root2 Root4", string.Join(" ", scene.RootObjects.Where(o => roots.Any(r => ReferenceEquals(r, o))).Select(o => o.Name)));
        Assert.Equal("Child0 Child2 Child3", string.Join(" ", holder.Transform.Children.Select(t => t.SceneObject.Name)));
        // Of the destroyed children 1, 4 and 5, just Child1 stood before Child3, so its index
        // drops from 3 to 2.
        Assert.Equal(2, children[3].Transform.GetSiblingIndex());
    }
}
