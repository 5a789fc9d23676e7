/*
 * Keeps the smallest item at slot 1 of an array where the parent of slot i is i / 2 and its
 * children are 2i and 2i + 1. Add places an item at the end and lifts it with ShiftUp; PopRoot
 * moves the last item to the top and sinks it with ShiftDown. Call Init with the comparisons
 * before the first use, because Add, PopRoot and GetSmallestItem otherwise initialise the heap to
 * order by hash code. When an item's priority changes while it is held, UpdateItem must be called
 * to restore the order.
 */
namespace FourAltars.Foundation;

/// <summary>Binary min-heap, 1-based, with caller-supplied comparisons (the route baking's open list).</summary>
public sealed class MSmallHeap<T>
{
    public bool isInited;
    public T[] buffer = Array.Empty<T>();
    /// <summary>
    /// Must agree with the strict comparison below: ShiftUp uses this one and ShiftDown the other,
    /// so two different orders would break the heap.
    /// </summary>
    public Func<T, T, bool> compareFuncIfLeftIsSmallerThanOrEqualsRight = DefaultLessOrEqual;
    public Func<T, T, bool> compareFuncIfLeftIsSmallerThanRight = DefaultLess;
    /// <summary>
    /// The next free slot, not the item count: 1 when empty after Init, 0 before Init or after
    /// Release.
    /// </summary>
    public int size;

    /// <summary>Number of items held (slot 0 is not an item).</summary>
    public int Count => isInited ? size - 1 : 0;

    private static bool DefaultLessOrEqual(T a, T b) => (a?.GetHashCode() ?? 0) <= (b?.GetHashCode() ?? 0);

    private static bool DefaultLess(T a, T b) => (a?.GetHashCode() ?? 0) < (b?.GetHashCode() ?? 0);

    public void Init(Func<T, T, bool>? lessOrEqual, Func<T, T, bool>? less)
    {
        // Keeps storage sized beforehand (a search allocates room for every node once), minus stale items.
        Allocate(64);
        Array.Clear(buffer);
        size = 1;
        compareFuncIfLeftIsSmallerThanOrEqualsRight = lessOrEqual ?? DefaultLessOrEqual;
        compareFuncIfLeftIsSmallerThanRight = less ?? DefaultLess;
        isInited = true;
    }

    public void Allocate(int expectedSize)
    {
        if (buffer.Length >= expectedSize)
        {
            return;
        }
        var next = new T[expectedSize];
        Array.Copy(buffer, next, buffer.Length);
        buffer = next;
    }

    public void AllocateMore() => Allocate(Math.Max(2 * buffer.Length, 32));

    public void Add(T item)
    {
        if (!isInited)
        {
            Init(null, null);
        }
        if (size == buffer.Length)
        {
            AllocateMore();
        }
        buffer[size] = item;
        size++;
        ShiftUp(size - 1);
    }

    public T? PopRoot()
    {
        if (!isInited)
        {
            Init(null, null);
            return default;
        }
        if (size <= 1)
        {
            return default;
        }
        T root = buffer[1];
        // The last item takes the root's place before its old slot is reset. With a single item
        // both are slot 1, so the reset must come second.
        buffer[1] = buffer[size - 1];
        buffer[size - 1] = default!;
        size--;
        ShiftDown(1);
        return root;
    }

    public T? GetSmallestItem()
    {
        if (!isInited)
        {
            Init(null, null);
        }
        return size > 1 ? buffer[1] : default;
    }

    public bool Contains(T item) => Find(item) > 0;

    /// <summary>
    /// Finds the item by a linear scan and returns its final slot, or 0 if it is absent. The
    /// priority may have moved either way, so both shifts run; the one that isn't needed stops at
    /// once.
    /// </summary>
    public int UpdateItem(T item)
    {
        int i = Find(item);
        if (i == 0)
        {
            return 0;
        }
        i = ShiftUp(i);
        return ShiftDown(i);
    }

    public int ShiftUp(int index)
    {
        int i = index;
        while (i > 1)
        {
            int p = i >> 1;
            // Equal items stop here, which avoids needless swaps.
            if (compareFuncIfLeftIsSmallerThanOrEqualsRight(buffer[p], buffer[i]))
            {
                break;
            }
            (buffer[p], buffer[i]) = (buffer[i], buffer[p]);
            i = p;
        }
        return i;
    }

    public int ShiftDown(int index)
    {
        int i = index;
        while (2 * i < size)
        {
            int c = 2 * i;
            // Picks the smallest of the parent and its children. With parent 5 and children 3 and
            // 2, best becomes the left child, then the right, so 2 rises and both heap links hold.
            int best = compareFuncIfLeftIsSmallerThanRight(buffer[c], buffer[i]) ? c : i;
            if (c + 1 < size && compareFuncIfLeftIsSmallerThanRight(buffer[c + 1], buffer[best]))
            {
                best = c + 1;
            }
            if (best == i)
            {
                break;
            }
            (buffer[i], buffer[best]) = (buffer[best], buffer[i]);
            i = best;
        }
        return i;
    }

    /// <summary>
    /// The comparisons are not kept in effect: the next Add runs Init with nulls, so call Init
    /// again with the wanted ones.
    /// </summary>
    public void Release()
    {
        isInited = false;
        buffer = Array.Empty<T>();
        size = 0;
    }

    private int Find(T item)
    {
        if (!isInited)
        {
            return 0;
        }
        var cmp = EqualityComparer<T>.Default;
        for (int i = 1; i < size; i++)
        {
            if (cmp.Equals(buffer[i], item))
            {
                return i;
            }
        }
        // Slot 0 never holds an item, so 0 can mean not found.
        return 0;
    }
}
