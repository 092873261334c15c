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
        string Names() => string.Join(" ", scene.RootObjects.Where(o => items.Any(i => ReferenceEquals(i, o))).Select(o => o.Name));
        Assert.Equal("Item0 Item3 Item5 Item1", Names());
        Assert.Equal(0, items[4].Transform.GetSiblingIndex());
        Assert.Equal(1, items[2].Transform.GetSiblingIndex());
        items[4].Transform.SetParent(null);
        Assert.Equal("Item0 Item3 Item5 Item1 Item4", Names());
        Assert.Single(scene.RootObjects, o => ReferenceEquals(o, items[4]));
    }
}
