/*
 * Stores entries by position, from 0 to count - 1 without gaps: position 0 is the inline field and
 * position p is rest[p - 1]. Lookups, the indexer and removals first turn a key into a position
 * through Find, then read or write it through At and Put. Append and Remove are where entries come
 * and go, and they keep count, version and the optional hash index in step. Enumerators remember
 * the version they started with and refuse to go on once it differs. Nothing here locks, so
 * threads sharing a map must coordinate themselves.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Corvale.Game.Net.Messages;

/// <summary>
/// A map for the few entries a message usually carries (a move push names one or two players): the first entry is
/// kept in the map itself and the others in one array, so a map of one entry is a single object. Past
/// <see cref="IndexFrom"/> entries a hash index is kept beside them, so a long map is still looked up in constant
/// time. Readers get a dictionary's API (generic and non-generic); entries come out in the order they were added,
/// and a removal moves the last entry into the gap.
/// </summary>
public sealed class FewMap<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, IDictionary
    where TKey : notnull
{
    /// <summary>The entry count from which keys are found through a hash index rather than by walking them.</summary>
    public const int IndexFrom = 9;

    private int count;
    /// <summary>
    /// Raised by every change to the entries, including a value replaced under an existing key, so
    /// that running enumerators notice.
    /// </summary>
    private int version;
    private KeyValuePair<TKey, TValue> first;
    /// <summary>
    /// Starts as a shared empty array, so nothing is allocated until a second entry or a capacity
    /// request arrives. Its length is capacity, not content: only the first count - 1 elements are
    /// live.
    /// </summary>
    private KeyValuePair<TKey, TValue>[] rest = [];
    /// <summary>
    /// Maps each key to its position. Null until the map reaches IndexFrom entries; after that it
    /// stays, even if removals shrink the map, until Clear drops it.
    /// </summary>
    private Dictionary<TKey, int>? index;

    public int Count => count;

    public TValue this[TKey key]
    {
        get
        {
            int at = Find(key);
            return at >= 0 ? At(at).Value : throw new KeyNotFoundException($"The given key '{key}' was not present in the map.");
        }
        set
        {
            int at = Find(key);
            if (at >= 0)
            {
                // The position is unchanged, so the index needs no update.
                Put(at, new(key, value));
                version++;
            }
            else
            {
                Append(key, value);
            }
        }
    }

    /// <summary>
    /// Returns a fresh array on each call: a snapshot that later changes do not reach, and a copy
    /// of the whole map's keys each time.
    /// </summary>
    public ICollection<TKey> Keys => Select(static e => e.Key);

    public ICollection<TValue> Values => Select(static e => e.Value);

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    bool ICollection<KeyValuePair<TKey, TValue>>.IsReadOnly => false;

    /// <summary>Makes room for <paramref name="capacity"/> entries in all; returns the room there is.</summary>
    public int EnsureCapacity(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        // One entry lives outside the array, so room for 5 needs a length of 4. A request of 0 or
        // 1 never allocates, and the array never shrinks. Entries are untouched, so the version
        // stays and running enumerators remain valid.
        if (capacity - 1 > rest.Length)
        {
            Array.Resize(ref rest, capacity - 1);
        }
        return rest.Length + 1;
    }

    public bool TryAdd(TKey key, TValue value)
    {
        if (Find(key) >= 0)
        {
            return false;
        }
        Append(key, value);
        return true;
    }

    public void Add(TKey key, TValue value)
    {
        if (!TryAdd(key, value))
        {
            throw new ArgumentException($"An entry with the key '{key}' is already in the map.", nameof(key));
        }
    }

    public bool ContainsKey(TKey key) => Find(key) >= 0;

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int at = Find(key);
        if (at < 0)
        {
            value = default;
            return false;
        }
        value = At(at).Value;
        return true;
    }

    public bool Remove(TKey key) => Remove(key, out _);

    public bool Remove(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int at = Find(key);
        if (at < 0)
        {
            value = default;
            return false;
        }
        value = At(at).Value;
        int last = count - 1;
        // The key leaves the index before the moved entry's position is rewritten; both are
        // needed, or Find would return stale positions.
        index?.Remove(key);
        if (at != last)
        {
            // Filling the gap with the last entry avoids shifting but changes the order: removing
            // B from A, B, C, D leaves A, D, C.
            var moved = At(last);
            Put(at, moved);
            if (index is not null)
            {
                index[moved.Key] = at;
            }
        }
        // Clears the vacated position so the map no longer keeps the removed key and value
        // reachable.
        Put(last, default);
        count--;
        version++;
        return true;
    }

    public void Clear()
    {
        first = default;
        // The array itself is kept, so refilling the map to its former size allocates no new
        // storage for entries.
        Array.Clear(rest);
        index = null;
        count = 0;
        version++;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item) =>
        TryGetValue(item.Key, out var value) && EqualityComparer<TValue>.Default.Equals(value, item.Value);

    /// <summary>
    /// Removes only when the value matches as well as the key.
    /// </summary>
    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)this).Contains(item) && Remove(item.Key);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < count)
        {
            throw new ArgumentException("The array is too small for the map's entries.", nameof(array));
        }
        for (int i = 0; i < count; i++)
        {
            array[arrayIndex + i] = At(i);
        }
    }

    // The non-generic view, as a dictionary gives it (reflection over messages reads maps through it).
    bool IDictionary.IsFixedSize => false;

    bool IDictionary.IsReadOnly => false;

    /// <summary>
    /// The cast holds because Select returns an array, which also implements the non-generic
    /// ICollection.
    /// </summary>
    ICollection IDictionary.Keys => (ICollection)Keys;

    ICollection IDictionary.Values => (ICollection)Values;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => this;

    object? IDictionary.this[object key]
    {
        // A key of another type reads as absent and gives null, whereas the setter casts and
        // throws for a wrong type.
        get => key is TKey k && TryGetValue(k, out var value) ? value : null;
        set => this[(TKey)key] = (TValue)value!;
    }

    void IDictionary.Add(object key, object? value) => Add((TKey)key, (TValue)value!);

    bool IDictionary.Contains(object key) => key is TKey k && ContainsKey(k);

    void IDictionary.Remove(object key)
    {
        if (key is TKey k)
        {
            Remove(k);
        }
    }

    /// <summary>
    /// Yields DictionaryEntry items, unlike the plain IEnumerable enumerator, which yields
    /// key/value pairs.
    /// </summary>
    IDictionaryEnumerator IDictionary.GetEnumerator() => new EntryEnumerator(GetEnumerator());

    void ICollection.CopyTo(Array array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int i = 0; i < count; i++)
        {
            // Each element is stored as a boxed KeyValuePair, so the array's element type must
            // accept that.
            array.SetValue(At(i), index + i);
        }
    }

    private KeyValuePair<TKey, TValue> At(int at) => at == 0 ? first : rest[at - 1];

    private void Put(int at, KeyValuePair<TKey, TValue> entry)
    {
        if (at == 0)
        {
            first = entry;
        }
        else
        {
            rest[at - 1] = entry;
        }
    }

    private int Find(TKey key)
    {
        if (index is not null)
        {
            // Once the index exists it is the only source of positions, so any code moving an
            // entry must update it.
            return index.TryGetValue(key, out int at) ? at : -1;
        }
        if (count == 0)
        {
            return -1;
        }
        if (EqualityComparer<TKey>.Default.Equals(first.Key, key))
        {
            return 0;
        }
        var others = rest;
        // The bound is count - 1, not the array length, because spare elements hold default keys
        // that could equal a real one, such as 0.
        for (int i = 0; i < count - 1; i++)
        {
            if (EqualityComparer<TKey>.Default.Equals(others[i].Key, key))
            {
                return i + 1;
            }
        }
        return -1;
    }

    /// <summary>
    /// Callers must have checked with Find that the key is absent; the walk below IndexFrom would
    /// not reveal a duplicate.
    /// </summary>
    private void Append(TKey key, TValue value)
    {
        int at = count;
        if (at > 0 && at - 1 == rest.Length)
        {
            // Total room grows 1, 5, 9, 17: with 5 entries, at - 1 is 4, equal to the array
            // length, so it doubles to 8.
            Array.Resize(ref rest, Math.Max(4, rest.Length * 2));
        }
        Put(at, new(key, value));
        count++;
        version++;
        if (index is not null)
        {
            index.Add(key, at);
        }
        else if (count == IndexFrom)
        {
            index = new Dictionary<TKey, int>(count * 2);
            for (int i = 0; i < count; i++)
            {
                index.Add(At(i).Key, i);
            }
        }
    }

    private TItem[] Select<TItem>(Func<KeyValuePair<TKey, TValue>, TItem> part)
    {
        var items = new TItem[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = part(At(i));
        }
        return items;
    }

    /// <summary>Walks the entries in order; the map must not change meanwhile.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly FewMap<TKey, TValue> map;
        private readonly int version;
        private int next;
        private KeyValuePair<TKey, TValue> current;

        internal Enumerator(FewMap<TKey, TValue> map)
        {
            this.map = map;
            version = map.version;
            next = 0;
            current = default;
        }

        public readonly KeyValuePair<TKey, TValue> Current => current;

        readonly object IEnumerator.Current => current;

        public bool MoveNext()
        {
            // Checked before the end test, so a change is reported even after the last entry.
            if (version != map.version)
            {
                throw new InvalidOperationException("The map changed while its entries were walked.");
            }
            if (next >= map.count)
            {
                return false;
            }
            current = map.At(next++);
            return true;
        }

        public void Reset()
        {
            // The remembered version is kept, so resetting does not make an enumerator usable
            // again after a change.
            next = 0;
            current = default;
        }

        public readonly void Dispose()
        {
        }
    }

    private sealed class EntryEnumerator(Enumerator entries) : IDictionaryEnumerator
    {
        /// <summary>
        /// Must not be readonly: the enumerator is a mutable struct, and MoveNext would then
        /// advance a temporary copy and never progress.
        /// </summary>
        private Enumerator entries = entries;

        public DictionaryEntry Entry => new(entries.Current.Key, entries.Current.Value);

        public object Key => entries.Current.Key;

        public object? Value => entries.Current.Value;

        public object Current => Entry;

        public bool MoveNext() => entries.MoveNext();

        public void Reset() => entries.Reset();
    }
}
