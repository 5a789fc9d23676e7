using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>
/// A battle's ticks depend on the seed, the level and the orders only: the same battle driven at a
/// steady 30 or 144 frames a second, or at an irregular rate with stalls longer than a tick, has the
/// same state after every tick.
/// </summary>
public class FrameRateDeterminismTests
{
    private const int TICKS = 2000;
    private const int SEED = 77;

    private static List<ulong> RunHashes(Func<float> frameTimes, out int maxTroops)
    {
        OwnBattle.LoadRepositoryCatalogues();
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = BattleCatalogues.FindLargestFourCampLevel(),
            SeedIndex = SEED,
            StopAtResult = false,
            FrameTimes = frameTimes,
        });
        var hashes = new List<ulong>(TICKS);
        try
        {
            while (battle.CurTick < TICKS && battle.RunTick())
            {
                hashes.Add(battle.ComputeStateHash());
            }
            maxTroops = battle.MaxTroopsAlive;
        }
        finally
        {
            battle.End();
        }
        return hashes;
    }

    /// <summary>Frames of 1/20 to 1/240 s, and now and then a stall of a quarter to over one second.</summary>
    private static Func<float> Irregular(int seed)
    {
        var random = new Random(seed);
        return () => random.Next(40) == 0
            ? 0.25f + (float)random.NextDouble()
            : 1f / (20 + random.Next(221));
    }

    [Fact]
    public void SteadyAndIrregularFrameRatesGiveTheSameHashAfterEveryTick()
    {
        using IDisposable own = OwnBattle.Begin();
        List<ulong> at30 = RunHashes(() => 1f / 30f, out int troops);
        Assert.Equal(TICKS, at30.Count);
        Assert.True(troops > 300, $"only {troops} troops fought");

        var others = new (string Name, Func<float> Frames)[]
        {
            ("144 fps", () => 1f / 144f),
            ("irregular", Irregular(5)),
        };
        foreach (var (name, frames) in others)
        {
            List<ulong> run = RunHashes(frames, out _);
            Assert.Equal(TICKS, run.Count);
            int parted = at30.Zip(run).Select((p, i) => p.First == p.Second ? -1 : i).FirstOrDefault(i => i >= 0, -1);
            Assert.True(parted < 0, $"{name} parts from 30 fps at tick {parted + 1}");
        }
    }
}
