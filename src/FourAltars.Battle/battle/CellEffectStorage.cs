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

    private readonly EffectBufferPool buffers = new(SMALL_SIZE);
    private readonly MFList<MFList<WarBufferEffect>> grownLists = new(256);

    public int GrownListsCount => grownLists.Count;

    /// <summary>Makes room in a cell's list for <paramref name="more"/> entries.</summary>
    public void MakeRoom(MFList<WarBufferEffect> list, int more)
    {
        bool wasSmall = (list.buffer?.Length ?? 0) <= SMALL_SIZE;
        if (buffers.MakeRoom(list, more) && wasSmall)
        {
            grownLists.Add(list);
        }
    }

    /// <summary>Empties every grown list and gives it a small buffer again (the grid is about to be read back).</summary>
    public void ShrinkAll()
    {
        for (int i = grownLists.Count - 1; i >= 0; i--)
        {
            grownLists[i].Clear();
            buffers.Resize(grownLists[i], SMALL_SIZE);
        }
        grownLists.Clear();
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
            if (list.Count <= SMALL_SIZE)
            {
                buffers.Resize(list, SMALL_SIZE);
                grownLists.FastRemoveAt(i);
            }
        }
    }
}
