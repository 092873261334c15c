/*
 * Checks how perks merge and how a ship's StatController gathers, links and drops them. Levels add
 * up: two perks of a family make a target level, and Collapse climbs the childPerkList tree
 * towards it, returning a clone of the node it reaches, or the higher of the two where there is no
 * tree. ReInitAllPerks applies this to the whole crew and links fresh copies to the ship. The
 * asset trees are shared, so several checks compare references to prove that they stay untouched.
 */
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

public sealed class PerkMergeTests : GameFixture
{
    /// <summary>
    /// Without children the list is empty, not null, which makes the node a leaf.
    /// </summary>
    private static LevelPerk Node(string name, int level, params Perk[] children) =>
        new() { Name = name, level = level, childPerkList = children.ToList() };

    [Fact]
    public void TwoLevelOnePerksBecomeACloneOfTheLevelTwoNode_AndTheClimbStopsThere()
    {
        // A tree of three levels. Two perks of level 1 give a target of 2, so the climb must stop
        // at L2 although L3 lies beyond.
        var l3 = Node("L3", 3);
        var l2 = Node("L2", 2, l3);
        var kept = Node("L1", 1, l2);
        var merged = kept.Collapse(Node("L1", 1, l2));
        Assert.NotNull(merged);
        Assert.Equal("L2", merged!.Name);
        Assert.NotSame(l2, merged); // never the asset itself
        // The clone is shallow in its children but has a list of its own: the nodes are shared,
        // yet adding to the clone's list leaves the asset's alone.
        Assert.Same(l3, merged.childPerkList[0]);
        Assert.NotSame(l2.childPerkList, merged.childPerkList);
    }

    public static TheoryData<string, int, int, string> ClimbCases => new()
    {
        // kept level, newcomer level -> the name reached; neither has children
        { "tie keeps the gathered perk", 1, 1, "kept" },
        { "higher kept stays", 2, 1, "kept" },
        { "higher newcomer wins as a clone", 1, 2, "newcomer" },
    };

    [Theory]
    [MemberData(nameof(ClimbCases))]
    public void WithoutChildrenTheHigherLevelStandsForBoth(string why, int keptLevel, int newLevel, string expected)
    {
        var kept = Node("kept", keptLevel);
        var newcomer = Node("newcomer", newLevel);
        var merged = kept.Collapse(newcomer)!;
        Assert.Equal(expected, merged.Name);
        // The name shows which side won; only the reference shows whether it is the perk itself or
        // a clone.
        if (expected == "kept") Assert.True(ReferenceEquals(kept, merged), why);
        else Assert.False(ReferenceEquals(newcomer, merged), why + ": the result is a clone, not the newcomer");
    }

    [Fact]
    public void TheClimbStopsAtALeafBelowTheSum_AndUnlikeKindsOrPlainPerksNeverMerge()
    {
        var leaf = Node("L3", 3);
        var kept = Node("L2", 2, leaf);
        Assert.Equal("L3", kept.Collapse(Node("L2", 2, leaf))!.Name); // target 4, the tree ends at 3

        // Name and level agree here and only the class differs, so it is the class that forbids
        // the merge. A plain Perk returns null even for its own kind.
        Assert.Null(Node("A", 1).Collapse(new OtherLevelPerk { Name = "A", level = 1 }));
        Assert.Null(new Perk { Name = "P" }.Collapse(new Perk { Name = "P" }));
    }

    [Fact]
    public void TheShipMergesItsCrewsPerks_KeepingNamesAndOfficers_AndLinksFreshClonesEachTime()
    {
        var l2 = Node("Cluster 2", 2);
        var asset = Node("Cluster 1", 1, l2);
        var a = ShipKit.Officer("A");
        var b = ShipKit.Officer("B");
        var captain = ShipKit.Captain();
        var stats = ShipKit.Ship(ShipKit.Sheet(), captain, a, b).GetComponent<StatController>()!;
        a.perks = new List<Perk> { asset.Clone() };
        // Only A's copy carries its officer; B's is left without one, and the two still merge.
        a.perks[0].officer = a;
        b.perks = new List<Perk> { asset.Clone() };
        captain.perks = new List<Perk> { new Perk { Name = "Plain", officer = captain }, new Perk { Name = "Plain" } };

        stats.ReInitAllPerks();
        // Four perks go in and three come out: the two of level 1 become "Cluster 2", while the
        // plain ones stay apart despite their equal names.
        Assert.Equal(new[] { "Cluster 2", "Plain", "Plain" }, stats.perks.Select(p => p.NoVisibleName));
        Assert.Same(captain, stats.perks[1].officer);
        Assert.All(stats.perks, p => Assert.Same(stats, p.controller));
        // What is linked to the ship is neither a perk of the crew nor the tree's own node, so
        // linking leaves no trace on them.
        Assert.DoesNotContain(stats.perks, p => a.perks.Contains(p) || captain.perks.Contains(p) || ReferenceEquals(p, l2));

        var first = stats.perks.ToList();
        stats.ReInitAllPerks();
        Assert.Equal(3, stats.perks.Count);
        Assert.All(first, p => Assert.False(p.isLinked, "a replaced perk is unlinked"));
        Assert.DoesNotContain(stats.perks, p => first.Contains(p));
        // Two rounds of merging have not changed the asset's tree.
        Assert.Single(asset.childPerkList);
    }

    [Fact]
    public void LinkingMovesThePerkIntoTheListOfItsKind_AndUnlinkingEmptiesThem()
    {
        var stats = PerkKit.Ship();
        var passive = new Perk { Name = "P" };
        var active = PerkKit.Active();
        passive.LinkController(stats);
        active.LinkController(stats);
        // The common list keeps the order of linking; each perk is also in the list of its kind.
        Assert.Equal(new Perk[] { passive, active }, stats.perks);
        Assert.Equal(new Perk[] { passive }, stats.passive_Perks);
        Assert.Equal(new Perk[] { active }, stats.active_Perks);
        Assert.Same(stats.SceneObject, active.ShipObject);
        stats.ClearAllPerks();
        Assert.Empty(stats.perks);
        Assert.Null(active.ShipObject);
        // ClearAllPerks has already unlinked it, and unlinking twice is an error rather than a
        // silent no-op.
        Assert.Throws<InvalidOperationException>(() => passive.UnLinkController());
    }
}
