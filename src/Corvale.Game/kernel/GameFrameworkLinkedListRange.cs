/*
 * A half-open view over part of a linked list: it stores two nodes and copies no values. Count,
 * Contains and the enumerator follow the live Next links, so values inserted before the terminal
 * show up in a range taken earlier. The default struct is the invalid, empty range; Count and
 * Contains accept it, but enumerating it throws.
 */
using System.Collections;

namespace Corvale.Game.Kernel;

/// <summary>The nodes of one linked list from <see cref="First"/> up to, and not including, <see cref="Terminal"/>.</summary>
public readonly struct GameFrameworkLinkedListRange<T> : IEnumerable<T>
{
    private readonly LinkedListNode<T>? m_First;
    private readonly LinkedListNode<T>? m_Terminal;

    /// <summary>
    /// Rejects an empty range, but does not check that terminal comes after first; the caller must
    /// ensure it, or walks run on to the end of the list.
    /// </summary>
    public GameFrameworkLinkedListRange(LinkedListNode<T> first, LinkedListNode<T> terminal)
    {
        if (first is null || terminal is null || first == terminal)
        {
            throw new InvalidOperationException("Range is invalid.");
        }

        m_First = first;
        m_Terminal = terminal;
    }

    /// <summary>
    /// False for the default struct, whose nodes are null.
    /// </summary>
    public bool IsValid => m_First is not null && m_Terminal is not null && m_First != m_Terminal;

    public LinkedListNode<T>? First => m_First;

    public LinkedListNode<T>? Terminal => m_Terminal;

    /// <summary>
    /// Walks the nodes on each call. In a list A, B, T the range from A to T counts 2.
    /// </summary>
    public int Count
    {
        get
        {
            if (!IsValid)
            {
                return 0;
            }

            var count = 0;
            // The null test ends the walk if the terminal is not met, for instance when the first
            // node has since been removed.
            for (var current = m_First; current is not null && current != m_Terminal; current = current.Next)
            {
                count++;
            }

            return count;
        }
    }

    public bool Contains(T value)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var current = m_First; current is not null && current != m_Terminal; current = current.Next)
        {
            if (comparer.Equals(current.Value, value))
            {
                return true;
            }
        }

        return false;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly GameFrameworkLinkedListRange<T> m_Range;
        /// <summary>
        /// The node to read next, one step ahead of the value in Current.
        /// </summary>
        private LinkedListNode<T>? m_Current;
        private T m_CurrentValue;

        internal Enumerator(GameFrameworkLinkedListRange<T> range)
        {
            // Callers holding a range that may be default must test IsValid before foreach.
            if (!range.IsValid)
            {
                throw new InvalidOperationException("Range is invalid.");
            }

            m_Range = range;
            m_Current = range.m_First;
            m_CurrentValue = default!;
        }

        public readonly T Current => m_CurrentValue;

        readonly object? IEnumerator.Current => m_CurrentValue;

        public readonly void Dispose()
        {
        }

        public bool MoveNext()
        {
            if (m_Current is null || m_Current == m_Range.m_Terminal)
            {
                return false;
            }

            m_CurrentValue = m_Current.Value;
            // Stepping on before returning lets the loop body remove the node just delivered; the
            // node after it must stay in the list.
            m_Current = m_Current.Next;
            return true;
        }

        void IEnumerator.Reset()
        {
            m_Current = m_Range.m_First;
            m_CurrentValue = default!;
        }
    }
}
