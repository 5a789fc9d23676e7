/*
 * Stores items in slots 0 to size - 1 of one array, which is null until something needs room.
 * Adding goes through Allocate or AllocateMore, which swap in a larger array, so a reference to
 * buffer taken earlier can go stale after an add. Lookup feeds removal: Remove and FastRemove find
 * the index with IndexOf, then hand it to RemoveAt or FastRemoveAt. Both fields are public, so
 * outside code that writes them must keep size within the array's length.
 */
namespace FourAltars.Foundation;

/// <summary>
/// Growable array with explicit capacity control. Removals reset the vacated slot so removed
/// objects are not kept alive; Clear keeps buffer and contents.
/// </summary>
public sealed class MFList<T>
{
    public T[]? buffer;
    public int size;

    public MFList()
    {
    }

    public MFList(int capacity)
    {
        Allocate(capacity);
    }

    public int Count => size;

    /// <summary>
    /// Checked against the array's length and not against size: with size 3 in a buffer of 32,
    /// index 10 reads a spare slot without an error. A null buffer throws.
    /// </summary>
    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    /// <summary>
    /// Grows to exactly expectedSize and never shrinks. The whole old array is copied, spare slots
    /// included, so size plays no part here.
    /// </summary>
    public void Allocate(int expectedSize)
    {
        if (buffer != null && buffer.Length >= expectedSize)
        {
            return;
        }
        var next = new T[expectedSize];
        if (buffer != null)
        {
            Array.Copy(buffer, next, buffer.Length);
        }
        buffer = next;
    }

    public void AllocateMore()
    {
        if (buffer == null)
        {
            buffer = new T[32];
            return;
        }
        // Doubling keeps repeated single adds cheap; the floor of 32 lets a zero-length buffer
        // grow, since twice zero is still zero.
        Allocate(Math.Max(2 * buffer.Length, 32));
    }

    public void Add(T item)
    {
        if (buffer == null || size == buffer.Length)
        {
            AllocateMore();
        }
        buffer![size++] = item;
    }

    /// <summary>
    /// Grows only to the exact total, with no spare room, so the next single Add after a tight fit
    /// reallocates.
    /// </summary>
    public void Add(T[] items)
    {
        Allocate(size + items.Length);
        Array.Copy(items, 0, buffer!, size, items.Length);
        size += items.Length;
    }

    public void Add(MFList<T> other)
    {
        Allocate(size + other.size);
        if (other.size > 0)
        {
            // The source array is read after Allocate, so adding a list to itself works: it copies
            // from the new array and size doubles.
            Array.Copy(other.buffer!, 0, buffer!, size, other.size);
        }
        size += other.size;
    }

    public void Clear() => size = 0;

    public void Release()
    {
        size = 0;
        buffer = null;
    }

    /// <summary>
    /// Takes the source's whole buffer, stale slots included, then its size. A null source buffer
    /// only sets the size, and this list's own larger buffer is kept.
    /// </summary>
    public void CopyFrom(MFList<T> other)
    {
        if (other.buffer != null)
        {
            Allocate(other.buffer.Length);
            Array.Copy(other.buffer, buffer!, other.buffer.Length);
        }
        size = other.size;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>
    /// Gives the first match by the type's default equality, or -1. The scan stops at size, so
    /// leftovers from Clear are not found.
    /// </summary>
    public int IndexOf(T item)
    {
        if (buffer == null)
        {
            return -1;
        }
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < size; i++)
        {
            if (cmp.Equals(buffer[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0)
        {
            return false;
        }
        RemoveAt(i);
        return true;
    }

    public bool FastRemove(T item)
    {
        int i = IndexOf(item);
        if (i < 0)
        {
            return false;
        }
        FastRemoveAt(i);
        return true;
    }

    /// <summary>
    /// Keeps the order of the rest and ignores an index outside the list. Removing index 1 of 4
    /// items lowers size to 3, moves two items down one slot, and resets slot 3.
    /// </summary>
    public void RemoveAt(int index)
    {
        if (index < 0 || index >= size)
        {
            return;
        }
        size--;
        if (index < size)
        {
            Array.Copy(buffer!, index + 1, buffer!, index, size - index);
        }
        buffer![size] = default!;
    }

    /// <summary>
    /// Fills the hole with the last item instead of shifting, so the order changes: removing index
    /// 1 from a, b, c, d leaves a, d, c.
    /// </summary>
    public void FastRemoveAt(int index)
    {
        if (index < 0 || index >= size)
        {
            return;
        }
        size--;
        buffer![index] = buffer[size];
        buffer[size] = default!;
    }

    /// <summary>
    /// An empty list gives the default value, which for a value type looks the same as a stored
    /// zero; check Count where that matters.
    /// </summary>
    public T? Pop()
    {
        if (buffer == null || size == 0)
        {
            return default;
        }
        size--;
        T item = buffer[size];
        buffer[size] = default!;
        return item;
    }

    public T[] ToArray()
    {
        var result = new T[size];
        if (size > 0)
        {
            Array.Copy(buffer!, result, size);
        }
        return result;
    }

    /// <summary>Stable adjacent-exchange sort; allocates nothing. Comparer &gt; 0 means left goes after right.</summary>
    public void Sort(Comparison<T> comparer)
    {
        if (size < 2)
        {
            return;
        }
        T[] b = buffer!;
        int start = 0;
        while (true)
        {
            bool swapped = false;
            int nextStart = start;
            for (int j = start; j < size - 1; j++)
            {
                // Only a strictly positive result swaps, which keeps equal items in order. The
                // comparer must be consistent, because the loop ends only on a pass without a
                // swap.
                if (comparer(b[j], b[j + 1]) > 0)
                {
                    (b[j], b[j + 1]) = (b[j + 1], b[j]);
                    swapped = true;
                }
                else if (!swapped)
                {
                    // Remembers where the next pass can begin, one pair before the last ordered
                    // pair ahead of the first swap. For 1, 2, 3, 5, 4 the swap comes at j = 3, the
                    // last ordered pair was j = 2, so the next pass starts at 1.
                    nextStart = j > 0 ? j - 1 : 0;
                }
            }
            if (!swapped)
            {
                return;
            }
            start = nextStart;
        }
    }

    /// <summary>Shuffle from the platform's general random source: not reproducible, never used inside a tick.</summary>
    public void Shuffle_PlatformRandomMath(Platform.IGeneralRandom random)
    {
        if (size < 2)
        {
            return;
        }
        // Two items are left as they are when the draw is above 0.5; otherwise they go through the
        // loop below.
        if (size == 2 && random.Range(0f, 1f) > 0.5f)
        {
            return;
        }
        T[] b = buffer!;
        for (int i = 0; i < size; i++)
        {
            int j = random.Range(0, size);
            (b[i], b[j]) = (b[j], b[i]);
        }
    }
}
