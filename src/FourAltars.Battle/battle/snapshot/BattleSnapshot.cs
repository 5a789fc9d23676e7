using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// A running battle between two ticks: what it was set up from, every formation action applied so
/// far, and the bytes of the whole state walk with the size of each part.
/// File layout, little-endian: "FASN", int32 version, uint64 data version, int32 story, level, map,
/// seed index, bool all sides by AI, bool formation AI, bool stop at result, uint8 computer skill, int32 tick, int32
/// planned ticks; the player's name; bool has start progress and the progress (level, selected
/// roles, every role's morale and trophies); int32 reward count and the rewards; int32 host data
/// length and its bytes; int32 action count and per action int32 tick, int32 source, uint8 type, int32
/// value; int32 part count and per part its name and byte length; int32 state length, int32 packed
/// length and the state bytes packed with Brotli at its fastest; uint64 FNV-1a checksum of
/// everything before it.
/// </summary>
public sealed class BattleSnapshot
{
    public const int CUR_VER = 4;

    public static ReadOnlySpan<byte> Magic => "FASN"u8;

    /// <summary>Far above the largest battle's state (under 1 MB): a length past it is damage, not a battle.</summary>
    public const int MAX_STATE_BYTES = 64 << 20;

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
    public string PlayerName = string.Empty;
    /// <summary>The story progress the battle was set up from; none: a fresh progress that has just reached the level.</summary>
    public SnapshotProgress? StartProgress;
    /// <summary>The trophies each rewarded role wins with the battle, as drawn when it was set up.</summary>
    public readonly List<int> Rewards = new();
    /// <summary>What the program around the battle keeps with it (the game: its camera and the time played); opaque here.</summary>
    public byte[] HostData = [];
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
            PlannedTicks = plannedTicks,
            PlayerName = battle.Options.PlayerName,
            StartProgress = battle.Options.Progress == null ? null : SnapshotProgress.From(battle.Options.Progress),
        };
        for (int i = 0; i < battle.warRewards.Count; i++)
        {
            snap.Rewards.Add(battle.warRewards[i]);
        }
        snap.CaptureRunningState();
        return snap;
    }

    /// <summary>
    /// Fills the tick, the orders applied so far and the whole state walk from the running battle's
    /// managers; the header is the caller's. Call between ticks.
    /// </summary>
    public void CaptureRunningState()
    {
        Tick = TickManager.Instance.CurTick;
        Actions.Clear();
        TickActionLog log = TickManager.Instance.tickActionsDict!;
        for (int t = 1; t <= log.TickCount; t++)
        {
            foreach (var a in log.GetTickActions(t))
            {
                Actions.Add(new ReplayAction(t, a.SourceId, (int)a.ActionType, a.Value));
            }
        }
        StateBytesSink bytes = BattleStateHash.Walk();
        State = bytes.Bytes.ToArray();
        Parts.Clear();
        for (int i = 0; i < bytes.PartCount; i++)
        {
            Parts.Add((bytes.PartName(i), bytes.PartBytes(i).Length));
        }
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

    /// <summary>The options that set the battle up again; the catalogues must be loaded (a start progress is read against its story).</summary>
    public HeadlessBattleOptions ToOptions() => new()
    {
        StoryId = StoryId,
        ProcessLevel = ProcessLevel,
        SeedIndex = SeedIndex,
        AllSidesByAI = AllSidesByAI,
        FormationAIActive = FormationAIActive,
        StopAtResult = StopAtResult,
        Skill = Skill,
        PlayerName = PlayerName,
        Progress = StartProgress?.ToProgress(StoryManager.Instance.GetStoryDataByStoryId(StoryId)),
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

    /// <summary>The snapshot's file bytes (a new array; <see cref="SnapshotWriter"/> writes them again and again without allocating).</summary>
    public byte[] Serialize() => new SnapshotWriter().Write(this).ToArray();

    /// <summary>Everything before the state, in file order.</summary>
    internal void WriteHeader(RecordWriter w, IReadOnlyList<ReplayAction> actions, StateBytesSink? parts)
    {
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
        w.WriteBool(StopAtResult);
        w.WriteByte((byte)Skill);
        w.WriteInt32(Tick);
        w.WriteInt32(PlannedTicks);
        w.WriteString(PlayerName);
        w.WriteBool(StartProgress != null);
        StartProgress?.Write(w);
        w.WriteInt32(Rewards.Count);
        foreach (int reward in Rewards)
        {
            w.WriteInt32(reward);
        }
        w.WriteInt32(HostData.Length);
        w.WriteBytes(HostData);
        w.WriteInt32(actions.Count);
        for (int i = 0; i < actions.Count; i++)
        {
            ReplayAction a = actions[i];
            w.WriteInt32(a.Tick);
            w.WriteInt32(a.SourceId);
            w.WriteByte((byte)a.ActionType);
            w.WriteInt32(a.Value);
        }
        if (parts == null)
        {
            w.WriteInt32(Parts.Count);
            foreach ((string name, int length) in Parts)
            {
                w.WriteString(name);
                w.WriteInt32(length);
            }
            return;
        }
        w.WriteInt32(parts.PartCount);
        for (int i = 0; i < parts.PartCount; i++)
        {
            w.WriteString(parts.PartName(i));
            w.WriteInt32(parts.PartBytes(i).Length);
        }
    }

    /// <summary>Writes the file atomically: a temporary file beside it, flushed, then renamed over it.</summary>
    public void WriteFile(string path)
    {
        ReadOnlySpan<byte> bytes = new SnapshotWriter().Write(this);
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
        var snap = new BattleSnapshot { DataVersion = r.ReadUInt64() };
        snap.StoryId = r.ReadInt32();
        snap.ProcessLevel = r.ReadInt32();
        snap.MapId = r.ReadInt32();
        snap.SeedIndex = r.ReadNonNegativeInt32("seed index");
        snap.AllSidesByAI = r.ReadBool();
        snap.FormationAIActive = r.ReadBool();
        snap.StopAtResult = r.ReadBool();
        snap.Skill = AI.ComputerSkill.ReadLevel(r);
        snap.Tick = r.ReadNonNegativeInt32("tick");
        snap.PlannedTicks = r.ReadInt32();
        snap.PlayerName = r.ReadString();
        if (r.ReadBool())
        {
            r.Record = "start progress";
            snap.StartProgress = SnapshotProgress.Read(r);
        }
        r.Record = "rewards";
        int rewards = r.ReadCountInt32(4, "reward count");
        for (int i = 0; i < rewards; i++)
        {
            snap.Rewards.Add(r.ReadInt32());
        }
        r.Record = "host data";
        int hostLength = r.ReadCountInt32(1, "host data length");
        snap.HostData = bytes.AsSpan(r.Offset, hostLength).ToArray();
        r.Skip(hostLength);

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
        int stateLength = r.ReadInt32();
        if (stateLength > MAX_STATE_BYTES)
        {
            throw r.ErrorAt(stateAt, $"state of {stateLength} bytes is more than a battle holds ({MAX_STATE_BYTES})");
        }
        if (stateLength != total)
        {
            throw r.ErrorAt(stateAt, $"state of {stateLength} bytes where the parts add up to {total}");
        }
        int packedAt = r.Offset;
        int packedLength = r.ReadCountInt32(1, "packed state length");
        snap.State = new byte[stateLength];
        if (!System.IO.Compression.BrotliDecoder.TryDecompress(bytes.AsSpan(r.Offset, packedLength), snap.State, out int unpacked) || unpacked != stateLength)
        {
            throw r.ErrorAt(packedAt, $"the packed state does not unpack to its {stateLength} bytes");
        }
        r.Skip(packedLength);
        r.Record = "checksum";
        r.Skip(8);
        r.ExpectEnd();
        return snap;
    }
}
