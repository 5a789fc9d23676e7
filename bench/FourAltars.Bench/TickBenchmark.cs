using BenchmarkDotNet.Attributes;
using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Bench;

/// <summary>
/// Ticks of a headless battle on the largest four-camp level of the story, every camp driven by the
/// formation AI, measured after 300 ticks of warm-up so the pools and lists have grown. The assets
/// folder is FOURALTARS_DATA when set, else the assets/ folder found next to or above the program.
/// The battle plays on after a result, so every measured tick is a tick of the same battle.
/// </summary>
[MemoryDiagnoser]
public class TickBenchmark
{
    private const int WARM_UP_TICKS = 300;
    private const int TICKS_PER_OP = 100;

    private HeadlessBattle? battle;
    private int level;

    [GlobalSetup]
    public void Setup()
    {
        string root = Environment.GetEnvironmentVariable("FOURALTARS_DATA") ?? FileDataAssetSource.FindDefaultRoot()
            ?? throw new InvalidOperationException("no assets folder: set FOURALTARS_DATA or run from the repository");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        level = BattleCatalogues.FindLargestFourCampLevel();
        battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = level,
            SeedIndex = 17,
            AllSidesByAI = true,
            StopAtResult = false,
        });
        for (int i = 0; i < WARM_UP_TICKS; i++)
        {
            battle.RunTick();
        }
    }

    /// <summary>One tick: its four steps and the frames between them.</summary>
    [Benchmark(OperationsPerInvoke = TICKS_PER_OP)]
    public void Tick()
    {
        for (int i = 0; i < TICKS_PER_OP; i++)
        {
            battle!.RunTick();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => battle?.End();
}
