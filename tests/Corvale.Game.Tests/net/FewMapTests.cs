/*
 * Checks FewMap against simpler collections that obey the same rules. The random test applies an
 * operation to the map and to a plain list, then compares contents, order and a lookup before the
 * next step, so a mismatch shows at the step that caused it. The other tests compare allocated
 * bytes for zero and one entry, and exercise the generic, untyped and enumerator views that
 * readers use.
 */
using System.Collections;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Tests.Net;

public class FewMapTests
{
    // Random adds, replacements, refused repeats and removals, over key ranges that keep the map short, take it past
    // the hash index and bring it back, checked after every step against a list kept by the same rules.
    [Theory]
    [InlineData(1, 3, 200)]
    [InlineData(2, FewMap<int, int>.IndexFrom, 400)]
    [InlineData(3, 40, 2000)]
    [InlineData(4, 400, 4000)]
    public void Every_operation_matches_a_list_of_the_entries_in_order(int seed, int keys, int steps)
    {
        // The fixed seed gives a failing case the same sequence of operations when it is run
        // again.
        var random = new Random(seed);
        var map = new FewMap<int, int>();
        var model = new List<KeyValuePair<int, int>>();
        for (int step = 0; step < steps; step++)
        {
            int key = random.Next(keys);
            int value = random.Next();
            // The position found before the operation decides what the map must answer: -1 means
            // the key is absent, so TryAdd must succeed and Remove must fail.
            int at = model.FindIndex(e => e.Key == key);
            switch (random.Next(4))
            {
                case 0:
                    Assert.Equal(at < 0, map.TryAdd(key, value));
                    if (at < 0)
                    {
                        model.Add(new(key, value));
                    }
                    break;
                case 1:
                    map[key] = value;
                    if (at < 0)
                    {
                        model.Add(new(key, value));
                    }
                    else
                    {
                        model[at] = new(key, value);
                    }
                    break;
                case 2:
                    Assert.Equal(at >= 0, map.Remove(key, out int removed));
                    if (at >= 0)
                    {
                        Assert.Equal(model[at].Value, removed);
                        // Removal fills the gap with the last entry instead of shifting the rest:
                        // removing a from a, b, c leaves c, b. Removing the last entry copies it
                        // onto itself before the cut.
                        model[at] = model[^1];
                        model.RemoveAt(model.Count - 1);
                    }
                    break;
                default:
                    // The requested room may be zero or less than the present count; either way
                    // the entries must stay as they are, so the model is left alone.
                    map.EnsureCapacity(random.Next(keys));
                    break;
            }

            Assert.Equal(model, map.ToList());
            // Keys stop at keys - 1, so the two extra values are certain misses: with 3 keys the
            // probe can be 3 or 4, which are never added.
            int probe = random.Next(keys + 2);
            int known = model.FindIndex(e => e.Key == probe);
            Assert.Equal(known >= 0, map.TryGetValue(probe, out int found));
            Assert.Equal(known >= 0 ? model[known].Value : 0, found);
        }
    }

    [Fact]
    public void A_map_of_one_entry_is_one_object()
    {
        static FewMap<uint, int> Build(int entries)
        {
            var map = new FewMap<uint, int>();
            map.EnsureCapacity(entries);
            for (uint key = 0; key < entries; key++)
            {
                map.TryAdd(key, 1);
            }
            return map;
        }

        // These unmeasured runs take one-time costs, such as static initialisation, out of the
        // byte counts below.
        Build(0);
        Build(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var empty = Build(0);
        long middle = GC.GetAllocatedBytesForCurrentThread();
        var one = Build(1);
        long after = GC.GetAllocatedBytesForCurrentThread();

        // Equal differences mean that the first entry costs no allocation beyond what an empty map
        // takes.
        Assert.Equal(middle - before, after - middle);
        Assert.Single(one);
        Assert.Empty(empty);
    }

    [Fact]
    public void Readers_get_what_a_dictionary_gives_them()
    {
        var map = new FewMap<uint, string> { [7] = "a", [3] = "b" };

        Assert.Equal(new Dictionary<uint, string> { [7] = "a", [3] = "b" }, new Dictionary<uint, string>(map));
        Assert.Throws<ArgumentException>(() => map.Add(7, "c"));
        Assert.Throws<KeyNotFoundException>(() => map[5]);
        Assert.Equal([7u, 3u], map.Keys);
        Assert.Equal(["a", "b"], map.Values);

        IDictionary loose = map;
        Assert.Equal("a", loose[7u]);
        // The untyped view matches on the key's exact type: a string gives null rather than an
        // exception, and the int 7 is not the uint 7.
        Assert.Null(loose["7"]);
        Assert.False(loose.Contains(7));
        loose[5u] = "c";
        var entries = new List<(uint, string)>();
        foreach (DictionaryEntry entry in loose)
        {
            entries.Add(((uint)entry.Key, (string)entry.Value!));
        }
        Assert.Equal([(7u, "a"), (3u, "b"), (5u, "c")], entries);

        var walk = map.GetEnumerator();
        walk.MoveNext();
        // Adding a new key during a walk must invalidate the enumerator, so its next step throws.
        map[9] = "d";
        Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
    }
}
