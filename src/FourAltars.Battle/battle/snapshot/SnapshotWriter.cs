using System.Buffers.Binary;
using System.IO.Compression;
using FourAltars.Battle.Replay;
using FourAltars.Data;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Writes snapshot files over and over without allocating once its buffers have grown: the header
/// into a kept writer, the state walk packed with Brotli at its fastest straight after it, the
/// checksum last. <see cref="WriteRunning"/> takes the running battle's orders and state walk as
/// they are, without copying them into the snapshot first; the game's autosave splits it into
/// <see cref="TakeRunning"/> on the battle's thread and <see cref="PackTaken"/> off it.
/// </summary>
public sealed class SnapshotWriter
{
    private const int BROTLI_QUALITY = 0;
    private const int BROTLI_WINDOW = 22;

    private readonly RecordWriter w = new();
    private readonly List<ReplayAction> actions = new();
    private byte[] taken = [];
    private int takenLength = -1;

    /// <summary>The file bytes of the snapshot as it is; valid until this writer's next write.</summary>
    public ReadOnlySpan<byte> Write(BattleSnapshot snap)
    {
        w.Clear();
        snap.WriteHeader(w, snap.Actions, null);
        Pack(snap.State);
        return Finish();
    }

    /// <summary>
    /// The file bytes of the running battle's snapshot, between two ticks: the header's setup from
    /// <paramref name="header"/> (its tick, orders and state are ignored), the tick, the orders applied
    /// so far and the state walk from the battle's managers. Valid until this writer's next write.
    /// </summary>
    public ReadOnlySpan<byte> WriteRunning(BattleSnapshot header)
    {
        TakeRunning(header);
        return PackTaken();
    }

    /// <summary>
    /// The part of <see cref="WriteRunning"/> that reads the battle, on its thread between two ticks:
    /// the header and a copy of the state walk go into this writer's buffers.
    /// </summary>
    public void TakeRunning(BattleSnapshot header)
    {
        header.Tick = TickManager.Instance.CurTick;
        actions.Clear();
        TickActionLog log = TickManager.Instance.tickActionsDict!;
        for (int t = 1; t <= log.TickCount; t++)
        {
            foreach (var a in log.GetTickActions(t))
            {
                actions.Add(new ReplayAction(t, a.SourceId, (int)a.ActionType, a.Value));
            }
        }
        StateBytesSink state = BattleStateHash.Walk();
        w.Clear();
        header.WriteHeader(w, actions, state);
        if (taken.Length < state.Length)
        {
            taken = new byte[Math.Max(state.Length, taken.Length * 2)];
        }
        state.Bytes.CopyTo(taken);
        takenLength = state.Length;
    }

    /// <summary>
    /// The rest of <see cref="WriteRunning"/>, which touches no battle and may run on another thread:
    /// the taken state packed after the header, the checksum last. Valid until this writer's next write.
    /// </summary>
    public ReadOnlySpan<byte> PackTaken()
    {
        if (takenLength < 0)
        {
            throw new InvalidOperationException("nothing taken to pack");
        }
        Pack(taken.AsSpan(0, takenLength));
        takenLength = -1;
        return Finish();
    }

    private void Pack(ReadOnlySpan<byte> state)
    {
        w.WriteInt32(state.Length);
        int max = BrotliEncoder.GetMaxCompressedLength(state.Length);
        Span<byte> room = w.Open(4 + max);
        if (!BrotliEncoder.TryCompress(state, room[4..], out int packed, BROTLI_QUALITY, BROTLI_WINDOW))
        {
            throw new InvalidOperationException($"a state of {state.Length} bytes did not pack into {max} bytes");
        }
        BinaryPrimitives.WriteInt32LittleEndian(room, packed);
        w.Commit(4 + packed);
    }

    private ReadOnlySpan<byte> Finish()
    {
        ulong sum = StateHasher.OfBytes(w.Written);
        w.WriteInt32(unchecked((int)(uint)sum));
        w.WriteInt32(unchecked((int)(uint)(sum >> 32)));
        return w.Written;
    }
}
