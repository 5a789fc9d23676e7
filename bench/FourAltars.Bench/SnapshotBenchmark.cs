using BenchmarkDotNet.Attributes;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Bench;

/// <summary>
/// Snapshot costs on the story's last and largest battle (about 1,050 troops) after
/// 300 ticks: the state walk into bytes, the hash over it, the whole snapshot written to bytes (as a
/// new snapshot and array each time, and as the game's autosave writes it, with kept buffers), and
/// a restore from those bytes. The autosave's two halves are measured apart: what it does on the
/// battle's thread (reading the battle into the writer) and the file it hands to a worker (the save
/// written through the preference store, temporary file, flush, rename and folder sync, into a
/// temporary folder). The snapshot's size, packed and unpacked, is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class SnapshotBenchmark
{
    private const int TICKS = 300;

    private HeadlessBattle? battle;
    private byte[] saved = [];
    private readonly SnapshotWriter writer = new();
    private BattleSnapshot header = new();
    private FourAltars.Platform.FilePreferenceStore? store;
    private string storeFolder = "";
    private byte[] walked = [];
    private BattleSnapshot parsed = new();

    [GlobalSetup]
    public void Setup()
    {
        string root = Environment.GetEnvironmentVariable("FOURALTARS_DATA") ?? FileDataAssetSource.FindDefaultRoot()
            ?? throw new InvalidOperationException("no assets folder: set FOURALTARS_DATA or run from the repository");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = HeadlessBattle.LevelCount(StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID)) - 1,
            SeedIndex = 17,
            StopAtResult = false,
        });
        for (int i = 0; i < TICKS; i++)
        {
            battle.RunTick();
        }
        storeFolder = Directory.CreateTempSubdirectory("fouraltars-bench-").FullName;
        store = new FourAltars.Platform.FilePreferenceStore(storeFolder);
        header = BattleSnapshot.Capture(battle, 0, TICKS);
        saved = header.Serialize();
        parsed = BattleSnapshot.Deserialize(saved, "snapshot");
        walked = BattleStateHash.Walk(withOrders: false).Bytes.ToArray();
        StateBytesSink parts = BattleStateHash.Walk();
        var sizes = new Dictionary<string, int>();
        for (int i = 0; i < parts.PartCount; i++)
        {
            string name = parts.PartName(i).StartsWith("formation ", StringComparison.Ordinal) ? "formations" : parts.PartName(i);
            sizes[name] = sizes.GetValueOrDefault(name) + parts.PartBytes(i).Length;
        }
        Console.WriteLine("// state bytes by part: " + string.Join(", ", sizes.Select(kv => $"{kv.Key} {kv.Value}")));
        Console.WriteLine($"// snapshot of level {battle.Options.ProcessLevel} at tick {battle.CurTick}: {saved.Length} bytes in the file, "
            + $"{parts.Length} bytes of state unpacked, {battle.MaxTroopsAlive} troops at most");
    }

    [Benchmark]
    public int WalkState() => BattleStateHash.Walk().Length;

    [Benchmark]
    public ulong Hash() => BattleStateHash.Compute();

    [Benchmark]
    public int Write() => BattleSnapshot.Capture(battle!, 0, TICKS).Serialize().Length;

    /// <summary>The game's autosave: the running battle straight into the writer's kept buffers.</summary>
    [Benchmark]
    public int WriteRunning() => writer.WriteRunning(header).Length;

    /// <summary>The autosave's share of the battle's thread: the battle read into the writer's buffers.</summary>
    [Benchmark]
    public int TakeRunning()
    {
        writer.TakeRunning(header);
        return header.Tick;
    }

    /// <summary>The autosave's file, on the worker: the snapshot's bytes into the store.</summary>
    [Benchmark]
    public int WriteToStore()
    {
        store!.SetBytes("BATTLE", saved);
        return saved.Length;
    }

    /// <summary>The hasher alone over the walk's bytes, as the hash runs it.</summary>
    [Benchmark]
    public ulong HashBytesOnly() => BattleStateHash.OfBytes(walked);

    /// <summary>The earlier hasher (FNV-1a, a byte a step) over the same bytes, for comparison.</summary>
    [Benchmark]
    public ulong HashBytesFnv() => FourAltars.Battle.Replay.StateHasher.OfBytes(walked);

    /// <summary>A fresh battle set up from the snapshot's header, then its state read from the bytes.</summary>
    [Benchmark]
    public int Restore()
    {
        HeadlessBattle restored = SnapshotRestore.Restore(BattleSnapshot.Deserialize(saved, "snapshot"));
        int tick = restored.CurTick;
        battle = restored;
        return tick;
    }

    /// <summary>
    /// The snapshot read into the battle in play, which was set up from the same header: what a
    /// watch that keeps snapshots of its own battle does to jump to one.
    /// </summary>
    [Benchmark]
    public int RestoreInPlace()
    {
        SnapshotRestore.ReadInto(parsed);
        return battle!.CurTick;
    }

    /// <summary>The snapshot's file bytes checked and unpacked, before anything is read into a battle.</summary>
    [Benchmark]
    public int Deserialize() => BattleSnapshot.Deserialize(saved, "snapshot").State.Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        battle?.End();
        Directory.Delete(storeFolder, true);
    }
}
