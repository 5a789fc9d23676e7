using System.Text.Json;
using FourAltars.Battle.Replay;
using FourAltars.Desktop;

namespace FourAltars.Tests.Snapshot;

/// <summary>
/// A replay keeps each part's hash at every checkpoint, so a playback that parts names the tick
/// and the part; --state-at prints the state as JSON; a replay of the previous version still plays.
/// </summary>
[Collection("Singletons")]
public sealed class DivergenceReportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-div-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Record(int ticks)
    {
        string path = Path.Combine(dir, "battle.replay");
        Assert.Equal(0, CommandLine.Run(["simulate", "--level", "4", "--seed", "1", "--ticks", ticks.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--replay", path, "--data", RepoPaths.Assets], TextWriter.Null, TextWriter.Null));
        return path;
    }

    private static (int Code, string Out, string Err) Replay(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLine.Run(["replay", .. args, "--data", RepoPaths.Assets], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void APlaybackThatPartsNamesTheTickAndThePart()
    {
        string path = Record(400);
        BattleReplay replay = BattleReplay.ReadFile(path);
        Assert.All(replay.CheckpointParts, parts => Assert.Contains(parts, p => p.Part == "bullets"));
        // The recording says the altars stood otherwise at tick 300.
        int at = replay.Checkpoints.FindIndex(c => c.Tick == 300);
        List<StatePartHash> parts = replay.CheckpointParts[at];
        int altars = parts.FindIndex(p => p.Part == "altars");
        parts[altars] = parts[altars] with { Hash = parts[altars].Hash ^ 1 };
        replay.Checkpoints[at] = replay.Checkpoints[at] with { Hash = replay.Checkpoints[at].Hash ^ 1 };
        replay.WriteFile(path);
        var r = Replay(path);
        Assert.Equal(1, r.Code);
        Assert.Contains("at tick 300, first in part \"altars\"", r.Err);
    }

    [Fact]
    public void StateAtPrintsTheStateAsJsonThatTwoRunsAgreeOn()
    {
        string path = Record(300);
        var a = Replay(path, "--state-at", "150");
        var b = Replay(path, "--state-at", "150");
        Assert.True(a.Code == 0, a.Err);
        Assert.Equal(a.Out, b.Out);
        using JsonDocument doc = JsonDocument.Parse(a.Out);
        var parts = doc.RootElement.GetProperty("parts").EnumerateArray().Select(p => p.GetProperty("part").GetString()).ToList();
        Assert.Contains("clock", parts);
        Assert.Contains(parts, p => p!.StartsWith("formation ", StringComparison.Ordinal));
        Assert.Contains("\"CurPos\": \"", a.Out);
        Assert.NotEqual(a.Out, Replay(path, "--state-at", "151").Out);
    }

    [Fact]
    public void AReplayOfThePreviousVersionStillPlaysToItsResult()
    {
        string path = Record(300);
        // The previous layout: version 2, checkpoints without parts.
        BattleReplay replay = BattleReplay.ReadFile(path);
        string old = Path.Combine(dir, "old.replay");
        File.WriteAllBytes(old, OldLayout(replay));
        var r = Replay(old);
        Assert.True(r.Code == 0, r.Err);
        Assert.Contains("not compared", r.Err);
        Assert.Contains("result winner=", r.Out);
    }

    /// <summary>
    /// A replay written by the build before the snapshot's walk took the waiting troops, the ended
    /// formations and the grid's grown lists: it verifies with the hash it holds (and not with this
    /// build's, which it would fail), and a checkpoint changed by one bit is caught and named.
    /// </summary>
    [Fact]
    public void AVersion4ReplayVerifiesWithTheHashItWasWrittenWith()
    {
        string fixture = Path.Combine(RepoPaths.Root, "tests", "FourAltars.Tests", "replays", "fixtures", "level2-seed5-version4.replay");
        BattleReplay replay = BattleReplay.ReadFile(fixture);
        Assert.Equal(BattleReplay.CHUNKED_VER, replay.Version);
        Assert.True(replay.HashesOfEarlierWalk);
        var r = Replay(fixture, "--hash-every", "100");
        Assert.True(r.Code == 0, r.Err);
        Assert.Contains("result winner=", r.Out);

        using IDisposable own = OwnBattle.Begin();
        OwnBattle.LoadRepositoryCatalogues();
        foreach (bool earlier in new[] { true, false })
        {
            var battle = FourAltars.Battle.Setup.HeadlessBattle.Start(ReplaySetup.OptionsOf(replay));
            try
            {
                battle.PlayRecording(replay);
                BattleRunReport report = BattleRunner.Run(battle, replay.TickCount, replay.TickCount, TextWriter.Null, new StopwatchWallClock(),
                    replay.Checkpoints, expectedParts: replay.CheckpointParts, expectedOfEarlierWalk: earlier);
                if (earlier)
                {
                    Assert.Null(report.Mismatch);
                }
                else
                {
                    Assert.Equal(replay.Checkpoints[0].Tick, report.Mismatch?.Tick);
                }
            }
            finally
            {
                battle.End();
            }
        }

        // One bit of the first checkpoint's altars changed, the chunk's checksum made again: named.
        string changed = Path.Combine(dir, "changed.replay");
        byte[] bytes = File.ReadAllBytes(fixture);
        File.WriteAllBytes(changed, FlipFirstCheckpointBit(bytes, replay.Checkpoints[0].Hash));
        var c = Replay(changed);
        Assert.Equal(1, c.Code);
        Assert.Contains($"at tick {replay.Checkpoints[0].Tick}", c.Err);
    }

    /// <summary>The file with the lowest bit of the first checkpoint's hash flipped and its chunk's FNV-1a made again.</summary>
    private static byte[] FlipFirstCheckpointBit(byte[] bytes, ulong hash)
    {
        byte[] pattern = BitConverter.GetBytes(hash);
        int at = bytes.AsSpan().IndexOf(pattern);
        Assert.True(at > 0, "the checkpoint's hash is in the file");
        byte[] copy = (byte[])bytes.Clone();
        copy[at] ^= 1;
        // The chunk that holds it: kind, length, payload, checksum, chunks one after another after the header.
        int chunk = ChunkStartBefore(copy, at);
        int length = BitConverter.ToInt32(copy, chunk + 1);
        ulong sum = StateHasher.OfBytes(copy.AsSpan(chunk, 1 + 4 + length));
        BitConverter.GetBytes(sum).CopyTo(copy, chunk + 1 + 4 + length);
        return copy;
    }

    private static int ChunkStartBefore(byte[] bytes, int at)
    {
        // The header ends with its own FNV-1a; the chunks follow it.
        for (int start = 8; start < at; start++)
        {
            if (StateHasher.OfBytes(bytes.AsSpan(0, start)) == BitConverter.ToUInt64(bytes, start))
            {
                int chunk = start + 8;
                while (true)
                {
                    int length = BitConverter.ToInt32(bytes, chunk + 1);
                    int next = chunk + 1 + 4 + length + 8;
                    if (at < next)
                    {
                        return chunk;
                    }
                    chunk = next;
                }
            }
        }
        throw new InvalidOperationException("no header checksum before the checkpoint");
    }

    private static byte[] OldLayout(BattleReplay replay)
    {
        var w = new FourAltars.Data.RecordWriter();
        foreach (byte b in BattleReplay.Magic)
        {
            w.WriteByte(b);
        }
        w.WriteInt32(BattleReplay.HASHLESS_VER);
        W64(w, replay.DataVersion);
        w.WriteInt32(replay.StoryId);
        w.WriteInt32(replay.ProcessLevel);
        w.WriteInt32(replay.MapId);
        w.WriteInt32(replay.SeedIndex);
        w.WriteBool(replay.AllSidesByAI);
        w.WriteBool(replay.FormationAIActive);
        w.WriteByte((byte)replay.Skill);
        w.WriteInt32(replay.TickCount);
        w.WriteInt32(replay.Actions.Count);
        foreach (ReplayAction a in replay.Actions)
        {
            w.WriteInt32(a.Tick);
            w.WriteInt32(a.SourceId);
            w.WriteByte(a.ActionType);
            w.WriteInt32(a.Value);
        }
        w.WriteInt32(replay.Checkpoints.Count);
        foreach (ReplayCheckpoint c in replay.Checkpoints)
        {
            w.WriteInt32(c.Tick);
            // Hashes of an earlier state hash: anything but this build's.
            W64(w, ~c.Hash);
        }
        w.WriteInt32(replay.WinCampId);
        w.WriteInt32(replay.ResultTick);
        W64(w, StateHasher.OfBytes(w.ToArray()));
        return w.ToArray();
    }

    private static void W64(FourAltars.Data.RecordWriter w, ulong v)
    {
        w.WriteInt32(unchecked((int)(uint)v));
        w.WriteInt32(unchecked((int)(uint)(v >> 32)));
    }
}
