/*
 * Maps each key to a range of one shared list. With values 1 and 2 under A and 3 under B, the list
 * reads 1, 2, T, 3, T, where T is each key's own terminal. Add inserts before the terminal, and
 * Remove moves the start of the range or drops the key with its last value. So a key is present
 * only while it has at least one value, and a stored range is never empty.
 */
using System.Collections;

namespace Corvale.Game.Kernel;

/// <summary>
/// Several values per key. All values live in one shared recycling list; each key's values are contiguous, in
/// insertion order, and followed by a terminal node with an empty value.
/// </summary>
public sealed class GameFrameworkMultiDictionary<TKey, TValue> : IEnumerable<KeyValuePair<TKey, GameFrameworkLinkedListRange<TValue>>>
    where TKey : notnull
{
    private readonly GameFrameworkLinkedList<TValue> m_LinkedList = new();
    private readonly Dictionary<TKey, GameFrameworkLinkedListRange<TValue>> m_Dictionary = [];

    /// <summary>Number of keys.</summary>
    public int Count => m_Dictionary.Count;

    /// <summary>The key's values, or an invalid empty range.</summary>
    public GameFrameworkLinkedListRange<TValue> this[TKey key]
    {
        get
        {
            // A missing key leaves the default range, which reads as empty but throws when
            // enumerated; check IsValid first.
            m_Dictionary.TryGetValue(key, out var range);
            return range;
        }
    }

    public void Clear()
    {
        m_Dictionary.Clear();
        // The nodes go back to the list's spare queue, so ranges obtained earlier must not be used
        // afterwards.
        m_LinkedList.Clear();
    }

    public bool Contains(TKey key) => m_Dictionary.ContainsKey(key);

    public bool Contains(TKey key, TValue value) =>
        m_Dictionary.TryGetValue(key, out var range) && range.Contains(value);

    public bool TryGetValue(TKey key, out GameFrameworkLinkedListRange<TValue> range) =>
        m_Dictionary.TryGetValue(key, out range);

    public void Add(TKey key, TValue value)
    {
        if (m_Dictionary.TryGetValue(key, out var range))
        {
            // Inserting before the terminal keeps the key's values together and in order, and the
            // stored range stays correct without an update. Equal values are kept as duplicates.
            m_LinkedList.AddBefore(range.Terminal!, value);
        }
        else
        {
            var first = m_LinkedList.AddLast(value);
            // The terminal is a real node holding a default value. It lies outside the range, so a
            // stored null or zero is not confused with it.
            var terminal = m_LinkedList.AddLast(default(TValue)!);
            m_Dictionary.Add(key, new GameFrameworkLinkedListRange<TValue>(first, terminal));
        }
    }

    /// <summary>
    /// Removes only the first equal value; false when the key or the value is missing.
    /// </summary>
    public bool Remove(TKey key, TValue value)
    {
        if (!m_Dictionary.TryGetValue(key, out var range))
        {
            return false;
        }

        var comparer = EqualityComparer<TValue>.Default;
        for (var current = range.First; current is not null && current != range.Terminal; current = current.Next)
        {
            if (!comparer.Equals(current.Value, value))
            {
                continue;
            }

            // The stored range starts at this node, so it must be replaced before the node is
            // recycled. Removing 1 from 1, 2, T leaves a range starting at 2. Removing a later
            // value needs no change.
            if (current == range.First)
            {
                var next = current.Next!;
                if (next == range.Terminal)
                {
                    // That was the only value, so the terminal goes with the key; otherwise it
                    // would stay in the list with no owner.
                    m_LinkedList.Remove(next);
                    m_Dictionary.Remove(key);
                }
                else
                {
                    m_Dictionary[key] = new GameFrameworkLinkedListRange<TValue>(next, range.Terminal!);
                }
            }

            m_LinkedList.Remove(current);
            return true;
        }

        return false;
    }

    public bool RemoveAll(TKey key)
    {
        if (!m_Dictionary.Remove(key, out var range))
        {
            return false;
        }

        var current = range.First;
        while (current is not null)
        {
            // Next is read before the removal clears the link. The walk stops after the terminal,
            // since the node behind it belongs to another key.
            var next = current != range.Terminal ? current.Next : null;
            m_LinkedList.Remove(current);
            current = next;
        }

        return true;
    }

    public Enumerator GetEnumerator() => new(m_Dictionary);

    IEnumerator<KeyValuePair<TKey, GameFrameworkLinkedListRange<TValue>>> IEnumerable<KeyValuePair<TKey, GameFrameworkLinkedListRange<TValue>>>.GetEnumerator() =>
        GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Yields one pair per key, with its range; the single values come from enumerating that range.
    /// </summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, GameFrameworkLinkedListRange<TValue>>>
    {
        /// <summary>
        /// Kept non-readonly so that MoveNext advances this struct and not a copy.
        /// </summary>
        private Dictionary<TKey, GameFrameworkLinkedListRange<TValue>>.Enumerator m_Enumerator;

        internal Enumerator(Dictionary<TKey, GameFrameworkLinkedListRange<TValue>>? dictionary)
        {
            if (dictionary is null)
            {
                throw new InvalidOperationException("Dictionary is invalid.");
            }

            m_Enumerator = dictionary.GetEnumerator();
        }

        public readonly KeyValuePair<TKey, GameFrameworkLinkedListRange<TValue>> Current => m_Enumerator.Current;

        readonly object IEnumerator.Current => m_Enumerator.Current;

        public void Dispose() => m_Enumerator.Dispose();

        public bool MoveNext() => m_Enumerator.MoveNext();

        void IEnumerator.Reset() => ((IEnumerator)m_Enumerator).Reset();
    }
}
