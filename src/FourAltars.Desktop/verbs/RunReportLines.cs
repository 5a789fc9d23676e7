using System.Globalization;
using FourAltars.Battle.Replay;

namespace FourAltars.Desktop.Verbs;

/// <summary>The result and cost lines that end a headless run, read by scripts and tests.</summary>
public static class RunReportLines
{
    public static void Print(BattleRunReport report, TextWriter stdout)
    {
        string winner = report.WinCampId >= 0 ? report.WinCampId.ToString(CultureInfo.InvariantCulture) : "none";
        stdout.WriteLine($"result winner={winner} tick={report.EndTick} hash={StateHasher.ToHex(report.EndHash)}");
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cost us_per_tick={report.MicrosecondsPerTick:F1} bytes_per_tick={report.BytesPerTick:F1} troops={report.MaxTroopsAlive}"));
    }
}
