using FourAltars.Battle.Setup;
using FourAltars.Data;

namespace FourAltars.Battle.Replay;

/// <summary>
/// Everything needed to play a battle again: what it was set up from, every formation action
/// applied in each tick, and the state hash every <see cref="HASH_INTERVAL"/> ticks so a
/// playback that parts from the recording names the first checkpoint where it does.
/// File layout (versions 4 and 5), little-endian: a header, then chunks, so a battle can be written as it is
/// played and a file cut short still holds every chunk before the cut.
/// Header: "FARP", int32 version, uint64 data version, int32 story, level, map and seed index, bool all
/// sides by AI, bool formation AI, uint8 computer skill, bool guided first battle, uint64 start time (Unix
/// ms), string parent replay (empty: none), int32 parent tick, int32 seat player and int32 the tick the
/// seat was taken (-1: none), bool progress given and then the progress, int32 camp count and per camp
/// int32 camp, int32 player, bool the player's, int32 role count and the role ids; uint64 FNV-1a of the header.
/// Chunk: uint8 kind, int32 payload length, payload, uint64 FNV-1a of kind, length and payload.
/// A segment (kind 1): int32 action count and per action int32 tick, int32 source formation, uint8 type,
/// int32 value; then its checkpoint: int32 tick, uint64 hash, int32 part count and per part its name and
/// uint64 hash. The end (kind 2, last): int32 tick count, int32 winning camp (-1 none), int32 result tick,
/// uint8 ending.
/// Version 5 holds hashes of the state walk a snapshot holds; versions 3 and 4 hashes of the walk before it
/// (<see cref="EarlierStateWalk"/>), which their playback compares against.
/// Versions 2 and 3 are one block (header to tick count, actions, checkpoints, result, checksum; version 2
/// without parts and with hashes of an earlier state hash) and still play.
/// </summary>
public sealed class BattleReplay
{
    public const int HASH_INTERVAL = 100;
    public const int CUR_VER = 5;
    /// <summary>The first chunked version; it and version 3 hold hashes of <see cref="EarlierStateWalk"/>.</summary>
    public const int CHUNKED_VER = 4;
    /// <summary>The last one-block version, with part hashes.</summary>
    public const int BLOCK_VER = 3;
    /// <summary>Version 2 files hold hashes of an earlier state hash: they play, their result is compared, their hashes are not.</summary>
    public const int HASHLESS_VER = 2;
    public const int NO_WINNER = -1;
    public const int NO_SEAT = -1;

    private const byte SEGMENT_CHUNK = 1;
    private const byte END_CHUNK = 2;
    private const int CHUNK_FRAME_BYTES = 1 + 4 + 8;

    /// <summary>"FARP" in file order.</summary>
    public static ReadOnlySpan<byte> Magic => "FARP"u8;

    public ulong DataVersion;
    public int StoryId;
    public int ProcessLevel;
    public int MapId;
    public int SeedIndex;
    /// <summary>No local player: the formation AI drives every camp.</summary>
    public bool AllSidesByAI;
    /// <summary>Whether computer formations ran their AI.</summary>
    public bool FormationAIActive = true;
    /// <summary>How the computer played.</summary>
    public AI.ComputerSkillLevel Skill = AI.ComputerSkillLevel.Normal;
    /// <summary>The guided first battle: its roles are the tutorial's and its deployments come as actions.</summary>
    public bool Tutorial;
    /// <summary>When the battle began, Unix milliseconds (0: not known).</summary>
    public long StartedUnixMs;
    /// <summary>The file name of the replay this battle was taken over from, empty when none.</summary>
    public string Parent = string.Empty;
    /// <summary>The parent's tick where the player took command.</summary>
    public int ParentTick;
    /// <summary>In a battle of computers only, the player whose seat a person took at <see cref="SeatFromTick"/>; else <see cref="NO_SEAT"/>.</summary>
    public int SeatPlayerId = NO_SEAT;
    public int SeatFromTick = NO_SEAT;
    /// <summary>The story progress the battle was set up from; none: a fresh progress at the level.</summary>
    public ReplayProgress? Progress;
    /// <summary>The camps as the battle began.</summary>
    public readonly List<ReplayCamp> Camps = new();
    public int TickCount;
    public readonly List<ReplayAction> Actions = new();
    public readonly List<ReplayCheckpoint> Checkpoints = new();
    /// <summary>Per checkpoint, the hash of each part of the state, so a playback that parts names where.</summary>
    public readonly List<List<StatePartHash>> CheckpointParts = new();
    /// <summary>The version the file was read from (the current one for a replay made here).</summary>
    public int Version = CUR_VER;
    public ReplayEnding Ending = ReplayEnding.Played;
    /// <summary>Why a file read with <see cref="ReadPrefix"/> stops where it does; null when it is whole.</summary>
    public string? CutReason;

