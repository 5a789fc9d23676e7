using System.Globalization;
using System.Text.RegularExpressions;
using FourAltars.Presentation;

namespace FourAltars.Tests.Desktop;

/// <summary>The crowd benchmark in the window: every unit it scatters is drawn, a handful of draws for all of them.</summary>
public sealed class CrowdWindowTests
{
    private static readonly Regex Report = new(@"^frames n=(\d+) mean_ms=[\d.]+ p95_ms=[\d.]+ units=(\d+) near=(\d+) middle=(\d+) far=(\d+) draws=(\d+) vertices=(\d+) unit_cpu_ms=[\d.]+ unit_alloc_bytes=(\d+) field_ms=[\d.]+ solids_ms=[\d.]+ field_cpu_ms=[\d.]+ scenery_ms=[\d.]+ scenery_cpu_ms=[\d.]+ shadows_ms=[\d.]+ meshes_ms=[\d.]+ sprites_ms=[\d.]+$", RegexOptions.Multiline);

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

    /// <summary>
    /// The same crowd frame with and without shadows: the pictures differ only where shadows darken the ground,
    /// and they darken a good part of it. Shadows drawn nowhere (or drawn off screen, or blended to nothing) fail.
    /// </summary>
    [DisplayFact]
    public void ShadowsDarkenTheGroundUnderTheUnitsAndNothingElse()
    {
        var d = XvfbDisplay.Get(out string reason);
        Assert.True(d != null, "no X server for the window tests: " + reason);
        string on = Path.Combine(Path.GetTempPath(), "fouraltars-shadows-on-" + Guid.NewGuid().ToString("N") + ".png");
        string off = Path.Combine(Path.GetTempPath(), "fouraltars-shadows-off-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            foreach (var (shadows, shot) in new[] { ("on", on), ("off", off) })
            {
                var r = DesktopProcess.Run(d!.Name, 300, "crowd", "--units", "300", "--frames", "3", "--shadows", shadows, "--screenshot", shot);
                Assert.True(r.ExitCode == 0, r.Why);
            }
            var with = PngImage.Read(on);
            var without = PngImage.Read(off);
            Assert.Equal((without.Width, without.Height), (with.Width, with.Height));
            int darker = 0;
            int brighter = 0;
            for (int y = 0; y < with.Height; y++)
            {
                for (int x = 0; x < with.Width; x++)
                {
                    var a = with[x, y];
                    var b = without[x, y];
                    int change = a.R + a.G + a.B - (b.R + b.G + b.B);
                    if (change <= -24)
                    {
                        darker++;
                    }
                    else if (change > 0)
                    {
                        brighter++;
                    }
                }
            }
            // 300 units, most with a shadow some pixels across: thousands of pixels of ground are darkened.
            Assert.True(darker > 5000, $"shadows darken only {darker} pixels");
            Assert.True(brighter * 100 < darker, $"{brighter} pixels are brighter with shadows on ({darker} darker): something else changed");
        }
        finally
        {
            File.Delete(on);
            File.Delete(off);
        }
    }

    [Theory]
    [InlineData("--units")]
    [InlineData("--units", "0")]
    [InlineData("--units", "many")]
    [InlineData("--anti-aliasing", "maybe")]
    [InlineData("--shadows", "dim")]
    public void BadCrowdFlagsPrintUsageAndExit2(params string[] flags)
    {
        var r = DesktopProcess.Run(null, 60, ["crowd", .. flags]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage: FourAltars.Desktop", r.Stderr);
    }
}
