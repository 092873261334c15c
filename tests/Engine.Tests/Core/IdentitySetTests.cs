using Broadside.Engine;

namespace Broadside.Engine.Tests.Core;

/// <summary>Closing up the set's holes keeps the order, and every entry is still found (and removed) at its new slot.</summary>
public sealed class IdentitySetTests
{
    // Holes at the front, in the middle, at the back, everywhere but one, and none.
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 3, 4, 7 })]
    [InlineData(new[] { 8, 9 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 8, 9 })]
    [InlineData(new int[0])]
    public void CompactKeepsOrderAndSlots(int[] removed)
    {
        var items = Enumerable.Range(0, 10).Select(i => new Entry(i)).ToList();
        var set = new IdentitySet<Entry>();
        foreach (var e in items) set.Add(e);
        foreach (int i in removed) set.Remove(items[i]);

        set.Compact();

        var kept = items.Where((_, i) => !removed.Contains(i)).Cast<Entry?>().ToList();
        Assert.Equal(kept, set.Slots);
        Assert.Equal(0, set.Holes);
        // Each survivor, taken out, leaves its hole exactly where it now stands.
        for (int slot = 0; slot < kept.Count; slot++)
        {
            Assert.True(set.Remove(kept[slot]!));
            Assert.Null(set.Slots[slot]);
            Assert.False(set.Contains(kept[slot]!));
        }
        Assert.True(set.Add(items[0]));
        Assert.Same(items[0], set.Slots[^1]);
    }

    private sealed record Entry(int Id);
}
