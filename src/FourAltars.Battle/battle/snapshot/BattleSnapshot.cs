using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// A running battle between two ticks: what it was set up from, every formation action applied so
/// far, and the bytes of the whole state walk with the size of each part.
/// File layout, little-endian: "FASN", int32 version, uint64 data version, int32 story, level, map,
/// seed index, bool all sides by AI, bool formation AI, bool stop at result, uint8 computer skill, int32 tick, int32
/// planned ticks; int32 action count and per action int32 tick, int32 source, uint8 type, int32
/// value; int32 part count and per part its name and byte length; int32 state length and the state
/// bytes; uint64 FNV-1a checksum of everything before it.
/// </summary>
public sealed class BattleSnapshot
{
    public const int CUR_VER = 1;

    public static ReadOnlySpan<byte> Magic => "FASN"u8;

    public ulong DataVersion;
    public int StoryId;
    public int ProcessLevel;
    public int MapId;
    public int SeedIndex;
    public bool AllSidesByAI;
    public bool FormationAIActive = true;
    public bool StopAtResult = true;
    public AI.ComputerSkillLevel Skill = AI.ComputerSkillLevel.Normal;
    public int Tick;
    /// <summary>How far the run that saved it meant to go; where a resumed run stops unless told.</summary>
    public int PlannedTicks;
    public readonly List<ReplayAction> Actions = new();
    public readonly List<(string Name, int Length)> Parts = new();
    public byte[] State = [];

    private const int ACTION_BYTES = 13;

    /// <summary>The battle as it stands now; call between ticks.</summary>
    public static BattleSnapshot Capture(HeadlessBattle battle, ulong dataVersion, int plannedTicks)
    {
        var snap = new BattleSnapshot
        {
            DataVersion = dataVersion,
            StoryId = battle.Options.StoryId,
            ProcessLevel = battle.Options.ProcessLevel,
            MapId = battle.CurWarMap.Id,
            SeedIndex = battle.Options.SeedIndex,
            AllSidesByAI = battle.Options.AllSidesByAI,
            FormationAIActive = battle.Options.FormationAIActive,
            StopAtResult = battle.Options.StopAtResult,
            Skill = battle.Options.Skill,
            Tick = battle.CurTick,
            PlannedTicks = plannedTicks,
        };
        battle.CopyAppliedActions(snap.Actions);
        StateBytesSink bytes = BattleStateHash.Walk();
        snap.State = bytes.Bytes.ToArray();
        for (int i = 0; i < bytes.PartCount; i++)
        {
            snap.Parts.Add((bytes.PartName(i), bytes.PartBytes(i).Length));
        }
        return snap;
    }

    /// <summary>The bytes of the named part; empty when the snapshot has no such part.</summary>
    public ReadOnlySpan<byte> PartBytes(string part)
    {
        int offset = 0;
        foreach ((string name, int length) in Parts)
        {
            if (name == part)
            {
                return State.AsSpan(offset, length);
            }
            offset += length;
        }
        return ReadOnlySpan<byte>.Empty;
    }

    public HeadlessBattleOptions ToOptions() => new()
    {
        StoryId = StoryId,
        ProcessLevel = ProcessLevel,
        SeedIndex = SeedIndex,
        AllSidesByAI = AllSidesByAI,
        FormationAIActive = FormationAIActive,
        StopAtResult = StopAtResult,
        Skill = Skill,
    };

