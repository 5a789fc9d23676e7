/*
 * Starts thirty `simulate` processes that autosave after every tick, kills each one at a seeded
 * moment, then restores every save in the test process and runs it one tick further. The kills run
 * up to four at a time, each in a folder named by its index. The restores follow one after another
 * over the same folders, once the parallel loop has ended. A kill that left no readable save fails
 * the test with its index and delay.
 */
using System.Diagnostics;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Platform;
using FourAltars.Shell;
using FourAltars.Tests.Desktop;
using Xunit.Abstractions;

namespace FourAltars.Tests.Snapshot;

/// <summary>
/// The battle save is written as the game writes it (temporary file, flush, rename, folder sync), so a
/// process killed at any moment of its autosave leaves the previous save or the new one, whole.
/// </summary>
public sealed class AutosaveKillTests(ITestOutputHelper output)
{
    private const int KILLS = 30;

    [Fact]
    public void AKillDuringTheAutosaveAlwaysLeavesASaveThatResumes()
    {
        // The fixed seed gives the same delays on every run, though the tick a child reaches in
        // that time still depends on the machine. They are drawn before the parallel loop because
        // a Random instance must not be shared between threads.
        var rng = new Random(20261226);
        // Moments after the first save is on disk; the battle saves after every tick.
        int[] delays = Enumerable.Range(0, KILLS).Select(_ => rng.Next(0, 600)).ToArray();
        string root = Directory.CreateTempSubdirectory("fouraltars-kill-").FullName;
        try
        {
            // Each iteration writes only its own element, so the parallel loop needs no lock.
            var tempsLeft = new int[KILLS];
            Parallel.For(0, KILLS, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
            {
                string dir = Path.Combine(root, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // The battle seed is i % 5, so the thirty kills play five different battles six
                // times each.
                foreach (string a in new[] { DesktopProcess.ProgramPath, "simulate", "--level", "8", "--seed", (i % 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--ticks", "100000", "--hash-every", "100000", "--autosave", dir, "--autosave-every", "1", "--data", RepoPaths.Assets })
                {
                    psi.ArgumentList.Add(a);
                }
                using Process p = Process.Start(psi)!;
                // Both pipes are drained without awaiting; a full pipe would block the child and
                // stop its saving.
                p.StandardOutput.ReadToEndAsync();
                p.StandardError.ReadToEndAsync();
                string save = Path.Combine(dir, BattleSaveSlot.KEY);
                var wait = Stopwatch.StartNew();
                // Running out of time is not a failure here: the missing save is reported by the
                // assertion after the loop.
                while (!File.Exists(save) && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(600))
                {
                    Thread.Sleep(5);
                }
                Thread.Sleep(delays[i]);
                if (i % 2 == 1)
                {
                    // Every other kill waits for a write under way: its temporary file is there, the rename not yet done.
                    var writing = Stopwatch.StartNew();
                    // It spins instead of sleeping because the temporary file may exist only
                    // briefly. After 30 seconds the kill goes ahead anyway.
                    while (Directory.GetFiles(dir, ".BATTLE.*.tmp").Length == 0 && !p.HasExited && writing.Elapsed < TimeSpan.FromSeconds(30))
                    {
                        Thread.SpinWait(2000);
                    }
                }
                // SIGKILL: no handler, no flush, no clean-up.
                p.Kill();
                // The child must be gone before its temporary files are counted, or the count
                // could still change.
                p.WaitForExit();
                tempsLeft[i] = Directory.GetFiles(dir, ".BATTLE.*.tmp").Length;
            });

            using IDisposable own = OwnBattle.Begin();
            var assets = new FileDataAssetSource(RepoPaths.Assets);
            var ticks = new List<int>();
            for (int i = 0; i < KILLS; i++)
            {
                string dir = Path.Combine(root, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var slot = new BattleSaveSlot(new FilePreferenceStore(dir), () => DateTime.UtcNow);
                BattleSnapshot? snap = slot.Read(map => BattleCatalogues.GetDataVersion(assets, map), out string? refused);
                Assert.True(snap != null, $"kill {i} after {delays[i]} ms: {refused ?? "no save at all"}");
                HeadlessBattle battle = SnapshotRestore.Restore(snap);
                try
                {
                    Assert.Equal(snap.Tick, battle.CurTick);
                    // Running one more tick shows that the restored battle can be played, not just
                    // loaded.
                    Assert.True(battle.RunTick());
                }
                finally
                {
                    battle.End();
                }
                ticks.Add(snap.Tick);
            }
            // The leftover files are reported but not asserted, since their number depends on
            // timing.
            output.WriteLine($"{KILLS} kills: every save resumed (ticks {ticks.Min()} to {ticks.Max()}); " +
                $"{tempsLeft.Count(n => n > 0)} kills left a half-written temporary file beside the save");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
