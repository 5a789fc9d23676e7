using FourAltars.Battle.Setup;
using FourAltars.Data;

namespace FourAltars.Battle.Replay;

/// <summary>
/// Everything needed to play a battle again: what it was set up from, every formation action
/// applied in each tick, and the state hash every <see cref="HASH_INTERVAL"/> ticks so a
/// playback that parts from the recording names the first checkpoint where it does.
/// File layout, little-endian: "FARP", int32 version, uint64 data version, int32 story, level, map
/// and seed index, bool all sides by AI, bool formation AI, uint8 computer skill, int32 tick count; int32 action count
/// and per action int32 tick, int32 source formation, uint8 type, int32 value; int32 checkpoint
/// count and per checkpoint int32 tick, uint64 hash, int32 part count and per part its name and
/// uint64 hash (version 2 files have no parts and hashes of an earlier state hash); int32 winning camp (-1 none), int32 result
/// tick; uint64 FNV-1a checksum of everything before it.
/// </summary>
public sealed class BattleReplay
{
    public const int HASH_INTERVAL = 100;
    public const int CUR_VER = 3;
    /// <summary>Version 2 files hold hashes of an earlier state hash: they play, their result is compared, their hashes are not.</summary>
    public const int HASHLESS_VER = 2;
    public const int NO_WINNER = -1;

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
    public int TickCount;
    public readonly List<ReplayAction> Actions = new();
    public readonly List<ReplayCheckpoint> Checkpoints = new();
    /// <summary>Per checkpoint, the hash of each part of the state, so a playback that parts names where.</summary>
    public readonly List<List<StatePartHash>> CheckpointParts = new();
    /// <summary>The version the file was read from (the current one for a replay made here).</summary>
    public int Version = CUR_VER;

