/*
 * Counts fuzz results per target and renders them as a Markdown table. Add creates a target's row
 * on first use and raises the slot of the given outcome, while Total, Cases and Format derive
 * their figures from those rows on demand. Rows print in ordinal order of target name.
 */
using System.Globalization;
using System.Text;

namespace FourAltars.Fuzz;

/// <summary>Outcome counts per target, with the first few crashes and hangs described.</summary>
public sealed class FuzzTally
{
    private readonly SortedDictionary<string, int[]> counts = new(StringComparer.Ordinal);
    public readonly List<string> Failures = new();

    public void Add(string target, FuzzOutcome outcome, string? detail = null)
    {
        if (!counts.TryGetValue(target, out int[]? row))
        {
            // One slot per FuzzOutcome member, indexed by the enum's numeric value, so those
            // values must run from 0 without gaps.
            row = new int[Enum.GetValues<FuzzOutcome>().Length];
            counts.Add(target, row);
        }
        row[(int)outcome]++;
        // The limit of 50 covers crashes and hangs together; later ones are still counted above.
        if (outcome is FuzzOutcome.Crash or FuzzOutcome.Hang && Failures.Count < 50)
        {
            Failures.Add($"{target}: {outcome}: {detail}");
        }
    }

    public int Total(FuzzOutcome outcome) => counts.Values.Sum(r => r[(int)outcome]);

    public int Cases => counts.Values.Sum(r => r.Sum());

    public string Format()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| target | mutants | clean error | accepted same | accepted different | crash | hang |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach ((string target, int[] r) in counts)
        {
            // Columns are read by index, so FuzzOutcome's order must match the header; the totals
            // row goes by name instead.
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {target} | {r.Sum()} | {r[0]} | {r[1]} | {r[2]} | {r[3]} | {r[4]} |");
        }
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"| all | {Cases} | {Total(FuzzOutcome.CleanError)} | {Total(FuzzOutcome.AcceptedSame)} | {Total(FuzzOutcome.AcceptedDifferent)} | {Total(FuzzOutcome.Crash)} | {Total(FuzzOutcome.Hang)} |");
        return sb.ToString();
    }
}
