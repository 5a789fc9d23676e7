using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle;

/// <summary>
/// Storage for the cells' effect lists beyond their first few slots. A list that overflows takes a larger
/// buffer from here and is remembered; once its entries have expired down to the first size again it gets
/// a small buffer back and returns the large one. Buffers circulate between cells, so a battle whose fights
/// move over the map stops allocating once it has seen its largest number of crowded cells at a time.
/// Dropping expired entries early and in another order changes nothing: readers skip them, and a troop sums
/// the rest, which does not depend on their order.
/// </summary>
public sealed class CellEffectStorage
{
    public const int SMALL_SIZE = ScenePosInfo.INITIAL_EFFECTS_PER_CELL;
    private const int SIZE_CLASSES = 24;

    private readonly MFList<MFList<WarBufferEffect>> grownLists = new(64);
    private readonly MFList<WarBufferEffect[]>[] freeBuffers = new MFList<WarBufferEffect[]>[SIZE_CLASSES];

    public int GrownListsCount => grownLists.Count;

    /// <summary>Makes room in a cell's list for <paramref name="more"/> entries.</summary>
    public void MakeRoom(MFList<WarBufferEffect> list, int more)
    {
        int len = list.buffer?.Length ?? 0;
        int need = list.Count + more;
        if (need <= len)
        {
            return;
        }
        int next = Math.Max(len, SMALL_SIZE);
        while (next < need)
        {
            next *= 2;
        }
        WarBufferEffect[] bigger = Borrow(next);
        if (list.buffer != null)
        {
            Array.Copy(list.buffer, bigger, list.Count);
            GiveBack(list.buffer);
        }
        list.buffer = bigger;
        if (len <= SMALL_SIZE)
        {
            grownLists.Add(list);
        }
    }

    /// <summary>
    /// Drops the entries that ended before <paramref name="tick"/> from every grown list, and gives each list
    /// that fits its first size again a small buffer. Called before anything of the tick reads or places effects.
    /// </summary>
    public void ShrinkSpent(int tick)
    {
        for (int i = grownLists.Count - 1; i >= 0; i--)
        {
            MFList<WarBufferEffect> list = grownLists[i];
            for (int k = list.Count - 1; k >= 0; k--)
            {
                if (list[k].EndTick < tick)
                {
                    list.FastRemoveAt(k);
                }
            }
            if (list.Count > SMALL_SIZE)
            {
                continue;
            }
            WarBufferEffect[] small = Borrow(SMALL_SIZE);
            Array.Copy(list.buffer!, small, list.Count);
            GiveBack(list.buffer!);
            list.buffer = small;
            grownLists.FastRemoveAt(i);
        }
    }

    private WarBufferEffect[] Borrow(int length)
    {
        int c = SizeClass(length);
        MFList<WarBufferEffect[]>? free = c >= 0 ? freeBuffers[c] : null;
        return free != null && free.Count > 0 ? free.Pop()! : new WarBufferEffect[length];
    }

    private void GiveBack(WarBufferEffect[] buffer)
    {
        int c = SizeClass(buffer.Length);
        if (c < 0)
        {
            return;
        }
        Array.Clear(buffer);
        (freeBuffers[c] ??= new MFList<WarBufferEffect[]>(64)).Add(buffer);
    }

    /// <summary>k for a length of SMALL_SIZE * 2^k, else -1 (such buffers are not pooled).</summary>
    private static int SizeClass(int length)
    {
        int k = 0;
        for (int n = SMALL_SIZE; n <= length && k < SIZE_CLASSES; n *= 2, k++)
        {
            if (n == length)
            {
                return k;
            }
        }
        return -1;
    }
}
