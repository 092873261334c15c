/*
 * Loads the fixture content through Resources and the scene loader, and checks what the loaded
 * objects share and what their copies own. The small component and asset types declared first are
 * what the fixtures name in their "type" keys, and the other content tests use them too. The test
 * class points the process-wide content root at the fixture folder for the length of one test and
 * puts it back in Dispose.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Engine.Tests.Assets;

public enum Side { Left, Right }

/// <summary>
/// A plain class, neither component nor asset, so copying a Hull must make new entries instead of
/// sharing these.
/// </summary>
public sealed class StatEntry
{
    public string name = "";
    public float value;
}

/// <summary>
/// Field names double as JSON keys, so renaming one breaks the content that sets it.
/// </summary>
public sealed class Sheet : DataAsset
{
    public List<int> values = new();
    public Sheet? next;
    public Color tint = Color.White;
}

public sealed class Hull : Component
{
    public float health;
    public List<string> crewNames = new();
    public Gun? cannon;
    public Sheet? sheet;
    public List<StatEntry> stats = new();
    public Side side;
    public float damageTaken; // run-time state, public all the same: copies take it over
    /// <summary>
    /// Private, so a copy doesn't take it over, in contrast to the public fields above.
    /// </summary>
    private readonly List<int> _hits = new();
    public List<int> Hits => _hits;
}

public sealed class Gun : Component
{
    public SceneObject? owner;
}

public sealed class ContentTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the root is
    /// switched. Dispose undoes the two in reverse.
    /// </summary>
    public ContentTests() => ContentRoot.Override(Path.Combine(AppContext.BaseDirectory, "Fixtures", "content"));

    public void Dispose()
    {
        ContentRoot.Override(null);
        _host.Dispose();
    }

    [Fact]
    public void TemplatesLoadInert_AndCopiesTakeFieldsWithInTreeReferencesRedirected()
    {
        var template = Resources.Load<SceneObject>("Ships/Sloop")!;
        Assert.Equal("Sloop", template.Name);
        Assert.False(template.IsLive);
        var hull = template.GetComponent<Hull>()!;
        Assert.Same(template.Transform.Find("Deck/Cannon")!.SceneObject.GetComponent<Gun>(), hull.cannon);
        Assert.Equal(Side.Right, hull.side);
        // Holds only if loading the same path again yields the same instance, so a reference in
        // content and a direct load meet in one object.
        Assert.Same(Resources.Load<Sheet>("Items/Sheet"), hull.sheet);

        // Gives the template's private list an entry; without it, the later check that the copy's
        // list is empty would prove nothing.
        hull.Hits.Add(1);
        var copy = EngineObject.Instantiate(template, new Vector3(1, 0, 2), Quaternion.Identity);
        Assert.Equal("Sloop(Clone)", copy.Name);
        Assert.True(copy.IsLive && copy.ActiveInHierarchy);
        var copyHull = copy.GetComponent<Hull>()!;
        Assert.Equal(120.5f, copyHull.health);
        Assert.NotSame(hull.crewNames, copyHull.crewNames);
        Assert.Equal(hull.crewNames, copyHull.crewNames);
        Assert.NotSame(hull.stats[0], copyHull.stats[0]);
        // References inside the tree must point into the copy, and the cannon's owner must be the
        // copy's root, while the sheet, which lies outside the tree, stays shared.
        Assert.Same(copy.Transform.Find("Deck/Cannon")!.SceneObject.GetComponent<Gun>(), copyHull.cannon);
        Assert.Same(copy, copyHull.cannon!.owner);
        Assert.Same(hull.sheet, copyHull.sheet);
        Assert.Empty(copyHull.Hits); // private run-time state starts afresh
        Assert.Equal(90f, copy.Transform.Find("Deck/Cannon")!.EulerAngles.Y, 3);
        // World position: the root was placed at (1, 0, 2) and the deck sits 1 above it.
        Assert.Equal(new Vector3(1, 1, 2), copy.Transform.Find("Deck")!.Position);
    }

    [Fact]
    public void DataAssetCopiesHaveNewListsButShareReferencedAssets()
    {
        var sheet = Resources.Load<Sheet>("Items/Sheet")!;
        Assert.Same(Resources.Load<Sheet>("Items/Other"), sheet.next);
        // The two sheets refer to each other, so data assets may form a cycle and still load.
        Assert.Same(sheet, sheet.next!.next);
        Assert.Equal(0.5f, sheet.tint.A, 2);
        var clone = EngineObject.Instantiate(sheet);
        Assert.Equal("Sheet(Clone)", clone.Name);
        Assert.NotSame(sheet.values, clone.values);
        clone.values.Add(9);
        Assert.Equal(new[] { 1, 2, 3 }, sheet.values);
        Assert.Same(sheet.next, clone.next);
        // Instantiate adds "(Clone)" to the name, whereas CloneNamed keeps it.
        Assert.Equal("Sheet", sheet.CloneNamed<Sheet>().Name);
    }

    [Fact]
    public void FoldersLoadInOrdinalOrderOfTheirPaths()
    {
        var names = Resources.LoadAll("Items").Select(o => o.Name).ToList();
        // Ordinal order compares character codes, so "B" (66), "O" and "S" come before "a" (97); a
        // culture-aware sort would put a-table first. A folder or path that doesn't exist gives an
        // empty result or null, not an exception.
        Assert.Equal(new[] { "B-table", "Other", "Sheet", "a-table" }, names);
        Assert.Empty(Resources.LoadAll("Nowhere"));
        Assert.Null(Resources.Load<Sheet>("Items/Missing"));
        Assert.Equal("x,y\n", Resources.Load<TextAsset>("Items/a-table")!.Text);
    }

    [Theory]
    [InlineData("Bad/UnknownField", "UnknownField.json:4: $.colour: Sheet has no field \"colour\"")]
    [InlineData("Bad/UnknownType", "UnknownType.json:3: $.components[0].type: unknown type \"NoSuchThing\"")]
    [InlineData("Bad/BadValue", "BadValue.json:4: $.components[0].health: expected a number (Single)")]
    public void BadFilesNameTheFileTheLineThePathAndTheReason(string path, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => Resources.Load(path));
        // Only the end is compared, because the message may open with a folder that depends on the
        // machine.
        Assert.EndsWith(expected, ex.Message);
    }

    [Fact]
    public void ScenesFromContentPlaceTemplatesWithOverridesAndResolveReferences()
    {
        _host.Runtime.Scenes.LoadScene("Harbour");
        _host.Step();
        var ship = SceneObject.Find("Fleet/Ship")!;
        Assert.NotNull(ship);
        Assert.Equal(7f, ship.GetComponent<Hull>()!.health);
        Assert.Equal("Ship", ship.Tag);
        Assert.Equal(new Vector3(5, 1, 0), ship.Transform.Find("Deck")!.Position);
        // The dock's reference crosses from one scene object to another, while the cannon's stays
        // inside the placed ship and must lead to that ship's own part.
        Assert.Same(ship, SceneObject.Find("Dock")!.GetComponent<Gun>()!.owner);
        Assert.Same(ship.Transform.Find("Deck/Cannon")!.SceneObject.GetComponent<Gun>(), ship.GetComponent<Hull>()!.cannon);
    }
}
