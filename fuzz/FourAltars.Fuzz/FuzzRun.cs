/*
 * Drives a whole fuzzing run and returns its tally. Run takes the assets, then the saves, then the
 * replays; each phase draws mutants from a seeded Mutator and hands them, wrapped as a delegate,
 * to Record, which runs the case and files its outcome. A false from Record means a hang and
 * travels up through the phase to Run, which skips what is left. A crash is only tallied, and the
 * run goes on.
 */
using System.Text;
using FourAltars.Platform;
using FourAltars.Shell;

namespace FourAltars.Fuzz;

/// <summary>
/// Mutates every data asset, both save blobs and a recorded replay, and runs each mutant through the
/// game. Every case runs on its own thread with a time limit; a case past it is a hang and ends the
/// run (the game's state is process-wide, so nothing after it could be trusted).
/// </summary>
public static class FuzzRun
{
    /// <summary>
    /// The tally comes back after a hang too, holding the cases up to and including it. The log and
    /// the temporary folder are dealt with in the finally block, so an exception from loading the
    /// data does not skip them.
    /// </summary>
    public static FuzzTally Run(FuzzOptions options, TextWriter progress)
    {
        var tally = new FuzzTally();
        IPlatformLog oldLog = PlatformLog.Instance;
        string folder = Directory.CreateTempSubdirectory("fouraltars-fuzz-").FullName;
        try
        {
            var data = new ShippedData(options.AssetsRoot);
            // The order counts: || stops at the first phase that returns false, so the later ones
            // are not started.
            if (!RunAssets(options, data, tally, progress)
                || !RunSaves(options, data, tally, progress)
                || !RunReplays(options, data, folder, tally, progress))
            {
                progress.WriteLine("stopped after a hang");
            }
        }
        finally
        {
            PlatformLog.Instance = oldLog;
            Directory.Delete(folder, recursive: true);
        }
        return tally;
    }

    // Each target gets its own mutator, so a slice of one target is the same whatever runs before it.
    private static Mutator MutatorFor(FuzzOptions options, string target)
    {
        int seed = options.Seed;
        foreach (char c in target)
        {
            // Computed by hand because .NET's string hash codes differ between processes, which
            // would make a run impossible to repeat. Seed 1 with target "ab" gives 1 * 31 + 97 =
            // 128, then 128 * 31 + 98 = 4066; overflow wraps.
            seed = unchecked(seed * 31 + c);
        }
        return new Mutator(seed);
    }

    private static bool RunAssets(FuzzOptions options, ShippedData data, FuzzTally tally, TextWriter progress)
    {
        var target = new AssetTarget(data);
        // Walks a copy of the paths, so no enumerator over the asset table stays open while cases
        // run.
        foreach (string path in target.Paths.ToArray())
        {
            Mutator m = MutatorFor(options, path);
            for (int i = 0; i < options.PerAsset; i++)
            {
                byte[] mutant = m.Mutate(target.Original(path));
                if (!Record(tally, path, options, () => target.Run(path, mutant), $"mutant {i}", progress, () => target.LastRefusal))
                {
                    return false;
                }
            }
            progress.WriteLine($"{path}: {options.PerAsset} mutants");
        }
        return true;
    }