    /// <summary>Whether the checkpoint hashes are of this build's state hash.</summary>
    public bool HasComparableHashes => Version >= CUR_VER;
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
        foreach (byte b in Magic)
        {
            w.WriteByte(b);
        }
        w.WriteInt32(CUR_VER);
        WriteUInt64(w, DataVersion);
        w.WriteInt32(StoryId);
        w.WriteInt32(ProcessLevel);
        w.WriteInt32(MapId);
        w.WriteInt32(SeedIndex);
        w.WriteBool(AllSidesByAI);
        w.WriteBool(FormationAIActive);
        w.WriteByte((byte)Skill);
        w.WriteInt32(TickCount);
        w.WriteInt32(Actions.Count);
        foreach (var a in Actions)
        {
            w.WriteInt32(a.Tick);
            w.WriteInt32(a.SourceId);
            w.WriteByte(a.ActionType);
            w.WriteInt32(a.Value);
        }
        w.WriteInt32(Checkpoints.Count);
        for (int i = 0; i < Checkpoints.Count; i++)
        {
            w.WriteInt32(Checkpoints[i].Tick);
            WriteUInt64(w, Checkpoints[i].Hash);
            List<StatePartHash> parts = i < CheckpointParts.Count ? CheckpointParts[i] : [];
            w.WriteInt32(parts.Count);
            foreach (StatePartHash p in parts)
            {
                w.WriteString(p.Part);
                WriteUInt64(w, p.Hash);
            }
        }
        w.WriteInt32(WinCampId);
        w.WriteInt32(ResultTick);
        byte[] body = w.ToArray();
        WriteUInt64(w, StateHasher.OfBytes(body));
        return w.ToArray();
    }

    public void WriteFile(string path) => File.WriteAllBytes(path, Serialize());

    /// <summary>Reads a replay file; an unreadable file is a <see cref="DataFormatException"/> naming it and the byte offset.</summary>
    public static BattleReplay ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFormatException(path, "file", 0, e.Message);
        }
        return Read(bytes, path);
    }

    public static BattleReplay Read(byte[] bytes, string fileName)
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
        if (ver != CUR_VER && ver != HASHLESS_VER)
        {
            throw r.ErrorAt(verAt, $"replay version {ver} is not supported (expected {CUR_VER})");
        }
        replay.Version = ver;
        replay.DataVersion = ReadUInt64(r);
        replay.StoryId = r.ReadInt32();
        replay.ProcessLevel = r.ReadInt32();
        replay.MapId = r.ReadInt32();
        int seedAt = r.Offset;
        replay.SeedIndex = r.ReadInt32();
        if (replay.SeedIndex < 0)
        {
            throw r.ErrorAt(seedAt, $"seed index {replay.SeedIndex} is negative");
        }
        replay.AllSidesByAI = r.ReadBool();
        replay.FormationAIActive = r.ReadBool();
        int skillAt = r.Offset;
        int skill = r.ReadByte();
        if (skill > (int)AI.ComputerSkillLevel.Hard)
        {
            throw r.ErrorAt(skillAt, $"unknown computer skill {skill}");
        }
        replay.Skill = (AI.ComputerSkillLevel)skill;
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
        int prevTick = 0;
        for (int i = 0; i < checkpointCount; i++)
        {
            r.BeginRecord("checkpoint", i);
            int at = r.Offset;
            int tick = r.ReadInt32();
            if (tick <= prevTick || tick > replay.TickCount)
            {
                throw r.ErrorAt(at, $"checkpoint tick {tick} is out of order or past tick {replay.TickCount}");
            }
            // A recording keeps a checkpoint every HASH_INTERVAL ticks and one at its last tick, so the
            // length of a playback is bounded by the checkpoints the file really holds.
            int due = Math.Min((prevTick / HASH_INTERVAL + 1) * HASH_INTERVAL, replay.TickCount);
            if (tick != due)
            {
                throw r.ErrorAt(at, $"checkpoint tick {tick} where tick {due} was due");
            }
            prevTick = tick;
            replay.Checkpoints.Add(new ReplayCheckpoint(tick, ReadUInt64(r)));
            var parts = new List<StatePartHash>();
            if (ver >= CUR_VER)
            {
                int partCount = r.ReadCountInt32(9, "part count");
                for (int k = 0; k < partCount; k++)
                {
                    parts.Add(new StatePartHash(r.ReadString(), ReadUInt64(r)));
                }
            }
            replay.CheckpointParts.Add(parts);
        }
        if (prevTick != replay.TickCount)
        {
            throw r.ErrorAt(r.Offset, $"the checkpoints end at tick {prevTick}, the recording runs to tick {replay.TickCount}");
        }

        r.Record = "result";
        replay.WinCampId = r.ReadInt32();
        int resultAt = r.Offset;
        replay.ResultTick = r.ReadInt32();
        if (replay.ResultTick < 0 || replay.ResultTick > replay.TickCount)
        {
            throw r.ErrorAt(resultAt, $"result tick {replay.ResultTick} is outside 0..{replay.TickCount}");
        }

        r.Record = "checksum";
        int sumAt = r.Offset;
        ulong sum = ReadUInt64(r);
        r.ExpectEnd();
        ulong actual = StateHasher.OfBytes(bytes.AsSpan(0, sumAt));
        if (sum != actual)
        {
            throw r.ErrorAt(sumAt, $"checksum {StateHasher.ToHex(sum)} does not match the content ({StateHasher.ToHex(actual)}): the file is corrupt");
        }
        return replay;
    }

    private static void WriteUInt64(RecordWriter w, ulong v)
    {
        w.WriteInt32(unchecked((int)(uint)v));
        w.WriteInt32(unchecked((int)(uint)(v >> 32)));
    }

    private static ulong ReadUInt64(RecordReader r)
    {
        uint lo = unchecked((uint)r.ReadInt32());
        uint hi = unchecked((uint)r.ReadInt32());
        return lo | ((ulong)hi << 32);
    }
}
