/*
 * Parses the command line into FuzzOptions, finds the assets folder, runs the fuzzer and reports
 * the tally. The table, failures and summary go to standard output, while usage errors and the
 * writer handed to FuzzRun use standard error. The exit code is 0 when nothing crashed or hung, 1
 * when something did, and 2 for bad arguments or missing assets.
 */
using System.Diagnostics;
using System.Globalization;
using FourAltars.Platform;

namespace FourAltars.Fuzz;

/// <summary>fuzz [--verbose] [--seed S] [--assets N] [--blobs N] [--replays N] [--timeout SECONDS] [--data DIR]: the long run; prints the outcome table.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new FuzzOptions();
        var rest = new List<string>();
        // The lone switch is taken out first, wherever it stands, so that what remains can be read
        // as flag and value pairs.
        foreach (string a in args)
        {
            if (a == "--verbose")
            {
                options.Verbose = true;
            }
            else
            {
                rest.Add(a);
            }
        }
        args = rest.ToArray();
        // Stops before an unpaired last argument, which the length check below reports; a repeated
        // flag keeps its last value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--seed": options.Seed = Parse(v); break;
                case "--assets": options.PerAsset = Parse(v); break;
                case "--blobs": options.PerBlob = Parse(v); break;
                case "--replays": options.Replays = Parse(v); break;
                case "--timeout": options.CaseTimeout = TimeSpan.FromSeconds(Parse(v)); break;
                case "--data": options.AssetsRoot = v; break;
                default:
                    Console.Error.WriteLine($"fuzz: unknown flag {args[i]}");
                    return 2;
            }
        }
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine("fuzz: every flag takes a value");
            return 2;
        }
        if (options.AssetsRoot.Length == 0)
        {
            options.AssetsRoot = FileDataAssetSource.FindDefaultRoot() ?? "";
        }
        // Checked before the run because ShippedData enumerates this DB folder.
        if (!Directory.Exists(Path.Combine(options.AssetsRoot, "DB")))
        {
            Console.Error.WriteLine("fuzz: no assets folder with DB/ found; pass --data DIR");
            return 2;
        }
        var watch = Stopwatch.StartNew();
        FuzzTally tally = FuzzRun.Run(options, Console.Error);
        Console.WriteLine(tally.Format());
        foreach (string f in tally.Failures)
        {
            Console.WriteLine(f);
        }
        using var self = Process.GetCurrentProcess();
        // Drops cached process figures so the peak read below is current.
        self.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {options.Seed}, {tally.Cases} cases in {watch.Elapsed.TotalMinutes:F1} min, peak process memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB"));
        return tally.Total(FuzzOutcome.Crash) + tally.Total(FuzzOutcome.Hang) == 0 ? 0 : 1;
    }

    /// <summary>
    /// NumberStyles.None admits digits only: "20" parses, while "-1", "1.5" or " 20" throws a
    /// FormatException.
    /// </summary>
    private static int Parse(string v) => int.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture);
}
