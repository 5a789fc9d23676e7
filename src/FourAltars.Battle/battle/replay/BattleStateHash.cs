using FourAltars.Battle.Snapshot;

namespace FourAltars.Battle.Replay;

/// <summary>
/// The state hash of the running battle, takeable between any two ticks: FNV-1a over the bytes of
/// the state walk, the same bytes a snapshot stores, so whatever the battle needs to go on is in
/// the hash. Per part hashes come from the same bytes for divergence reports.
/// </summary>
public static class BattleStateHash
{
    [ThreadStatic]
    private static StateBytesSink? scratch;

    public static ulong Compute()
    {
        StateBytesSink bytes = Walk();
        return StateHasher.OfBytes(bytes.Bytes);
    }

    /// <summary>Each part's name and hash, in walk order.</summary>
    public static List<(string Part, ulong Hash)> ComputeParts()
    {
        StateBytesSink bytes = Walk();
        var parts = new List<(string, ulong)>(bytes.PartCount);
        for (int i = 0; i < bytes.PartCount; i++)
        {
            parts.Add((bytes.PartName(i), StateHasher.OfBytes(bytes.PartBytes(i))));
        }
        return parts;
    }

    /// <summary>The state walk into a buffer kept per thread; valid until the next call.</summary>
    public static StateBytesSink Walk()
    {
        StateBytesSink bytes = scratch ??= new StateBytesSink();
        bytes.Clear();
        BattleStateWalk.Walk(bytes);
        return bytes;
    }
}
