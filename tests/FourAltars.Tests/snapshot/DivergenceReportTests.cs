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
