/*
 * Checks the draw rules of MyRandom, which walks a table of values by an index, so the same table
 * and start index give the same sequence. Table and index are static: the class joins the
 * Singletons collection, and the constructor and Dispose clear them around each test. Tests load
 * values through Table, set the index, then compare draws.
 */
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Tests.Foundation;

[Collection("Singletons")]
public sealed class MyRandomTests : IDisposable
{
    public MyRandomTests() => MyRandom.Clear();

    public void Dispose() => MyRandom.Clear();

    private static void Table(params int[] values)
    {
        var assets = new MemoryDataAssetSource();
        assets.Set(MyRandom.RANDOM_SEEDS_FILE_PATH, RandomSeedData.Write(values));
        MyRandom.LoadSeeds(RandomSeedData.Load(assets));
    }

    [Fact]
    public void DrawsStartAfterTheIndexAndWrapAroundTheTable()
    {
        Table(7, 3, 9);
        MyRandom.ResetIndex(0);
        // A draw moves the index first and then reads, so from 0 it reads entries 1, 2, 0, 1.
        Assert.Equal(new[] { 3, 9, 7, 3 }, new[] { MyRandom.GetValue(), MyRandom.GetValue(), MyRandom.GetValue(), MyRandom.GetValue() });
        MyRandom.ResetIndex(5);
        Assert.Equal(2, MyRandom.Index);
        Assert.Equal(7, MyRandom.GetValue());
    }

    [Theory]
    [InlineData(-1, 2, 7)]
    [InlineData(-2, 1, 9)]
    [InlineData(-7, 2, 7)]
    public void NegativeIndexWrapsIntoTheTable(int index, int expectedIndex, int firstDraw)
    {
        // The index becomes the non-negative remainder: -7 gives 2 (-7 + 9), where % alone would
        // give -1.
        Table(7, 3, 9);
        MyRandom.ResetIndex(index);
        Assert.Equal(expectedIndex, MyRandom.Index);
        Assert.Equal(firstDraw, MyRandom.GetValue());
    }

    [Fact]
    public void RangeIncludesBothBoundsAndAnEmptyRangeDoesNotDraw()
    {
        Table(0, 500, 2, 499);
        MyRandom.ResetIndex(0);
        Assert.Equal(1, MyRandom.Range(-1, 1));   // 500 % 3 = 2
        Assert.Equal(3, MyRandom.Range(1, 3));    // 2 % 3 = 2: the upper bound
        Assert.Equal(2, MyRandom.Index);
        // A range with one value or none returns its lower bound and leaves the index alone, so
        // the last call still reads 499.
        Assert.Equal(4, MyRandom.Range(4, 4));
        Assert.Equal(9, MyRandom.Range(9, 2));
        Assert.Equal(2, MyRandom.Index);
        Assert.Equal(4, MyRandom.Range(0, 4));    // 499 % 5 = 4: the upper bound again
    }

    [Fact]
    public void BooleanSplitsAtFiveHundredAndRandomPosDrawsRowThenColumn()
    {
        Table(499, 500, 4, 7);
        MyRandom.ResetIndex(3);
        Assert.False(MyRandom.GetBoolean());
        Assert.True(MyRandom.GetBoolean());
        // The only row, 2, needs no draw, so the 4 goes to the column: 5 + 1 = 6.
        WarPos p = MyRandom.RandomPos(new WarRect(2, 5, 2, 7));
        Assert.Equal(new WarPos(2, 5 + 4 % 3), p);
        Assert.Equal(2, MyRandom.Index);
        p = MyRandom.RandomPos(new WarRect(0, 0, 9, 9));
        Assert.Equal(new WarPos(7, 499 % 10), p);
    }

    [Fact]
    public void SameIndexAndDrawsGiveTheSameSequence()
    {
        // 7919 shares no factor with 1000, so this holds each value from 0 to 999 once; 2500 calls
        // wrap around it.
        int[] values = Enumerable.Range(0, 1000).Select(i => (i * 7919) % 1000).ToArray();
        Table(values);
        int[] Run()
        {
            MyRandom.ResetIndex(123);
            return Enumerable.Range(0, 2500).Select(i => MyRandom.Range(-i % 17, i % 29)).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void MissingOrBadAssetKeepsThePreviousTable()
    {
        Table(5);
        var e = Assert.Throws<DataFormatException>(() => MyRandom.LoadSeeds(RandomSeedData.Load(new MemoryDataAssetSource())));
        Assert.Equal("DB/RS", e.Asset);
        var bad = new MemoryDataAssetSource();
        bad.Set("DB/RS", new byte[] { 2, 0, 0, 0, 1, 0, 0, 0 });
        Assert.Throws<DataFormatException>(() => MyRandom.LoadSeeds(RandomSeedData.Load(bad)));
        // The failed loads left the one-entry table, where each draw wraps back to the same entry.
        Assert.Equal(1, MyRandom.SeedCount);
        Assert.Equal(5, MyRandom.GetValue());
    }

    [Fact]
    public void ValuesOutsideTheDrawRangeAreRefused()
    {
        // Entries must lie in 0..999. Assert.Throws wants the exact type, so the two refusals are
        // distinct.
        Assert.Throws<ArgumentOutOfRangeException>(() => MyRandom.LoadSeeds(new[] { 1, 1000 }));
        Assert.Throws<ArgumentException>(() => MyRandom.LoadSeeds(Array.Empty<int>()));
        Assert.Equal(0, MyRandom.SeedCount);
    }

    [Fact]
    public void DrawingFromAnEmptyTableIsAClearError()
    {
        MyRandom.ResetIndex(4);
        // With no entries there is no length to wrap by, so the index is kept as given.
        Assert.Equal(4, MyRandom.Index);
        var e = Assert.Throws<InvalidOperationException>(() => MyRandom.GetValue());
        Assert.Contains("DB/RS", e.Message);
    }
}
