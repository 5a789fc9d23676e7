using BenchmarkDotNet.Attributes;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Platform;

namespace FourAltars.Bench;

/// <summary>
/// Snapshot costs on the largest battle of the story (The Last Altar, about 1,050 troops) after
/// 300 ticks: the state walk into bytes, the hash over it, the whole snapshot written to bytes, and
/// a restore from those bytes. The snapshot's size is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class SnapshotBenchmark
{
    private const int TICKS = 300;

    private HeadlessBattle? battle;
    private byte[] saved = [];

    [GlobalSetup]
    public void Setup()
    {
        string root = Environment.GetEnvironmentVariable("FOURALTARS_DATA") ?? FileDataAssetSource.FindDefaultRoot()
            ?? throw new InvalidOperationException("no assets folder: set FOURALTARS_DATA or run from the repository");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = BattleCatalogues.FindLargestFourCampLevel(),
            SeedIndex = 17,
            StopAtResult = false,
        });
        for (int i = 0; i < TICKS; i++)
        {
            battle.RunTick();
        }
        saved = BattleSnapshot.Capture(battle, 0, TICKS).Serialize();
        Console.WriteLine($"// snapshot of level {battle.Options.ProcessLevel} at tick {battle.CurTick}: {saved.Length} bytes, {battle.MaxTroopsAlive} troops at most");
    }

    [Benchmark]
    public int WalkState() => BattleStateHash.Walk().Length;

    [Benchmark]
    public ulong Hash() => BattleStateHash.Compute();

    [Benchmark]
    public int Write() => BattleSnapshot.Capture(battle!, 0, TICKS).Serialize().Length;

    /// <summary>Restoring sets the battle up anew in place of the running one, so the running one is set up again after.</summary>
    [Benchmark]
    public int Restore()
    {
        HeadlessBattle restored = SnapshotRestore.Restore(BattleSnapshot.Deserialize(saved, "snapshot"));
        int tick = restored.CurTick;
        battle = restored;
        return tick;
    }

    [GlobalCleanup]
    public void Cleanup() => battle?.End();
}
