/*
 * Resumes a saved battle from the command line and runs it on without a window. Run checks the
 * arguments, opens the assets, reads the snapshot, loads the catalogues, compares data versions
 * and only then restores the battle and passes it to BattleRunner. Assets that do not open, other
 * game data and an unreadable snapshot give exit code 1; a finished run gives 0.
 */
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Battle.Snapshot;

/// <summary>simulate --resume FILE [--ticks N] [--hash-every K] [--data DIR]: a saved battle goes on.</summary>
public static class ResumeCommand
{
    private static readonly string[] Flags = { "resume", "ticks", "hash-every", "data" };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IWallClock wallClock)
    {
        CommandFlags? flags = CommandFlags.Parse(args, Flags, out string error);
        if (flags == null || flags.Positional.Count > 0)
        {
            return SimulateCommand.UsageError(stderr, flags == null ? error : $"unexpected argument \"{flags.Positional[0]}\"");
        }
        string path = flags.GetString("resume")!;
        if (path.Trim().Length == 0)
        {
            return SimulateCommand.UsageError(stderr, "flag --resume wants a file name, got an empty one");
        }
        // The default of -1 marks an absent --ticks, as a given value has to be at least 1.
        if (!flags.TryGetInt("hash-every", 1, SimulateCommand.DEFAULT_HASH_EVERY, out int hashEvery, out error)
            || !flags.TryGetInt("ticks", 1, -1, out int ticks, out error))
        {
            return SimulateCommand.UsageError(stderr, error);
        }
        IDataAssetSource? source = SimulateCommand.OpenAssets(flags.GetString("data"), stderr);
        if (source == null)
        {
            return 1;
        }
        BattleSnapshot snap;
        HeadlessBattle battle;
        try
        {
            snap = BattleSnapshot.ReadFile(path);
            BattleCatalogues.LoadAll(source);
            // The version depends on the snapshot's map, so the file is read first; the catalogues
            // have to be loaded before Restore.
            ulong dataVersion = BattleCatalogues.GetDataVersion(source, snap.MapId);
            if (dataVersion != snap.DataVersion)
            {
                stderr.WriteLine($"error: {path}: saved with other game data (data version {StateHasher.ToHex(snap.DataVersion)}; these assets give {StateHasher.ToHex(dataVersion)})");
                return 1;
            }
            battle = SnapshotRestore.Restore(snap);
        }
        catch (Exception e) when (e is DataFormatException or InvalidDataException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: {path}: {e.Message}");
            return 1;
        }
        // From here the battle is ended even if the run throws. Earlier failures need no such
        // step, because Restore ends its own battle before rethrowing.
        try
        {
            // Without --ticks, a battle saved at tick 300 with 900 planned runs until 900; one
            // saved at 1200 with 900 planned gets 1200, never a tick before its own.
            int until = ticks > 0 ? ticks : Math.Max(snap.PlannedTicks, snap.Tick);
            BattleRunReport report = BattleRunner.Run(battle, until, hashEvery, stdout, wallClock);
            BattleRunner.PrintSummary(report, stdout);
            return 0;
        }
        finally
        {
            battle.End();
        }
    }
}