    /// <summary>Whether the checkpoint hashes are of this build's state hash.</summary>
    public bool HasComparableHashes => Version >= BLOCK_VER;

    /// <summary>Whether the checkpoint hashes are of the earlier state walk (versions 3 and 4), which a playback must hash with.</summary>
    public bool HashesOfEarlierWalk => Version is BLOCK_VER or CHUNKED_VER;
    public int WinCampId = NO_WINNER;
    public int ResultTick;

    /// <summary>The replay of a headless battle as it stands after a run.</summary>
    public static BattleReplay Record(HeadlessBattle battle, BattleRunReport report, ulong dataVersion)
    {
        var replay = new BattleReplay
        {
            DataVersion = dataVersion,
            StoryId = battle.Options.StoryId,
            ProcessLevel = battle.Options.ProcessLevel,
            MapId = battle.CurWarMap.Id,
            SeedIndex = battle.Options.SeedIndex,
            AllSidesByAI = battle.Options.AllSidesByAI,
            FormationAIActive = battle.Options.FormationAIActive,
            Skill = battle.Options.Skill,
            TickCount = battle.CurTick,
            WinCampId = report.WinCampId,
            ResultTick = battle.CheckIfHasWarResult() ? battle.ResultTick : 0,
        };
        battle.CopyAppliedActions(replay.Actions);
        replay.Checkpoints.AddRange(report.Checkpoints);
        replay.CheckpointParts.AddRange(report.CheckpointParts);
        return replay;
    }

    private const int ACTION_BYTES = 13;
    private const int CHECKPOINT_BYTES = 12;

    public byte[] Serialize()
    {
        var w = new RecordWriter();
        WriteBytes(w, HeaderBytes());
        int next = 0;
        for (int i = 0; i < Checkpoints.Count; i++)
        {
            int from = next;
            bool last = i == Checkpoints.Count - 1;
            while (next < Actions.Count && (last || Actions[next].Tick <= Checkpoints[i].Tick))
            {
                next++;
            }
            List<StatePartHash> parts = i < CheckpointParts.Count ? CheckpointParts[i] : [];
            WriteBytes(w, SegmentChunk(Actions.Skip(from).Take(next - from).ToList(), Checkpoints[i], parts));
        }
        WriteBytes(w, EndChunk());
        return w.ToArray();
    }

    public void WriteFile(string path) => File.WriteAllBytes(path, Serialize());

    /// <summary>The header with its checksum, as a recording starts its file.</summary>
    public byte[] HeaderBytes()
    {
        var w = new RecordWriter();
        foreach (byte b in Magic)
        {
            w.WriteByte(b);
        }
        w.WriteInt32(CUR_VER);
        w.WriteUInt64(DataVersion);
        w.WriteInt32(StoryId);
        w.WriteInt32(ProcessLevel);
        w.WriteInt32(MapId);
        w.WriteInt32(SeedIndex);
        w.WriteBool(AllSidesByAI);
        w.WriteBool(FormationAIActive);
        w.WriteByte((byte)Skill);
        w.WriteBool(Tutorial);
        w.WriteUInt64(unchecked((ulong)StartedUnixMs));
        w.WriteString(Parent);
        w.WriteInt32(ParentTick);
        w.WriteInt32(SeatPlayerId);
        w.WriteInt32(SeatFromTick);
        w.WriteBool(Progress != null);
        Progress?.Write(w);
        w.WriteInt32(Camps.Count);
        foreach (ReplayCamp c in Camps)
        {
            w.WriteInt32(c.CampId);
            w.WriteInt32(c.PlayerId);
            w.WriteBool(c.IsPlayer);
            w.WriteInt32(c.RoleDataIds.Count);
            foreach (int id in c.RoleDataIds)
            {
                w.WriteInt32(id);
            }
        }
        byte[] body = w.ToArray();
        w.WriteUInt64(StateHasher.OfBytes(body));
        return w.ToArray();
    }