    private static bool RunSaves(FuzzOptions options, ShippedData data, FuzzTally tally, TextWriter progress)
    {
        SaveTarget target = null!;
        // The target is built inside Record, so its set-up has the time limit and the large stack
        // of a case, and counts as one case under "save setup".
        if (!Record(tally, "save setup", options, () => { target = new SaveTarget(data); return FuzzOutcome.AcceptedSame; }, "baseline", progress, () => null))
        {
            return false;
        }
        foreach (string key in SaveTarget.Keys)
        {
            Mutator m = MutatorFor(options, key);
            // Needed for the one case in ten that damages the text. Mutated bytes that are no
            // longer valid UTF-8 decode to replacement characters, so the game can be given text
            // that is not hex at all.
            string original = GameUser.ConvertBytesToHexStr(target.Blobs[key]);
            for (int i = 0; i < options.PerBlob; i++)
            {
                // Mostly the blob's bytes, sometimes the hex text itself.
                string text = m.Next(10) == 0
                    ? Encoding.UTF8.GetString(m.Mutate(Encoding.UTF8.GetBytes(original)))
                    : GameUser.ConvertBytesToHexStr(m.Mutate(target.Blobs[key]));
                if (!Record(tally, key, options, () => target.Run(key, text), $"mutant {i}: {Clip(text)}", progress, () => target.LastRefusal))
                {
                    return false;
                }
            }
            progress.WriteLine($"{key}: {options.PerBlob} mutants");
        }
        return true;
    }

    private static bool RunReplays(FuzzOptions options, ShippedData data, string folder, FuzzTally tally, TextWriter progress)
    {
        // Returns before the target is built, and true because nothing hung.
        if (options.Replays == 0)
        {
            return true;
        }
        var target = new ReplayTarget(data, folder);
        Mutator m = MutatorFor(options, "replay");
        for (int i = 0; i < options.Replays; i++)
        {
            byte[] mutant = m.Mutate(target.Recording);
            // Most with the checksum written anew, so the mutation reaches the fields behind it.
            if (m.Next(10) != 0)
            {
                // Works on the array in place, so the case below gets the repaired bytes. About
                // one mutant in ten skips this and keeps whatever checksum the mutation left.
                ReplayTarget.RepairChecksum(mutant);
            }
            // A lambda captures the loop variable itself, not its value; the copy fixes this
            // case's number.
            int index = i;
            if (!Record(tally, "replay", options, () => target.Run(mutant, index), $"mutant {i}", progress, () => target.LastRefusal))
            {
                return false;
            }
        }
        progress.WriteLine($"replay: {options.Replays} mutants");
        return true;
    }

    /// <summary>Runs one case under the time limit; false when it hung.</summary>
    private static bool Record(FuzzTally tally, string target, FuzzOptions options, Func<FuzzOutcome> run, string what,
        TextWriter progress, Func<string?> refusal)
    {
        // Stays Crash when the case throws before assigning it, which is what the verbose line
        // then prints.
        FuzzOutcome outcome = FuzzOutcome.Crash;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                outcome = run();
            }
            catch (Exception e)
            {
                // An exception left uncaught on a thread would end the process. A stack overflow
                // cannot be caught, so the 64 MB stack leaves room for deep recursion; a
                // background thread does not keep the process alive if it hangs.
                failure = e;
            }
        }, 64 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        // After a timeout the thread may still be running, so neither outcome nor failure is read.
        // After a successful Join both are final and visible here.
        if (!thread.Join(options.CaseTimeout))
        {
            tally.Add(target, FuzzOutcome.Hang, what);
            return false;
        }
        if (failure != null)
        {
            tally.Add(target, FuzzOutcome.Crash, $"{what}: {failure.GetType().Name}: {failure.Message} {FirstFrame(failure)}");
        }
        else
        {
            tally.Add(target, outcome);
        }
        if (options.Verbose)
        {
            // The refusal is asked for only on a clean error; cases run one at a time, so the last
            // message belongs to this one.
            progress.WriteLine($"{target} {what}: {outcome}{(outcome == FuzzOutcome.CleanError ? ": " + refusal() : failure != null ? ": " + failure.Message : "")}");
        }
        return true;
    }

    /// <summary>
    /// .NET writes " in " before the source file of a frame that has debug symbols, so this skips
    /// frames without them. Empty when there is no trace or no such frame.
    /// </summary>
    private static string FirstFrame(Exception e) =>
        e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains(" in ", StringComparison.Ordinal))?.Trim() ?? "";

    /// <summary>
    /// Keeps tally lines short: 80 characters pass unchanged, 81 become the first 80 and three
    /// dots.
    /// </summary>
    private static string Clip(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
