/*
 * Plays the same four-camp battle twice with one seed and once with another, taking a state hash
 * after each tick. Equal seeds must agree tick by tick; different seeds must differ at the first
 * and the last tick.
 */
using FourAltars.Battle.Setup;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public class DeterminismTests
{
    private const int TICKS = 3000;

    private static List<ulong> RunHashes(int seed, out int endTick, out int winner, out int maxTroops)
    {
        HeadlessBattle battle = StoryBattleFixture.Start(StoryBattleFixture.FOUR_CAMPS_LEVEL, seed);
        var hashes = new List<ulong>(TICKS);
        try
        {
            // Element 0 is the hash after tick 1. A battle that ends early leaves a shorter list,
            // which the check on endA rules out.
            while (battle.CurTick < TICKS && battle.RunTick())
            {
                hashes.Add(battle.ComputeStateHash());
            }
            endTick = battle.CurTick;
            winner = battle.winCampId;
            maxTroops = battle.MaxTroopsAlive;
        }
        finally
        {
            // Ends the battle even on failure, before the next run starts.
            battle.End();
        }
        return hashes;
    }

    [Fact]
    public void SameSeedGivesTheSameHashEveryTickAndAnotherSeedParts()
    {
        List<ulong> a = RunHashes(202, out int endA, out int winA, out int troopsA);
        List<ulong> b = RunHashes(202, out int endB, out int winB, out int troopsB);
        Assert.Equal(TICKS, endA);
        // A nearly empty battle could agree by luck.
        Assert.True(troopsA > 200, $"only {troopsA} troops fought");
        Assert.Equal((endA, winA, troopsA), (endB, winB, troopsB));
        for (int t = 0; t < a.Count; t++)
        {
            Assert.True(a[t] == b[t], $"the two runs part at tick {t + 1}");
        }

        List<ulong> c = RunHashes(203, out _, out _, out _);
        Assert.NotEqual(a[0], c[0]);
        Assert.NotEqual(a[^1], c[^1]);
    }
}
