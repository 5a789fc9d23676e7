using FourAltars.Battle.Snapshot;

namespace FourAltars.Battle.Replay;

/// <summary>
/// The state hash of the running battle, takeable between any two ticks: XXH3 (64 bits, seed 0)
/// over the bytes of the state walk, the bytes a snapshot stores before the orders, so whatever the
/// ticks made is in the hash. Per part hashes come from the same bytes for divergence reports.
/// XXH3 reads the bytes many at a time where FNV-1a takes one per step: hashing every tick costs a
/// fraction of what it did. Replays of versions 3 and 4 hold FNV-1a of the earlier walk.
/// </summary>
public static class BattleStateHash
{
    [ThreadStatic]
    private static StateBytesSink? scratch;

    public static ulong Compute()
    {
        StateBytesSink bytes = Walk(withOrders: false);
        return OfBytes(bytes.Bytes);
    }

    /// <summary>The state hash of walked bytes.</summary>
    public static ulong OfBytes(ReadOnlySpan<byte> bytes) => System.IO.Hashing.XxHash3.HashToUInt64(bytes);

    /// <summary>The state hash and each part's name and hash, in walk order, from one walk.</summary>
    public static ulong ComputeWithParts(List<StatePartHash> parts)
    {
        StateBytesSink bytes = Walk(withOrders: false);
        parts.Clear();
        for (int i = 0; i < bytes.PartCount; i++)
        {
            parts.Add(new StatePartHash(bytes.PartName(i), OfBytes(bytes.PartBytes(i))));
        }
        return OfBytes(bytes.Bytes);
    }

    /// <summary>The hash and part hashes replays of versions 3 and 4 hold: of <see cref="EarlierStateWalk"/>.</summary>
    public static ulong ComputeEarlierWithParts(List<StatePartHash> parts)
    {
        StateBytesSink bytes = scratch ??= new StateBytesSink();
        bytes.Clear();
        EarlierStateWalk.WalkState(bytes);
        parts.Clear();
        for (int i = 0; i < bytes.PartCount; i++)
        {
            parts.Add(new StatePartHash(bytes.PartName(i), StateHasher.OfBytes(bytes.PartBytes(i))));
        }
        return StateHasher.OfBytes(bytes.Bytes);
    }

    /// <summary>The first part that differs between two part lists (a part only one of them has counts), or null.</summary>
    public static string? FirstDifferingPart(IReadOnlyList<StatePartHash> expected, IReadOnlyList<StatePartHash> actual)
    {
        int n = Math.Min(expected.Count, actual.Count);
        for (int i = 0; i < n; i++)
        {
            if (expected[i] != actual[i])
            {
                return expected[i].Part == actual[i].Part ? expected[i].Part : $"{expected[i].Part} (playback has {actual[i].Part})";
            }
        }
        return expected.Count == actual.Count ? null : expected.Count > n ? expected[n].Part + " (missing in the playback)" : actual[n].Part + " (not in the recording)";
    }

    /// <summary>The state walk (with the orders, as a snapshot holds it, unless told) into a buffer kept per thread; valid until the next call.</summary>
    public static StateBytesSink Walk(bool withOrders = true)
    {
        StateBytesSink bytes = scratch ??= new StateBytesSink();
        bytes.Clear();
        if (withOrders)
        {
            BattleStateWalk.Walk(bytes.AsDirect());
        }
        else
        {
            BattleStateWalk.WalkState(bytes.AsDirect());
        }
        return bytes;
    }
}