    /// <summary>One checkpoint's chunk: the actions applied since the previous checkpoint and the state hash at its tick.</summary>
    public static byte[] SegmentChunk(IReadOnlyList<ReplayAction> actions, ReplayCheckpoint checkpoint, IReadOnlyList<StatePartHash> parts)
    {
        var p = new RecordWriter();
        p.WriteInt32(actions.Count);
        foreach (ReplayAction a in actions)
        {
            p.WriteInt32(a.Tick);
            p.WriteInt32(a.SourceId);
            p.WriteByte(a.ActionType);
            p.WriteInt32(a.Value);
        }
        p.WriteInt32(checkpoint.Tick);
        p.WriteUInt64(checkpoint.Hash);
        p.WriteInt32(parts.Count);
        foreach (StatePartHash part in parts)
        {
            p.WriteString(part.Part);
            p.WriteUInt64(part.Hash);
        }
        return Chunk(SEGMENT_CHUNK, p.ToArray());
    }

    /// <summary>The closing chunk: length, result and how the battle stopped.</summary>
    public byte[] EndChunk()
    {
        var p = new RecordWriter();
        p.WriteInt32(TickCount);
        p.WriteInt32(WinCampId);
        p.WriteInt32(ResultTick);
        p.WriteByte((byte)Ending);
        return Chunk(END_CHUNK, p.ToArray());
    }

    private static byte[] Chunk(byte kind, byte[] payload)
    {
        var w = new RecordWriter();
        w.WriteByte(kind);
        w.WriteInt32(payload.Length);
        WriteBytes(w, payload);
        byte[] body = w.ToArray();
        w.WriteUInt64(StateHasher.OfBytes(body));
        return w.ToArray();
    }

    /// <summary>Reads a replay file; an unreadable file is a <see cref="DataFormatException"/> naming it and the byte offset.</summary>
    public static BattleReplay ReadFile(string path) => Read(ReadBytes(path), path);

    /// <summary>
    /// Reads as much of a replay file as is whole: a recording cut short (the game stopped while writing it)
    /// gives its checkpoints up to the cut, with <see cref="CutReason"/> saying where; a bad header is still an error.
    /// </summary>
    public static BattleReplay ReadPrefixFile(string path) => ReadPrefix(ReadBytes(path), path);

