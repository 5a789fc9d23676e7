using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Shell;

namespace FourAltars.Bench;

/// <summary>
/// Seeks in a watched replay of the story's last and largest battle, computers on every side, opened
/// as the game opens one (the timeline's scan takes the keyframes): 50 seeks, each from one random tick
/// of the battle to another (the seek to the start tick is not measured), one seek an iteration, so the
/// Max column is the worst of the 50; and the part of those seeks that plays forward from the keyframe.
/// The recording's length and what its keyframes take are printed at set-up.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: SEEKS, invocationCount: 1)]
public class ReplayRandomSeekBenchmark
{
    public const int SEEKS = 50;
    private const int MAX_TICKS = 4000;

    private ReplayWatch? watch;
    private (int From, int To)[] seeks = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        string root = Environment.GetEnvironmentVariable("FOURALTARS_DATA") ?? FileDataAssetSource.FindDefaultRoot()
            ?? throw new InvalidOperationException("no assets folder: set FOURALTARS_DATA or run from the repository");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = HeadlessBattle.LevelCount(StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID)) - 1,
            SeedIndex = 17,
        });
        BattleRunReport report = BattleRunner.Run(battle, MAX_TICKS, MAX_TICKS, TextWriter.Null, new BenchWallClock());
        BattleReplay replay = BattleReplay.Record(battle, report, 0);
        battle.End();
        replay = BattleReplay.Read(replay.Serialize(), "seek.farp");
        var keyframes = new ReplayKeyframes(replay);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        ReplayTimeline timeline = ReplayTimeline.Scan(replay, keyframes);
        long after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// replay of level {replay.ProcessLevel + 1}: {replay.TickCount} ticks, {battle.MaxTroopsAlive} troops at most; " +
            $"{keyframes.Count} keyframes every {ReplayKeyframes.EVERY} ticks, {keyframes.Bytes} bytes packed " +
            $"({keyframes.Bytes / Math.Max(1, keyframes.Count)} each); the timeline with them keeps {after - before} bytes of the heap");
        watch = new ReplayWatch(replay, "seek.farp", new NullWarShell(), null, timeline, keyframes);
        watch.Start();
        // Warm-up seeks first, then the measured ones, drawn the same on every run.
        var rng = new Random(20261226);
        seeks = Enumerable.Range(0, 2 * SEEKS).Select(_ => (rng.Next(replay.TickCount + 1), rng.Next(replay.TickCount + 1))).ToArray();
    }

    [IterationSetup(Target = nameof(RandomSeek))]
    public void AtTheStartTick() => watch!.Seek(seeks[next % seeks.Length].From);

    [Benchmark]
    public int RandomSeek()
    {
        watch!.Seek(seeks[next++ % seeks.Length].To);
        return ReplayWatch.CompletedTick;
    }

    /// <summary>
    /// The same targets, from the keyframe at or before each (standing there, not measured): the part of a
    /// seek that plays forward, left when a restore costs next to nothing.
    /// </summary>
    [IterationSetup(Target = nameof(ForwardFromKeyframe))]
    public void AtTheKeyframe() => watch!.Seek(Math.Max(0, watch.Keyframes.AtOrBefore(seeks[next % seeks.Length].To)));

    [Benchmark]
    public int ForwardFromKeyframe()
    {
        watch!.Seek(seeks[next++ % seeks.Length].To);
        return ReplayWatch.CompletedTick;
    }

    [GlobalCleanup]
    public void Cleanup() => watch?.End();
}
