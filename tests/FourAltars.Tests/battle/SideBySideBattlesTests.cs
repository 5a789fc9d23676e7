using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>
/// Two battles run at once on two threads of one process, each on a battle object of its own, give
/// the same state after every tick as each does alone. The catalogues are the process's and read
/// only once loaded; the battle on screen (the process's battle) is left as it was.
/// </summary>
[Collection("Singletons")]
public sealed class SideBySideBattlesTests
{
    private const int TICKS = 1500;

    private static List<ulong> Run(int level, int seed)
    {
        var battleObject = new WarBattle();
        WarBattle.PlayOnThisThread(battleObject);
        try
        {
            HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions
            {
                ProcessLevel = level,
                SeedIndex = seed,
                StopAtResult = false,
            });
            Assert.Same(battleObject.Ticks, TickManager.Instance);
            var hashes = new List<ulong>(TICKS);
            try
            {
                while (battle.CurTick < TICKS && battle.RunTick())
                {
                    hashes.Add(battle.ComputeStateHash());
                }
            }
            finally
            {
                battle.End();
            }
            return hashes;
        }
        finally
        {
            WarBattle.PlayOnThisThread(null);
        }
    }

    /// <summary>Runs each battle on a thread of its own, all started together.</summary>
    private static List<ulong>[] OnThreads(params (int Level, int Seed)[] battles)
    {
        var results = new List<ulong>[battles.Length];
        var failures = new Exception?[battles.Length];
        using var start = new Barrier(battles.Length);
        var threads = new Thread[battles.Length];
        for (int i = 0; i < battles.Length; i++)
        {
            int k = i;
            threads[k] = new Thread(() =>
            {
                try
                {
                    start.SignalAndWait();
                    results[k] = Run(battles[k].Level, battles[k].Seed);
                }
                catch (Exception e)
                {
                    failures[k] = e;
                }
            }, 16 * 1024 * 1024);
            threads[k].Start();
        }
        foreach (Thread t in threads)
        {
            t.Join();
        }
        foreach (Exception? e in failures)
        {
            if (e != null)
            {
                throw new InvalidOperationException("a battle thread failed", e);
            }
        }
        return results;
    }

    [Fact]
    public void TwoBattlesOnTwoThreadsGiveTheHashesEachGivesAlone()
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        TickManager onScreen = TickManager.Instance;
        (int Level, int Seed) a = (BattleCatalogues.FindLargestFourCampLevel(), 3);
        (int Level, int Seed) b = (3, 11);

        List<ulong> aloneA = OnThreads(a)[0];
        List<ulong> aloneB = OnThreads(b)[0];
        List<ulong>[] together = OnThreads(a, b);

        Assert.Equal(TICKS, aloneA.Count);
        Assert.Equal(TICKS, aloneB.Count);
        Assert.NotEqual(aloneA, aloneB);
        Assert.Equal(aloneA, together[0]);
        Assert.Equal(aloneB, together[1]);
        // The same battle twice at once, too: neither draws from the other's place in the random table.
        List<ulong>[] twins = OnThreads(a, a);
        Assert.Equal(aloneA, twins[0]);
        Assert.Equal(aloneA, twins[1]);
        Assert.Same(onScreen, TickManager.Instance);
    }
}
