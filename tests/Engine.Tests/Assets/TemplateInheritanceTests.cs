/*
 * Writes small templates to a temporary content root and checks how one that starts from another
 * is merged with it. The constructor builds a chain, Base, then Derived on it, then Twice on
 * Derived, and points the content root there before a test runs. The first test follows that chain
 * through order, fields and references; the others add broken files of their own and compare the
 * whole error message. Files are read at Resources.Load, so a test may still write them after the
 * root is set.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Engine.Tests.Assets;

/// <summary>A template that starts from another: what it names is overridden, what it adds is placed, what names nothing fails.</summary>
public sealed class TemplateInheritanceTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so files from one case can't turn up
    /// in another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "broadside-inherit-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(0.02);

    public TemplateInheritanceTests()
    {
        Write("Kit/Base", """
            {"tag": "Ship", "components": [{"type": "Hull", "health": 10, "side": "Left", "cannon": {"ref": "Deck/Cannon"}}, {"type": "Gun"}, {"type": "Gun"}],
             "children": [{"name": "Deck", "position": [0, 1, 0], "children": [{"name": "Cannon", "components": [{"type": "Gun", "owner": {"ref": ""}}]}, {"name": "Rail"}]},
                          {"name": "Mast"}]}
            """);
        // Entries are matched by type: "index": 1 picks the second inherited Gun, the next Gun
        // without an index takes the first, and the last finds both taken and is added as a third.
        Write("Kit/Derived", """
            {"template": {"asset": "Kit/Base"},
             "components": [{"type": "Hull", "health": 20}, {"type": "Gun", "index": 1, "owner": {"ref": "Mast"}}, {"type": "Gun", "owner": {"ref": "Deck"}}, {"type": "Gun"}],
             "children": [{"name": "Deck", "children": [{"name": "Lantern"}, {"name": "Cannon", "position": [2, 0, 0]}, {"name": "Lamp"}]}, {"name": "Flag"}]}
            """);
        Write("Kit/Twice", """{"template": {"asset": "Kit/Derived"}, "children": [{"name": "Deck", "scale": 2}]}""");
        ContentRoot.Override(_root);
    }

    public void Dispose()
    {
        ContentRoot.Override(null);
        _host.Dispose();
        // Comes last, once the content root no longer points at the folder and the host is gone.
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Takes a resource path without its extension, as Resources.Load does, and creates the folders
    /// in between.
    /// </summary>
    private void Write(string resource, string text)
    {
        var path = Path.Combine(_root, "Resources", resource + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Keeps sibling order, which is what the tests compare.
    /// </summary>
    private static string[] Names(SceneObject so) => so.Transform.Children.Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void Named_parts_are_overridden_in_place_and_new_ones_go_after_the_entry_before_them()
    {
        var ship = Resources.Load<SceneObject>("Kit/Derived")!;
        var deck = ship.Transform.Find("Deck")!.SceneObject;
        var cannon = deck.Transform.Find("Cannon")!.SceneObject;

        Assert.Equal("Ship", ship.Tag);
        Assert.Equal(new[] { "Deck", "Flag", "Mast" }, Names(ship));
        // Lamp follows the Cannon entry in Derived, so it lands right after Cannon, ahead of the
        // inherited Rail. Lantern has no entry before it and goes to the end.
        Assert.Equal(new[] { "Cannon", "Lamp", "Rail", "Lantern" }, Names(deck));
        // Derived names Deck without a position, so the one from Base remains; Cannon gives its
        // own and is moved.
        Assert.Equal(new Vector3(0, 1, 0), deck.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 0), cannon.Transform.LocalPosition);

        var hull = ship.GetComponent<Hull>()!;
        Assert.Equal((20f, Side.Left), (hull.health, hull.side));
        // Base wrote this reference, yet it must lead to the Cannon of the derived tree, not to
        // the one in Base.
        Assert.Same(cannon.GetComponent<Gun>(), hull.cannon);
        Assert.Same(ship, cannon.GetComponent<Gun>()!.owner);
        var guns = ship.GetComponents<Gun>();
        // Listed in component order, so the owners show which entry reached which Gun: the
        // unindexed one the first, index 1 the second, and the added one has no owner.
        Assert.Equal(new[] { "Deck", "Mast", null }, guns.Select(g => g.owner?.Name));

        // The base is left as it was, and a template on a template takes both.
        var shipBase = Resources.Load<SceneObject>("Kit/Base")!;
        Assert.Equal((10f, 2), (shipBase.GetComponent<Hull>()!.health, shipBase.GetComponents<Gun>().Count));
        Assert.Equal(new[] { "Cannon", "Rail" }, Names(shipBase.Transform.Find("Deck")!.SceneObject));
        var twice = Resources.Load<SceneObject>("Kit/Twice")!;
        // A single number for scale sets all three axes.
        Assert.Equal(new Vector3(2), twice.Transform.Find("Deck")!.LocalScale);
        Assert.Equal(new[] { "Cannon", "Lamp", "Rail", "Lantern" }, Names(twice.Transform.Find("Deck")!.SceneObject));
    }

    /// <summary>
    /// Base gives its root two Guns, so index 2 is one past the last. Flag is a new child with
    /// nothing to inherit, and Mast already comes from Base, so it can't bring a template of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("""{"template": {"asset": "Kit/Nope"}}""", "$.template: no resource \"Kit/Nope\"")]
    [InlineData("""{"template": {"asset": "Kit/Base"}, "components": [{"type": "Gun", "index": 2}]}""",
        "$.components[0].index: names no inherited component: the template gives this object 2 Gun (index 0 is the first)")]
    [InlineData("""{"template": {"asset": "Kit/Base"}, "children": [{"name": "Flag", "components": [{"type": "Gun", "index": 0}]}]}""",
        "$.children[0].components[0].index: \"index\" picks an inherited component, and this object inherits none (it has no template)")]
    [InlineData("""{"template": {"asset": "Kit/Base"}, "children": [{"name": "Mast", "template": {"asset": "Kit/Base"}}]}""",
        "$.children[0].template: \"Mast\" is inherited; a child with a template of its own is a new child and needs a name of its own")]
    public void An_override_that_names_nothing_fails_with_the_file_the_path_and_the_reason(string text, string expected)
    {
        Write("Kit/Bad", text);
        // ThrowsAny accepts an outer exception of another type, and Find then gets the
        // ContentException out of it. The texts are a single line, hence ":1:" in the message.
        var error = ContentException.Find(Assert.ThrowsAny<Exception>(() => Resources.Load("Kit/Bad")));
        Assert.Equal($"{Path.Combine(_root, "Resources", "Kit", "Bad.json")}:1: {expected}", error?.Message);
    }

    [Fact]
    public void A_chain_of_bases_that_leads_back_names_the_way_round()
    {
        Write("Loop/A", """{"template": {"asset": "Loop/B"}}""");
        Write("Loop/B", """{"template": {"asset": "Loop/C"}}""");
        Write("Loop/C", """{"template": {"asset": "Loop/A"}}""");
        var error = ContentException.Find(Assert.ThrowsAny<Exception>(() => Resources.Load("Loop/A")));
        // The error belongs to C, whose reference closes the ring, although loading began at A;
        // the chain lists the files in the order they were entered.
        Assert.Equal($"{Path.Combine(_root, "Resources", "Loop", "C.json")}:1: $.template: reference cycle: Loop/A -> Loop/B -> Loop/C -> Loop/A", error?.Message);
    }
}
