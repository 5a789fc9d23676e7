using BenchmarkDotNet.Attributes;
using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Shell;

namespace FourAltars.Bench;

/// <summary>
/// Seeking in a watched replay of the story's last and largest battle, computers on every side: from
/// the recording's end back to a tick (the battle set up again and played forward headless to it), at
/// a quarter, half, three quarters of the battle and its last tick; and a seek forward by 100 ticks.
/// The recording's length is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class ReplaySeekBenchmark
{
    private const int MAX_TICKS = 4000;

    private ReplayWatch? watch;
    private int length;

    [Params(0.25, 0.5, 0.75, 1.0)]
    public double At;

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
        length = replay.TickCount;
        Console.WriteLine($"// replay of level {replay.ProcessLevel + 1}: {length} ticks, {replay.Actions.Count} actions, {battle.MaxTroopsAlive} troops at most");
        watch = new ReplayWatch(replay, "seek.farp", new NullWarShell(), null);
        watch.Start();
    }

    private int Target => (int)Math.Round(length * At);

    /// <summary>Each measured seek starts from the end, so going back always sets the battle up again.</summary>
    [IterationSetup(Target = nameof(SeekBack))]
    public void AtTheEnd() => watch!.Seek(length);

    [Benchmark]
    public int SeekBack()
    {
        watch!.Seek(Math.Max(0, Target - 1));
        return ReplayWatch.CompletedTick;
    }

    [IterationSetup(Target = nameof(SeekForward100))]
    public void HundredBefore() => watch!.Seek(Math.Max(0, Target - 100));

    [Benchmark]
    public int SeekForward100()
    {
        watch!.Seek(Target);
        return ReplayWatch.CompletedTick;
    }

    [GlobalCleanup]
    public void Cleanup() => watch?.End();
}
