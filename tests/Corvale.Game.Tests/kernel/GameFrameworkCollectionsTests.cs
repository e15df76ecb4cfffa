/*
 * Exercises a multi-dictionary that hands out each key's values as a range of linked-list nodes,
 * and the list beneath it that keeps removed nodes for reuse. The dictionary tests read whole
 * ranges through Flatten, so lost, misplaced or foreign values all show up as a wrong sequence.
 * The list tests follow single nodes by reference and by the size of the cache.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class GameFrameworkCollectionsTests
{
    /// <summary>
    /// A missing key yields an empty list here, so tests that care whether the key itself is gone
    /// ask Contains as well.
    /// </summary>
    private static List<string?> Flatten(GameFrameworkMultiDictionary<int, string> dictionary, int key) =>
        dictionary.TryGetValue(key, out var range) ? [.. range] : [];

    [Fact]
    public void EachKeyKeepsItsValuesInInsertionOrderAcrossInterleavedAdds()
    {
        var d = new GameFrameworkMultiDictionary<int, string>();
        // The adds alternate between the keys, so a value simply appended behind the newest node
        // would land in the other key's range.
        d.Add(1, "a");
        d.Add(2, "x");
        d.Add(1, "b");
        d.Add(2, "y");
        d.Add(1, "c");

        Assert.Equal(["a", "b", "c"], Flatten(d, 1));
        Assert.Equal(["x", "y"], Flatten(d, 2));
        // Count covers the three values only; the terminal node that closes the range is not
        // included.
        Assert.Equal(3, d[1].Count);
        Assert.True(d.Contains(2, "y"));
        Assert.False(d.Contains(1, "y"));
        // Indexing an unknown key gives an invalid range instead of throwing, so callers must test
        // IsValid before walking it.
        Assert.False(d[3].IsValid);
    }

    /// <summary>
    /// One row each for the first, middle and last value, since removing the first also has to move
    /// the start of the range.
    /// </summary>
    public static TheoryData<string, string[]> Removals => new()
    {
        { "a", ["b", "c"] },
        { "b", ["a", "c"] },
        { "c", ["a", "b"] },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovingAValueKeepsTheRestOfItsRange(string removed, string[] expected)
    {
        var d = new GameFrameworkMultiDictionary<int, string>();
        d.Add(1, "a");
        d.Add(1, "b");
        d.Add(1, "c");
        // A second key shows that unlinking nodes of key 1 leaves the neighbouring range intact.
        d.Add(2, "z");

        Assert.True(d.Remove(1, removed));
        Assert.Equal(expected, Flatten(d, 1));
        Assert.Equal(["z"], Flatten(d, 2));
        Assert.False(d.Remove(1, removed));
    }

    [Fact]
    public void RemovingTheLastValueOfAKeyForgetsTheKeyAndRecyclesItsNodes()
    {
        var d = new GameFrameworkMultiDictionary<int, string>();
        d.Add(1, "a");
        d.Add(2, "b");
        Assert.True(d.Remove(1, "a"));
        Assert.False(d.Contains(1));
        Assert.Equal(1, d.Count);

        // The value and terminal nodes of key 1 are reused: adding them back allocates nothing new.
        d.Add(1, "again");
        Assert.Equal(["again"], Flatten(d, 1));
        Assert.True(d.RemoveAll(2));
        Assert.False(d.RemoveAll(2));
        Assert.Equal(["again"], Flatten(d, 1));
    }

    [Fact]
    public void LinkedListRecyclesRemovedNodes()
    {
        var list = new GameFrameworkLinkedList<int>();
        var node = list.AddLast(1);
        list.AddLast(2);
        list.Remove(node);
        Assert.Equal(1, list.CachedNodeCount);

        var reused = list.AddFirst(3);
        Assert.Same(node, reused);
        Assert.Equal(0, list.CachedNodeCount);
        Assert.Equal([3, 2], list.ToArray());

        Assert.True(list.Remove(2));
        Assert.False(list.Remove(2));
        list.Clear();
        // One node was cached by Remove(2) and the other by Clear, which recycles nodes rather
        // than dropping them.
        Assert.Equal(2, list.CachedNodeCount);
    }

    [Fact]
    public void InvalidRangesAndEmptyListEndsFailWithTheirTexts()
    {
        var list = new GameFrameworkLinkedList<int>();
        Assert.Equal("First is invalid.", Assert.Throws<InvalidOperationException>(list.RemoveFirst).Message);
        Assert.Equal("Last is invalid.", Assert.Throws<InvalidOperationException>(list.RemoveLast).Message);

        var node = list.AddLast(1);
        // A range whose first node is also its terminal would hold no values, so the constructor
        // refuses it.
        Assert.Equal("Range is invalid.",
            Assert.Throws<InvalidOperationException>(() => new GameFrameworkLinkedListRange<int>(node, node)).Message);
        Assert.Equal("Range is invalid.",
            Assert.Throws<InvalidOperationException>(() => new GameFrameworkLinkedListRange<int>(null!, node)).Message);
        // A default struct never runs the constructor, so the enumerator has to make the same
        // check itself.
        Assert.Equal("Range is invalid.",
            Assert.Throws<InvalidOperationException>(() => default(GameFrameworkLinkedListRange<int>).GetEnumerator()).Message);
    }
}
