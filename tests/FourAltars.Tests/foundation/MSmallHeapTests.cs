/*
 * Checks a binary min-heap whose order comes from two delegates given to Init, first "less or
 * equal" and then "less". The root sits at index 1 of buffer and size is 1 for an empty heap, so
 * size is one more than the number of items. Each test calls Init before adding anything.
 */
using CsCheck;
using FourAltars.Foundation;

namespace FourAltars.Tests.Foundation;

public class MSmallHeapTests
{
    private static MSmallHeap<(int key, int id)> NewHeap()
    {
        var h = new MSmallHeap<(int key, int id)>();
        // Only the key is compared, so the id can tell items with equal keys apart.
        h.Init((a, b) => a.key <= b.key, (a, b) => a.key < b.key);
        return h;
    }

    [Fact]
    public void PopsInAscendingOrderThenDefault()
    {
        var h = new MSmallHeap<int>();
        h.Init((a, b) => a <= b, (a, b) => a < b);
        foreach (int v in new[] { 5, 3, 3, 8 })
        {
            h.Add(v);
        }
        // The fifth pop meets an empty heap and returns the default, 0, which a caller cannot tell
        // from a stored 0.
        Assert.Equal(new[] { 3, 3, 5, 8, 0 }, Enumerable.Range(0, 5).Select(_ => h.PopRoot()));
        Assert.Equal(1, h.size);
    }

    [Fact]
    public void InitKeepsStorageSizedBeforehandAndDropsStaleItems()
    {
        var h = new MSmallHeap<string>();
        h.Allocate(500);
        h.Init((a, b) => string.CompareOrdinal(a, b) <= 0, (a, b) => string.CompareOrdinal(a, b) < 0);
        Assert.Equal(500, h.buffer.Length);
        h.Add("b");
        h.Add("a");
        // A second Init on a heap in use drops both strings and nulls their slots, so nothing from
        // the earlier use can be popped.
        h.Init((a, b) => string.CompareOrdinal(a, b) <= 0, (a, b) => string.CompareOrdinal(a, b) < 0);
        Assert.All(h.buffer, Assert.Null);
        Assert.Null(h.PopRoot());
    }

    [Fact]
    public void EqualKeysInsertedFirstStayNearerTheRoot()
    {
        var h = NewHeap();
        h.Add((3, 1));
        h.Add((3, 2));
        h.Add((3, 3));
        Assert.Equal((3, 1), h.GetSmallestItem());
        Assert.Equal((3, 1), h.buffer[1]);
    }

    [Fact]
    public void AnySequenceOfAddsPopsSorted()
    {
        Gen.Int[-50, 50].Array[0, 200].Sample(values =>
        {
            var h = new MSmallHeap<int>();
            h.Init((a, b) => a <= b, (a, b) => a < b);
            foreach (int v in values)
            {
                h.Add(v);
            }
            var popped = values.Select(_ => h.PopRoot()).ToArray();
            Assert.Equal(values.Order().ToArray(), popped);
        });
    }

    [Fact]
    public void UpdateItemRestoresOrderAfterAKeyChangeAndIgnoresStrangers()
    {
        var h = new MSmallHeap<Node>();
        h.Init((a, b) => a.Key <= b.Key, (a, b) => a.Key < b.Key);
        var nodes = Enumerable.Range(0, 10).Select(i => new Node { Key = 10 * i }).ToArray();
        foreach (Node n in nodes)
        {
            h.Add(n);
        }
        // The heap cannot notice a key changed from outside, so UpdateItem must follow. Here the
        // last node rises to the root; below, with key 1000, it has to sink again.
        nodes[9].Key = -1;
        Assert.Equal(1, h.UpdateItem(nodes[9]));
        Assert.Same(nodes[9], h.GetSmallestItem());
        nodes[9].Key = 1000;
        h.UpdateItem(nodes[9]);
        Assert.Same(nodes[0], h.GetSmallestItem());

        var before = h.buffer.ToArray();
        // An item that is not in the heap gives 0 and is not added, and no slot changes.
        Assert.Equal(0, h.UpdateItem(new Node { Key = 5 }));
        Assert.Equal(before, h.buffer);
        // This node has key 0, just like nodes[0], yet is not found: items are matched by
        // identity, not by key.
        Assert.False(h.Contains(new Node()));
        Assert.True(h.Contains(nodes[4]));
    }

    private sealed class Node
    {
        public int Key;
    }
}