    /// <summary>
    /// The first part whose bytes differ from the walk of the running battle, or null when the whole
    /// state is the same.
    /// </summary>
    public string? FirstDifferingPart(StateBytesSink now)
    {
        int offset = 0;
        int n = Math.Min(Parts.Count, now.PartCount);
        for (int i = 0; i < n; i++)
        {
            (string name, int length) = Parts[i];
            if (name != now.PartName(i))
            {
                return $"{name} (now {now.PartName(i)})";
            }
            if (!State.AsSpan(offset, length).SequenceEqual(now.PartBytes(i)))
            {
                return name;
            }
            offset += length;
        }
        if (Parts.Count != now.PartCount)
        {
            return Parts.Count > n ? Parts[n].Name : now.PartName(n);
        }
        return null;
    }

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
        w.WriteBool(StopAtResult);
        w.WriteByte((byte)Skill);
        w.WriteInt32(Tick);
        w.WriteInt32(PlannedTicks);
        w.WriteInt32(Actions.Count);
        foreach (ReplayAction a in Actions)
        {
            w.WriteInt32(a.Tick);
            w.WriteInt32(a.SourceId);
            w.WriteByte((byte)a.ActionType);
            w.WriteInt32(a.Value);
        }
        w.WriteInt32(Parts.Count);
        foreach ((string name, int length) in Parts)
        {
            w.WriteString(name);
            w.WriteInt32(length);
        }
        w.WriteInt32(State.Length);
        foreach (byte b in State)
        {
            w.WriteByte(b);
        }
        byte[] body = w.ToArray();
        WriteUInt64(w, StateHasher.OfBytes(body));
        return w.ToArray();
    }

    /// <summary>Writes the file atomically: a temporary file beside it, flushed, then renamed over it.</summary>
    public void WriteFile(string path)
    {
        byte[] bytes = Serialize();
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }

    public static BattleSnapshot ReadFile(string path) => Deserialize(File.ReadAllBytes(path), path);

    public static BattleSnapshot Deserialize(byte[] bytes, string asset)
    {
        var r = new RecordReader(bytes, asset);
        foreach (byte expected in Magic)
        {
            int at = r.Offset;
            if (r.ReadByte() != expected)
            {
                throw r.ErrorAt(at, "not a battle snapshot (bad magic)");
            }
        }
        int verAt = r.Offset;
        int ver = r.ReadInt32();
        if (ver != CUR_VER)
        {
            throw r.ErrorAt(verAt, $"snapshot version {ver} is not supported (expected {CUR_VER})");
        }
        // The checksum first: a damaged file is named as such, not by whichever field it broke.
        if (bytes.Length < r.Offset + 8)
        {
            throw r.ErrorAt(bytes.Length, "the file is truncated");
        }
        int sumAt = bytes.Length - 8;
        ulong sum = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(sumAt));
        ulong actual = StateHasher.OfBytes(bytes.AsSpan(0, sumAt));
        if (sum != actual)
        {
            throw r.ErrorAt(sumAt, $"checksum {StateHasher.ToHex(sum)} does not match the content ({StateHasher.ToHex(actual)}): the file is corrupt or truncated");
        }
        var snap = new BattleSnapshot { DataVersion = ReadUInt64(r) };
        snap.StoryId = r.ReadInt32();
        snap.ProcessLevel = r.ReadInt32();
        snap.MapId = r.ReadInt32();
        int seedAt = r.Offset;
        snap.SeedIndex = r.ReadInt32();
        if (snap.SeedIndex < 0)
        {
            throw r.ErrorAt(seedAt, $"seed index {snap.SeedIndex} is negative");
        }
        snap.AllSidesByAI = r.ReadBool();
        snap.FormationAIActive = r.ReadBool();
        snap.StopAtResult = r.ReadBool();
        int skillAt = r.Offset;
        int skill = r.ReadByte();
        if (skill > (int)AI.ComputerSkillLevel.Hard)
        {
            throw r.ErrorAt(skillAt, $"unknown computer skill {skill}");
        }
        snap.Skill = (AI.ComputerSkillLevel)skill;
        int tickAt = r.Offset;
        snap.Tick = r.ReadInt32();
        if (snap.Tick < 0)
        {
            throw r.ErrorAt(tickAt, $"tick {snap.Tick} is negative");
        }
        snap.PlannedTicks = r.ReadInt32();

        r.Record = "actions";
        int actionCount = r.ReadCountInt32(ACTION_BYTES, "action count");
        int lastTick = 1;
        for (int i = 0; i < actionCount; i++)
        {
            r.BeginRecord("action", i);
            int at = r.Offset;
            int tick = r.ReadInt32();
            if (tick < lastTick || tick > snap.Tick)
            {
                throw r.ErrorAt(at, $"action tick {tick} is out of order or outside ticks {lastTick}..{snap.Tick}");
            }
            lastTick = tick;
            int source = r.ReadInt32();
            int typeAt = r.Offset;
            int type = r.ReadByte();
            if (type > 1)
            {
                throw r.ErrorAt(typeAt, $"unknown action type {type}");
            }
            snap.Actions.Add(new ReplayAction(tick, source, type, r.ReadInt32()));
        }

        r.Record = "parts";
        int partCount = r.ReadCountInt32(5, "part count");
        long total = 0;
        for (int i = 0; i < partCount; i++)
        {
            r.BeginRecord("part", i);
            string name = r.ReadString();
            int at = r.Offset;
            int length = r.ReadInt32();
            if (length < 0)
            {
                throw r.ErrorAt(at, $"part length {length} is negative");
            }
            total += length;
            snap.Parts.Add((name, length));
        }
        r.Record = "state";
        int stateAt = r.Offset;
        int stateLength = r.ReadCountInt32(1, "state length");
        if (stateLength != total)
        {
            throw r.ErrorAt(stateAt, $"state of {stateLength} bytes where the parts add up to {total}");
        }
        snap.State = bytes.AsSpan(r.Offset, stateLength).ToArray();
        r.Skip(stateLength);
        r.Record = "checksum";
        r.Skip(8);
        r.ExpectEnd();
        return snap;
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
