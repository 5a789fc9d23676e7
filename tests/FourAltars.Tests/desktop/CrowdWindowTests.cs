using System.Globalization;
using System.Text.RegularExpressions;
using FourAltars.Presentation;

namespace FourAltars.Tests.Desktop;

/// <summary>The crowd benchmark in the window: every unit it scatters is drawn, a handful of draws for all of them.</summary>
public sealed class CrowdWindowTests
{
    private static readonly Regex Report = new(@"^frames n=(\d+) mean_ms=[\d.]+ p95_ms=[\d.]+ units=(\d+) near=(\d+) middle=(\d+) far=(\d+) draws=(\d+) vertices=(\d+) unit_cpu_ms=[\d.]+ unit_alloc_bytes=(\d+) field_ms=[\d.]+ solids_ms=[\d.]+ field_cpu_ms=[\d.]+ scenery_ms=[\d.]+ scenery_cpu_ms=[\d.]+$", RegexOptions.Multiline);

    [DisplayFact]
    public void EveryUnitOfTheCrowdIsDrawnInAFewInstancedDraws()
    {
        var d = XvfbDisplay.Get(out string reason);
        Assert.True(d != null, "no X server for the window tests: " + reason);
        string shot = Path.Combine(Path.GetTempPath(), "fouraltars-crowd-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var r = DesktopProcess.Run(d!.Name, 300, "crowd", "--units", "600", "--frames", "12", "--report", "--screenshot", shot);
            Assert.True(r.ExitCode == 0, r.Why);
            var m = Report.Match(r.Stdout);
            Assert.True(m.Success, "no report line in: " + r.Stdout);
            int Group(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            Assert.Equal(600, Group(2));
            Assert.Equal(600, Group(3) + Group(4) + Group(5));
            // One draw per troop type and level of detail, plus the field's chunks, shadows and flags: one per material would be hundreds.
            Assert.InRange(Group(6), 1, UnitModelLibrary.ModelledTypes.Count * 3 + 40);
            // Once its lists have grown (the frame before the measured ones), the unit work allocates nothing.
            Assert.Equal(0, Group(8));
            Assert.True(Group(7) > 600 * 6, "hardly any vertices drawn: " + r.Stdout);
            var png = PngImage.Read(shot);
            Assert.True(png.DistinctColors() > 1000, $"the crowd looks blank: {png.DistinctColors()} colours");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Theory]
    [InlineData("--units")]
    [InlineData("--units", "0")]
    [InlineData("--units", "many")]
    [InlineData("--anti-aliasing", "maybe")]
    public void BadCrowdFlagsPrintUsageAndExit2(params string[] flags)
    {
        var r = DesktopProcess.Run(null, 60, ["crowd", .. flags]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage: FourAltars.Desktop", r.Stderr);
    }
}
