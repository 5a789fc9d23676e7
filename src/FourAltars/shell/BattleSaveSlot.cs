using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>
/// The one saved battle: a battle snapshot under its own key of the preference store, so it is
/// written as every save is (temporary file, flush, rename, folder sync) and a crash leaves the
/// old save or the new one. A save that cannot be taken up is moved aside, never written over.
/// </summary>
public sealed class BattleSaveSlot
{
    public const string KEY = "BATTLE";

    private readonly IPreferenceStore store;
    private readonly Func<DateTime> utcNow;

    public BattleSaveSlot(IPreferenceStore store, Func<DateTime> utcNow)
    {
        this.store = store;
        this.utcNow = utcNow;
    }

    /// <summary>Writes the save; false (and the reason) when the store refuses it.</summary>
    public bool TryWrite(BattleSnapshot snap, out string? why) => TryWrite(snap.Serialize(), out why);

    /// <summary>Writes a snapshot's file bytes as the save; false (and the reason) when the store refuses them.</summary>
    public bool TryWrite(ReadOnlySpan<byte> snapshotFile, out string? why)
    {
        try
        {
            store.SetBytes(KEY, snapshotFile);
            why = null;
            return true;
        }
        catch (PreferenceStoreException e)
        {
            why = e.Message;
            return false;
        }
    }

    public bool Exists
    {
        get
        {
            try
            {
                return store.HasKey(KEY);
            }
            catch (PreferenceStoreException)
            {
                return false;
            }
        }
    }

    /// <summary>The battle is over: its save goes (a failure to delete is logged; the next decided battle tries again).</summary>
    public void Remove()
    {
        try
        {
            store.Remove(KEY);
        }
        catch (PreferenceStoreException e)
        {
            PlatformLog.LogError("Cannot remove the saved battle: " + e.Message);
        }
    }

    /// <summary>
    /// The saved battle when there is one that these assets can take up; none when there is no save.
    /// A save of other game data, a damaged, truncated or unreadable one is moved aside as
    /// "<see cref="KEY"/>.corrupt-&lt;UTC time&gt;" and <paramref name="refused"/> says why, naming where it was kept.
    /// </summary>
    /// <param name="dataVersionOfMap">The data version these assets give a battle on the map (the version a save must carry).</param>
    public BattleSnapshot? Read(Func<int, ulong> dataVersionOfMap, out string? refused)
    {
        refused = null;
        byte[]? bytes;
        try
        {
            bytes = store.GetBytes(KEY);
        }
        catch (PreferenceStoreException e)
        {
            refused = e.Message;
            PlatformLog.LogError($"The saved battle cannot be read ({e.Message}); it is left where it is.");
            return null;
        }
        if (bytes == null)
        {
            return null;
        }
        string? problem;
        BattleSnapshot? snap = null;
        try
        {
            snap = BattleSnapshot.Deserialize(bytes, KEY);
            ulong expected = dataVersionOfMap(snap.MapId);
            problem = expected == snap.DataVersion ? null
                : $"it was saved with other game data (data version {Battle.Replay.StateHasher.ToHex(snap.DataVersion)}; this game's is {Battle.Replay.StateHasher.ToHex(expected)})";
            if (problem == null)
            {
                BattleSaveInfo.Deserialize(snap.HostData, KEY);
            }
        }
        catch (Exception e) when (e is DataFormatException or KeyNotFoundException or InvalidDataException)
        {
            problem = e.Message;
        }
        if (problem == null)
        {
            return snap;
        }
        refused = Refuse(problem);
        return null;
    }

    /// <summary>Moves the save aside and says so; returns the message for the log and the player.</summary>
    public string Refuse(string problem)
    {
        try
        {
            string? aside = store.MoveAside(KEY, utcNow());
            string message = aside == null
                ? $"The saved battle cannot be continued: {problem}."
                : $"The saved battle cannot be continued: {problem}. It was kept as \"{aside}\".";
            PlatformLog.LogError(message);
            return message;
        }
        catch (PreferenceStoreException e)
        {
            string message = $"The saved battle cannot be continued: {problem}; it cannot be moved aside ({e.Message}) and is left where it is.";
            PlatformLog.LogError(message);
            return message;
        }
    }
}
