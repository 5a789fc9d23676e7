/*
 * Locates sox on the PATH, runs its stats effect on a WAV file and parses the printed table into
 * numbers. SkipReason decides whether a test runs at all, and Analyse does the measuring, failing
 * the test if sox exits with an error.
 */
using System.Diagnostics;
using System.Globalization;

namespace FourAltars.Tests.Presentation.Audio;

/// <summary>Runs sox's stats on a file and reads back the figures the audio tests check.</summary>
public static class Sox
{
    public readonly record struct Stats(double PeakDb, double RmsDb, double LengthSeconds, int Channels);

    public static bool Required =>
        Environment.GetEnvironmentVariable("FOURALTARS_REQUIRE_SOX") == "1" ||
        Environment.GetEnvironmentVariable("FOURALTARS_REQUIRE_DISPLAY") == "1";

    public static string? Find()
    {
        // Empty PATH entries are passed over, since combining one with the name would look in the
        // current directory.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "sox")))
            {
                return Path.Combine(dir, "sox");
            }
        }
        return null;
    }

    /// <summary>
    /// When sox is required this returns null even if it is missing, so the test runs and Analyse
    /// throws.
    /// </summary>
    public static string? SkipReason() =>
        Required || Find() != null ? null : "sox is not installed (apt-get install sox), so the rendered audio cannot be analysed";

    public static Stats Analyse(string wav)
    {
        string sox = Find() ?? throw new InvalidOperationException("sox is required (FOURALTARS_REQUIRE_SOX or FOURALTARS_REQUIRE_DISPLAY is set) but not installed");
        var psi = new ProcessStartInfo(sox) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // "-n" is sox's null output: the file is read and measured, but no audio is written.
        foreach (string a in new[] { wav, "-n", "stats" })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // The stats table is printed on standard error, so both streams are joined before parsing.
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"sox failed on {wav}: {output}");
        // The first figure of a row is the overall one (stereo rows go on with left and right).
        double Overall(string row)
        {
            string line = output.Split('\n').First(l => l.StartsWith(row, StringComparison.Ordinal));
            // A row "Pk lev dB -1.05 -1.05 -1.10" gives -1.05; the invariant culture keeps the
            // point as the decimal sign.
            return double.Parse(line[row.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
        }
        // The label is three words, so a mono row has 4 parts and a stereo row, with overall, left
        // and right, has 6.
        int channels = output.Split('\n').First(l => l.StartsWith("Pk lev dB", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Length > 4 ? 2 : 1;
        return new Stats(Overall("Pk lev dB"), Overall("RMS lev dB"), Overall("Length s"), channels);
    }
}
