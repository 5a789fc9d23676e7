using FourAltars.Platform;

namespace FourAltars.Foundation;

/// <summary>
/// The battle's single deterministic random source: a table of values 0..999 read in a circle
/// from a movable index. Two runs from the same index making the same draws see the same values.
/// </summary>
public static class MyRandom
{
    public const string RANDOM_SEEDS_FILE_PATH = "DB/RS";

    /// <summary>The range of a value of the table: a uniform draw on 0..999.</summary>
    public const int MIN_VALUE = 0;
    public const int MAX_VALUE = 999;

    private static MFList<int> mRandomSeeds = new();

    /// <summary>The index lives in the battle in play: two battles draw from the one table each at its own place.</summary>
    private static int mRandomSeedsIndex
    {
        get => BattleCore.InPlay.RandomIndex;
        set => BattleCore.InPlay.RandomIndex = value;
    }

    /// <summary>Number of values in the table.</summary>
    public static int SeedCount => mRandomSeeds.size;

    /// <summary>Index of the value returned by the last draw.</summary>
    public static int Index => mRandomSeedsIndex;

    /// <summary>Replaces the table by the given values (read by <c>RandomSeedData.Load</c>, or a test's; each must lie in 0..999); the index is kept.</summary>
    public static void LoadSeeds(IReadOnlyList<int> values)
    {
        if (values.Count == 0)
        {
            throw new ArgumentException("the random seeds table needs at least one value", nameof(values));
        }
        var seeds = new MFList<int>();
        seeds.Allocate(values.Count);
        for (int k = 0; k < values.Count; k++)
        {
            // Consumers treat a value as a uniform draw on 0..999; anything else breaks Range's bounds.
            if (values[k] < MIN_VALUE || values[k] > MAX_VALUE)
            {
                throw new ArgumentOutOfRangeException(nameof(values), values[k], $"random value #{k} is outside 0..999");
            }
            seeds.Add(values[k]);
        }
        mRandomSeeds = seeds;
    }

    /// <summary>Drops the table and the index (tests).</summary>
    public static void Clear()
    {
        mRandomSeeds = new MFList<int>();
        mRandomSeedsIndex = 0;
    }

    /// <summary>
    /// Moves the index; the next draw returns the value after it. A negative index is wrapped into
    /// the table like a positive one (a plain remainder would leave it below -1 and the next draw
    /// would read outside the table).
    /// </summary>
    public static void ResetIndex(int index)
    {
        int n = mRandomSeeds.size;
        if (n == 0)
        {
            mRandomSeedsIndex = index;
            return;
        }
        int r = index % n;
        mRandomSeedsIndex = r < 0 ? r + n : r;
    }

    public static int GetValue()
    {
        int n = mRandomSeeds.size;
        if (n == 0)
        {
            throw new InvalidOperationException("MyRandom: no random seeds loaded (DB/RS)");
        }
        BattleCore battle = BattleCore.InPlay;
        int i = battle.RandomIndex + 1;
        if (i >= n || i < 0)
        {
            i = 0;
        }
        battle.RandomIndex = i;
        return mRandomSeeds[i];
    }

    public static bool GetBoolean() => GetValue() >= 500;

    /// <summary>Both bounds included; with min &gt;= max returns min without drawing.</summary>
    public static int Range(int min, int max)
    {
        if (min >= max)
        {
            return min;
        }
        int v = GetValue();
        return min + v % (max - min + 1);
    }

    /// <summary>Row drawn first, then column.</summary>
    public static WarPos RandomPos(WarRect rect)
    {
        int row = Range(rect.MinRow, rect.MaxRow);
        int col = Range(rect.MinCol, rect.MaxCol);
        return new WarPos(row, col);
    }
}