    private static byte[] ReadBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFormatException(path, "file", 0, e.Message);
        }
    }

    public static BattleReplay Read(byte[] bytes, string fileName) => Read(bytes, fileName, strict: true);

    public static BattleReplay ReadPrefix(byte[] bytes, string fileName) => Read(bytes, fileName, strict: false);

    private static BattleReplay Read(byte[] bytes, string fileName, bool strict)
    {
        var r = new RecordReader(bytes, fileName);
        var replay = new BattleReplay();
        foreach (byte expected in Magic)
        {
            int at = r.Offset;
            if (r.ReadByte() != expected)
            {
                throw r.ErrorAt(at, "not a replay file (bad magic)");
            }
        }
        int verAt = r.Offset;
        int ver = r.ReadInt32();
        if (ver != CUR_VER && ver != CHUNKED_VER && ver != BLOCK_VER && ver != HASHLESS_VER)
        {
            throw r.ErrorAt(verAt, $"replay version {ver} is not supported (expected {CUR_VER})");
        }
        replay.Version = ver;
        ReadSetup(r, replay);
        if (ver >= CHUNKED_VER)
        {
            ReadChunked(r, bytes, replay, strict);
        }
        else
        {
            ReadBlock(r, bytes, replay);
        }
        return replay;
    }

    private static void ReadSetup(RecordReader r, BattleReplay replay)
    {
        replay.DataVersion = r.ReadUInt64();
        replay.StoryId = r.ReadInt32();
        replay.ProcessLevel = r.ReadInt32();
        replay.MapId = r.ReadInt32();
        replay.SeedIndex = r.ReadNonNegativeInt32("seed index");
        replay.AllSidesByAI = r.ReadBool();
        replay.FormationAIActive = r.ReadBool();
        replay.Skill = AI.ComputerSkill.ReadLevel(r);
    }

    private static void ReadChunked(RecordReader r, byte[] bytes, BattleReplay replay, bool strict)
    {
        replay.Tutorial = r.ReadBool();
        replay.StartedUnixMs = unchecked((long)r.ReadUInt64());
        replay.Parent = r.ReadString();
        replay.ParentTick = r.ReadInt32();
        replay.SeatPlayerId = r.ReadInt32();
        replay.SeatFromTick = r.ReadInt32();
        if (r.ReadBool())
        {
            r.Record = "progress";
            replay.Progress = ReplayProgress.Read(r);
        }
        r.Record = "camps";
        int camps = r.ReadCountInt32(13, "camp count");
        for (int i = 0; i < camps; i++)
        {
            r.BeginRecord("camp", i);
            int camp = r.ReadInt32();
            int player = r.ReadInt32();
            bool mine = r.ReadBool();
            int roles = r.ReadCountInt32(4, "role count");
            var ids = new int[roles];
            for (int k = 0; k < roles; k++)
            {
                ids[k] = r.ReadInt32();
            }
            replay.Camps.Add(new ReplayCamp(camp, player, mine, ids));
        }
        r.Record = "header checksum";
        CheckSum(r, bytes, 0);

        var checkpointAt = new List<int>();
        bool ended = false;
        int lastActionTick = 1;
        for (int chunk = 0; r.Remaining > 0 && !ended; chunk++)
        {
            r.BeginRecord("chunk", chunk);
            int start = r.Offset;
            try
            {
                ReadChunk(r, bytes, replay, start, checkpointAt, ref lastActionTick, out ended);
            }
            catch (DataFormatException e) when (!strict && IsLastChunk(bytes, start) && !EndsWithEndChunk(bytes))
            {
                // Everything before the damaged or unfinished chunk stands.
                TrimTo(replay, checkpointAt.Count);
                replay.CutReason = e.Message;
                break;
            }
        }
        if (!ended)
        {
            if (strict)
            {
                throw r.ErrorAt(r.Offset, "the recording has no end: it was cut short");
            }
            replay.CutReason ??= $"{r.Asset}: the recording stops at byte {r.Offset}, before its end";
            replay.Ending = ReplayEnding.Cut;
            replay.TickCount = replay.Checkpoints.Count > 0 ? replay.Checkpoints[^1].Tick : 0;
            replay.WinCampId = NO_WINNER;
            replay.ResultTick = 0;
            replay.Actions.RemoveAll(a => a.Tick > replay.TickCount);
            return;
        }
        r.Record = "end";
        CheckDue(r, replay, checkpointAt);
        foreach (ReplayAction a in replay.Actions)
        {
            if (a.Tick > replay.TickCount)
            {
                throw r.ErrorAt(r.Offset, $"action tick {a.Tick} is past tick {replay.TickCount}");
            }
        }
        r.ExpectEnd();
    }

    /// <summary>
    /// Whether the chunk at the offset is the file's last, or runs past its end: what a write cut short
    /// leaves. A damaged chunk with more after it is damage, not a cut.
    /// </summary>
    private static bool IsLastChunk(byte[] bytes, int start)
    {
        if (bytes.Length - start < 5)
        {
            return true;
        }
        long length = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(start + 1));
        return length < 0 || start + CHUNK_FRAME_BYTES + length >= bytes.Length;
    }

    private const int END_PAYLOAD_BYTES = 13;

    /// <summary>Whether the file closes with a whole end chunk: a recording that was finished, so any damage before it is damage.</summary>
    private static bool EndsWithEndChunk(byte[] bytes)
    {
        int at = bytes.Length - CHUNK_FRAME_BYTES - END_PAYLOAD_BYTES;
        if (at < 0 || bytes[at] != END_CHUNK
            || System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 1)) != END_PAYLOAD_BYTES)
        {
            return false;
        }
        int sumAt = bytes.Length - 8;
        return StateHasher.OfBytes(bytes.AsSpan(at, sumAt - at)) == System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(sumAt));
    }

    private static void TrimTo(BattleReplay replay, int checkpoints)
    {
        while (replay.Checkpoints.Count > checkpoints)
        {
            replay.Checkpoints.RemoveAt(replay.Checkpoints.Count - 1);
            replay.CheckpointParts.RemoveAt(replay.CheckpointParts.Count - 1);
        }
        int tick = checkpoints > 0 ? replay.Checkpoints[^1].Tick : 0;
        replay.Actions.RemoveAll(a => a.Tick > tick);
    }

    private static void ReadChunk(RecordReader r, byte[] bytes, BattleReplay replay, int start, List<int> checkpointAt,
        ref int lastActionTick, out bool ended)
    {
        ended = false;
        int kind = r.ReadByte();
        int length = r.ReadCountInt32(1, "chunk length");
        if (length + 8 > r.Remaining)
        {
            throw r.ErrorAt(start, $"chunk of {length} bytes runs past the end ({r.Remaining} bytes left)");
        }
        int payloadAt = r.Offset;
        ulong sum = StateHasher.OfBytes(bytes.AsSpan(start, payloadAt + length - start));
        ulong stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(payloadAt + length));
        if (sum != stored)
        {
            throw r.ErrorAt(payloadAt + length, $"checksum {StateHasher.ToHex(stored)} does not match the chunk ({StateHasher.ToHex(sum)}): the file is corrupt");
        }
        switch (kind)
        {
            case SEGMENT_CHUNK:
                int actions = r.ReadCountInt32(ACTION_BYTES, "action count");
                var read = new List<ReplayAction>(actions);
                for (int i = 0; i < actions; i++)
                {
                    r.BeginRecord("action", replay.Actions.Count + i);
                    int at = r.Offset;
                    int tick = r.ReadInt32();
                    if (tick < lastActionTick)
                    {
                        throw r.ErrorAt(at, $"action tick {tick} is out of order (after tick {lastActionTick})");
                    }
                    lastActionTick = tick;
                    int source = r.ReadInt32();
                    int typeAt = r.Offset;
                    int type = r.ReadByte();
                    if (type > (int)FormationManager.FormActionType.START_FORMATION_AI)
                    {
                        throw r.ErrorAt(typeAt, $"unknown action type {type}");
                    }
                    read.Add(new ReplayAction(tick, source, type, r.ReadInt32()));
                }
                r.BeginRecord("checkpoint", replay.Checkpoints.Count);
                int cAt = r.Offset;
                int cTick = r.ReadInt32();
                int prev = replay.Checkpoints.Count > 0 ? replay.Checkpoints[^1].Tick : 0;
                if (cTick <= prev || (prev % HASH_INTERVAL != 0))
                {
                    throw r.ErrorAt(cAt, $"checkpoint tick {cTick} is out of order or after the last checkpoint (tick {prev})");
                }
                ulong hash = r.ReadUInt64();
                int partCount = r.ReadCountInt32(12, "part count");
                var parts = new List<StatePartHash>(partCount);
                for (int k = 0; k < partCount; k++)
                {
                    parts.Add(new StatePartHash(r.ReadString(), r.ReadUInt64()));
                }
                ExpectAt(r, payloadAt + length);
                replay.Actions.AddRange(read);
                replay.Checkpoints.Add(new ReplayCheckpoint(cTick, hash));
                replay.CheckpointParts.Add(parts);
                checkpointAt.Add(cAt);
                break;
            case END_CHUNK:
                int ticksAt = r.Offset;
                replay.TickCount = r.ReadInt32();
                if (replay.TickCount < 0)
                {
                    throw r.ErrorAt(ticksAt, $"tick count {replay.TickCount} is negative");
                }
                replay.WinCampId = r.ReadInt32();
                int resultAt = r.Offset;
                replay.ResultTick = r.ReadInt32();
                if (replay.ResultTick < 0 || replay.ResultTick > replay.TickCount)
                {
                    throw r.ErrorAt(resultAt, $"result tick {replay.ResultTick} is outside 0..{replay.TickCount}");
                }
                int endingAt = r.Offset;
                int ending = r.ReadByte();
                if (ending > (int)ReplayEnding.Left)
                {
                    throw r.ErrorAt(endingAt, $"unknown ending {ending}");
                }
                replay.Ending = (ReplayEnding)ending;
                ExpectAt(r, payloadAt + length);
                ended = true;
                break;
            default:
                throw r.ErrorAt(start, $"unknown chunk kind {kind}");
        }
        r.Skip(8);
    }

    private static void ExpectAt(RecordReader r, int end)
    {
        if (r.Offset != end)
        {
            throw r.ErrorAt(r.Offset, $"the chunk holds {end - r.Offset} bytes more than its content");
        }
    }

    /// <summary>A recording keeps a checkpoint every HASH_INTERVAL ticks and one at its last tick, so a playback's length is bounded by the checkpoints the file holds.</summary>
    private static void CheckDue(RecordReader r, BattleReplay replay, List<int> checkpointAt)
    {
        int prevTick = 0;
        for (int i = 0; i < replay.Checkpoints.Count; i++)
        {
            int tick = replay.Checkpoints[i].Tick;
            if (tick > replay.TickCount)
            {
                throw r.ErrorAt(checkpointAt[i], $"checkpoint tick {tick} is out of order or past tick {replay.TickCount}");
            }
            int due = Math.Min((prevTick / HASH_INTERVAL + 1) * HASH_INTERVAL, replay.TickCount);
            if (tick != due)
            {
                throw r.ErrorAt(checkpointAt[i], $"checkpoint tick {tick} where tick {due} was due");
            }
            prevTick = tick;
        }
        if (prevTick != replay.TickCount)
        {
            throw r.ErrorAt(r.Offset, $"the checkpoints end at tick {prevTick}, the recording runs to tick {replay.TickCount}");
        }
    }

    private static void CheckSum(RecordReader r, byte[] bytes, int from)
    {
        int sumAt = r.Offset;
        ulong sum = r.ReadUInt64();
        ulong actual = StateHasher.OfBytes(bytes.AsSpan(from, sumAt - from));
        if (sum != actual)
        {
            throw r.ErrorAt(sumAt, $"checksum {StateHasher.ToHex(sum)} does not match the content ({StateHasher.ToHex(actual)}): the file is corrupt");
        }
    }

    /// <summary>Versions 2 and 3: one block after the setup, with one checksum at the end.</summary>
    private static void ReadBlock(RecordReader r, byte[] bytes, BattleReplay replay)
    {
        int ver = replay.Version;
        int ticksAt = r.Offset;
        replay.TickCount = r.ReadInt32();
        if (replay.TickCount < 0)
        {
            throw r.ErrorAt(ticksAt, $"tick count {replay.TickCount} is negative");
        }

        r.Record = "actions";
        int actionCount = r.ReadCountInt32(ACTION_BYTES, "action count");
        int lastTick = 1;
        for (int i = 0; i < actionCount; i++)
        {
            r.BeginRecord("action", i);
            int at = r.Offset;
            int tick = r.ReadInt32();
            if (tick < lastTick || tick > replay.TickCount)
            {
                throw r.ErrorAt(at, $"action tick {tick} is out of order or outside ticks {lastTick}..{replay.TickCount}");
            }
            lastTick = tick;
            int source = r.ReadInt32();
            int typeAt = r.Offset;
            int type = r.ReadByte();
            if (type > 1)
            {
                throw r.ErrorAt(typeAt, $"unknown action type {type}");
            }
            replay.Actions.Add(new ReplayAction(tick, source, type, r.ReadInt32()));
        }

        r.Record = "checkpoints";
        int checkpointCount = r.ReadCountInt32(CHECKPOINT_BYTES, "checkpoint count");
        var checkpointAt = new List<int>(checkpointCount);
        for (int i = 0; i < checkpointCount; i++)
        {
            r.BeginRecord("checkpoint", i);
            int at = r.Offset;
            int tick = r.ReadInt32();
            int prev = replay.Checkpoints.Count > 0 ? replay.Checkpoints[^1].Tick : 0;
            if (tick <= prev)
            {
                throw r.ErrorAt(at, $"checkpoint tick {tick} is out of order or past tick {replay.TickCount}");
            }
            replay.Checkpoints.Add(new ReplayCheckpoint(tick, r.ReadUInt64()));
            checkpointAt.Add(at);
            var parts = new List<StatePartHash>();
            if (ver >= BLOCK_VER)
            {
                int partCount = r.ReadCountInt32(9, "part count");
                for (int k = 0; k < partCount; k++)
                {
                    parts.Add(new StatePartHash(r.ReadString(), r.ReadUInt64()));
                }
            }
            replay.CheckpointParts.Add(parts);
        }
        CheckDue(r, replay, checkpointAt);

        r.Record = "result";
        replay.WinCampId = r.ReadInt32();
        int resultAt = r.Offset;
        replay.ResultTick = r.ReadInt32();
        if (replay.ResultTick < 0 || replay.ResultTick > replay.TickCount)
        {
            throw r.ErrorAt(resultAt, $"result tick {replay.ResultTick} is outside 0..{replay.TickCount}");
        }
        replay.Ending = replay.WinCampId >= 0 ? ReplayEnding.Played : ReplayEnding.Left;

        r.Record = "checksum";
        int sumAt = r.Offset;
        ulong sum = r.ReadUInt64();
        r.ExpectEnd();
        ulong actual = StateHasher.OfBytes(bytes.AsSpan(0, sumAt));
        if (sum != actual)
        {
            throw r.ErrorAt(sumAt, $"checksum {StateHasher.ToHex(sum)} does not match the content ({StateHasher.ToHex(actual)}): the file is corrupt");
        }
    }

    private static void WriteBytes(RecordWriter w, byte[] bytes)
    {
        foreach (byte b in bytes)
        {
            w.WriteByte(b);
        }
    }
}
