/*
 * Checks a growable list that exposes its storage array as buffer and its item count as size. The
 * tests read buffer directly to see growth and cleared slots, and ToArray to see the live items.
 * Sorting is compared with LINQ's stable OrderBy on random input from CsCheck, and shuffling is
 * repeated with equal seeds.
 */
using CsCheck;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Tests.Foundation;

public class MFListTests
{
    private static MFList<string> Of(params string[] items)
    {
        var l = new MFList<string>();
        l.Add(items);
        return l;
    }

    [Fact]
    public void GrowthDoublesFromThirtyTwoAndAllocateIsExact()
    {
        var l = new MFList<int>();
        l.Add(0);
        // The first Add allocates 32 slots; the 33rd item no longer fits and doubles them to 64.
        Assert.Equal(32, l.buffer!.Length);
        for (int i = 1; i < 33; i++)
        {
            l.Add(i);
        }
        Assert.Equal(64, l.buffer.Length);
        Assert.Equal(Enumerable.Range(0, 33), l.ToArray());

        var m = new MFList<int>();
        m.Add(1);
        // A request below the present capacity changes nothing, so 32 slots remain. The request
        // for 40 gives exactly 40, not 64, and keeps the stored item.
        m.Allocate(10);
        Assert.Equal(32, m.buffer!.Length);
        m.Allocate(40);
        Assert.Equal(40, m.buffer.Length);
        Assert.Equal(1, m[0]);
    }

    [Fact]
    public void RemovalsSwapOrShiftAndResetTheVacatedSlot()
    {
        var fast = Of("a", "b", "c", "d");
        // The last item fills the gap, so "d" moves to index 0 and order is lost. The vacated slot
        // becomes null, so the list no longer holds a reference there.
        fast.FastRemoveAt(0);
        Assert.Equal(new[] { "d", "b", "c" }, fast.ToArray());
        Assert.Null(fast.buffer![3]);

        var keep = Of("a", "b", "c", "d");
        keep.RemoveAt(0);
        Assert.Equal(new[] { "b", "c", "d" }, keep.ToArray());
        Assert.Null(keep.buffer![3]);
        // Three items remain, so index 3 is past the end although the buffer has such a slot. It
        // and -1 are ignored without an exception.
        keep.RemoveAt(3);
        keep.RemoveAt(-1);
        Assert.Equal(new[] { "b", "c", "d" }, keep.ToArray());

        var twice = Of("x", "a", "x", "b");
        // Only the first "x" goes: the last item "b" takes its place and the second "x" stays.
        Assert.True(twice.FastRemove("x"));
        Assert.Equal(new[] { "b", "a", "x" }, twice.ToArray());
        Assert.True(twice.Remove("b"));
        Assert.Equal(new[] { "a", "x" }, twice.ToArray());
        Assert.False(twice.Remove("zz"));
        Assert.False(twice.FastRemove("zz"));
        Assert.Equal(-1, new MFList<string>().IndexOf("a"));
    }

    [Fact]
    public void PopReturnsDefaultWhenEmptyAndCopyFromWithoutBufferKeepsStorage()
    {
        var l = new MFList<string>();
        Assert.Null(l.Pop());
        l.Add("a");
        Assert.Equal("a", l.Pop());
        Assert.Null(l.Pop());
        Assert.Equal(0, l.size);

        var target = Of("a", "b");
        string[] storage = target.buffer!;
        // A source that has never allocated empties the target but leaves it its own array for
        // reuse.
        target.CopyFrom(new MFList<string>());
        Assert.Equal(0, target.size);
        Assert.Same(storage, target.buffer);
    }

    [Fact]
    public void SortIsStable()
    {
        var l = new MFList<(int key, char tag)>();
        l.Add(new[] { (1, 'a'), (0, 'b'), (1, 'c'), (0, 'd') });
        l.Sort((x, y) => x.key.CompareTo(y.key));
        Assert.Equal(new[] { (0, 'b'), (0, 'd'), (1, 'a'), (1, 'c') }, l.ToArray());
    }

    [Fact]
    public void SortMatchesAStableOrderingForAnyInput()
    {
        // Up to 40 keys drawn from 0 to 6 make ties common, and the stored index shows whether
        // tied items kept their order. With so small a range the subtraction in the comparer
        // cannot overflow.
        Gen.Int[0, 6].Array[0, 40].Sample(keys =>
        {
            var items = keys.Select((k, i) => (key: k, index: i)).ToArray();
            var l = new MFList<(int key, int index)>();
            l.Add(items);
            l.Sort((x, y) => x.key - y.key);
            Assert.Equal(items.OrderBy(x => x.key).ToArray(), l.ToArray());
        });
    }

    [Fact]
    public void ShuffleKeepsTheElementsAndFollowsTheGivenGenerator()
    {
        var a = new MFList<int>();
        var b = new MFList<int>();
        a.Add(Enumerable.Range(0, 20).ToArray());
        b.Add(Enumerable.Range(0, 20).ToArray());
        a.Shuffle_PlatformRandomMath(new SeededGeneralRandom(7));
        b.Shuffle_PlatformRandomMath(new SeededGeneralRandom(7));
        Assert.Equal(a.ToArray(), b.ToArray());
        // Guards against a shuffle that does nothing; the sorted comparison below shows that no
        // element was lost or repeated.
        Assert.NotEqual(Enumerable.Range(0, 20), a.ToArray());
        Assert.Equal(Enumerable.Range(0, 20), a.ToArray().Order());
    }
}
