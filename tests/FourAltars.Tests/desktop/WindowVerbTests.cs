/*
 * Starts the built desktop program as a separate process on a virtual X display and judges it by
 * its exit code, its printed reports and the images it writes. Each test works in a fresh
 * temporary folder from TempDir and deletes it in a finally block, so a failed assertion leaves
 * nothing behind. Pictures are read back through PngImage and checked by size, transparency and
 * colour, not against stored reference images.
 */
using System.Text.RegularExpressions;
using FourAltars.Presentation;

namespace FourAltars.Tests.Desktop;

/// <summary>The real program in a real (virtual) window: icons and the gallery as a player would get them.</summary>
public class WindowVerbTests
{
    private static string Display()
    {
        var d = XvfbDisplay.Get(out string reason);
        Assert.True(d != null, "no X server for the window tests: " + reason);
        return d!.Name;
    }

    /// <summary>
    /// The random name keeps tests that run at the same time apart; the caller deletes the folder.
    /// </summary>
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fouraltars-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [DisplayFact]
    public void RenderIconsWritesOneTransparentIconPerTroopType()
    {
        var dir = TempDir();
        try
        {
            var r = DesktopProcess.Run(Display(), 300, "render-icons", dir);
            Assert.True(r.ExitCode == 0, r.Why);
            var files = Directory.GetFiles(dir, "*.png").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
            // Both sides are sorted, so the comparison fails on a missing icon as well as on an
            // extra one.
            Assert.Equal(UnitModelLibrary.ModelledTypes.Select(t => t.ToString()).Order(), files);
            foreach (var type in UnitModelLibrary.ModelledTypes)
            {
                var png = PngImage.Read(Path.Combine(dir, type + ".png"));
                Assert.Equal((256, 512), (png.Width, png.Height));
                Assert.True(png.HasAlphaChannel, $"{type} icon has no alpha channel");
                // The four corners, the middle of the first row and a point near the left edge
                // must be clear, so the unit may not touch the frame there.
                foreach (var (x, y) in new[] { (0, 0), (255, 0), (0, 511), (255, 511), (128, 0), (2, 256) })
                {
                    Assert.True(png[x, y].A == 0, $"{type} icon is not transparent at ({x}, {y})");
                }
                int opaque = 0;
                // Pixels are four bytes each with alpha last, hence the start at 3. Only full
                // alpha counts, so soft edges are left out; the range below works out to 6553 to
                // 98304 of 131072 pixels.
                for (int i = 3; i < png.Pixels.Length; i += 4)
                {
                    opaque += png.Pixels[i] == 255 ? 1 : 0;
                }
                // The unit fills a good part of its frame, not a speck and not the whole card.
                Assert.InRange(opaque, 256 * 512 / 20, 256 * 512 * 3 / 4);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public void GalleryScreenshotShowsTheTroops()
    {
        var dir = TempDir();
        try
        {
            string shot = Path.Combine(dir, "gallery.png");
            var r = DesktopProcess.Run(Display(), 300, "gallery", "--frames", "5", "--screenshot", shot, "--report");
            Assert.True(r.ExitCode == 0, r.Why);
            // The pattern is anchored at both ends, so a field that is renamed, dropped or moved
            // in the report fails here. The captures are the frame count, the two frame times and
            // the unit count.
            var m = Regex.Match(r.Stdout, @"^frames n=(\d+) mean_ms=([\d.]+) p95_ms=([\d.]+) units=(\d+) near=\d+ middle=\d+ far=\d+ draws=\d+ vertices=\d+ unit_cpu_ms=[\d.]+ unit_alloc_bytes=\d+ field_ms=[\d.]+ solids_ms=[\d.]+ field_cpu_ms=[\d.]+ scenery_ms=[\d.]+ scenery_cpu_ms=[\d.]+ shadows_ms=[\d.]+ meshes_ms=[\d.]+ sprites_ms=[\d.]+$", RegexOptions.Multiline);
            Assert.True(m.Success, "no report line in: " + r.Stdout);
            Assert.Equal("5", m.Groups[1].Value);
            Assert.Equal((UnitModelLibrary.ModelledTypes.Count * 3).ToString(System.Globalization.CultureInfo.InvariantCulture), m.Groups[4].Value);
            var mem = Regex.Match(r.Stdout, @"^memory peak_rss_mb=([\d.]+) rss_median_mb=([\d.]+) rss_max_mb=([\d.]+) files_mb=([\d.]+) heap_mb=([\d.]+) anon_mb=([\d.]+) gc_heap_mb=([\d.]+) gc_committed_mb=([\d.]+) gc_allocated_mb=([\d.]+)$", RegexOptions.Multiline);
            Assert.True(mem.Success, "no memory line in: " + r.Stdout);
            // Group 0 is the whole match and is skipped, so the indexes follow the line: 0 peak, 1
            // median and 2 highest sampled resident size, 3 files, 4 heap, 5 anonymous pages, 6 to
            // 8 the garbage collector's figures.
            double[] mb = mem.Groups.Values.Skip(1).Select(g => double.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // The highest resident size bounds the sampled ones, and the three kinds of pages make up about what was resident.
            Assert.True(mb[0] >= mb[2] && mb[2] >= mb[1] && mb[1] > 0, mem.Value);
            Assert.True(mb[3] > 0 && mb[4] > 0 && mb[5] > 0, mem.Value);
            // The margins are loose because the figures need not come from the same moment. With a
            // median of 200 and a peak of 300, the sum may lie between 100 and 315.
            Assert.InRange(mb[3] + mb[4] + mb[5], mb[1] * 0.5, mb[0] * 1.05);
            Assert.True(mb[6] > 0 && mb[7] > 0 && mb[8] > 0, mem.Value);
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColors() > 2000, $"the gallery looks blank: {png.DistinctColors()} colours");
            // The player colours show on the units.
            Assert.True(CountNear(png, ColorManager.PLAYER_MAIN_COLOR, 90) > 200, "no team-coloured surfaces in player 0's row");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public void WindowedFlagSizesTheWindow()
    {
        var dir = TempDir();
        try
        {
            string shot = Path.Combine(dir, "small.png");
            var r = DesktopProcess.Run(Display(), 300, "gallery", "--frames", "2", "--windowed", "640x360", "--screenshot", shot);
            Assert.True(r.ExitCode == 0, r.Why);
            var png = PngImage.Read(shot);
            Assert.Equal((640, 360), (png.Width, png.Height));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Counts pixels of the target's hue at any brightness above a floor, ignoring alpha. Both
    /// colours are scaled until their largest channel is 255, then the channel differences are
    /// summed. For a target of (200, 50, 50), a darker (100, 30, 25) scales to (255, 76.5, 63.75)
    /// against (255, 63.75, 63.75), a difference of 12.75, and counts at tolerance 90; a grey (100,
    /// 100, 100) differs by 382.5 and does not.
    /// </summary>
    private static int CountNear(PngImage png, Color32 c, int tolerance)
    {
        int n = 0;
        for (int i = 0; i < png.Pixels.Length; i += 4)
        {
            // Lit team colour keeps its hue: compare channel ratios rather than absolute values.
            int r = png.Pixels[i], g = png.Pixels[i + 1], b = png.Pixels[i + 2];
            int max = Math.Max(r, Math.Max(g, b));
            // Near black, a step of one in a channel swings the ratios widely, and a maximum of
            // zero could not be scaled at all.
            if (max < 40)
            {
                continue;
            }
            float k = 255f / max;
            int cm = Math.Max(c.R, Math.Max(c.G, c.B));
            float kc = 255f / cm;
            if (Math.Abs(r * k - c.R * kc) + Math.Abs(g * k - c.G * kc) + Math.Abs(b * k - c.B * kc) < tolerance)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Directories are made before the files because File.Copy does not create them. The target
    /// itself is made separately, which matters when the source has no subfolders. A file already
    /// present in the target makes the copy throw.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        }
        Directory.CreateDirectory(to);
        foreach (string f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        }
    }

    /// <summary>
    /// The damage is done to a private copy, so the real assets stay whole for other tests. The
    /// program has to report the failure and end by itself with code 1, naming the table on
    /// standard error.
    /// </summary>
    [DisplayFact]
    public void AGameWhoseBootStopsOnBadDataExits1UnderFrames()
    {
        var dir = TempDir();
        try
        {
            // A copy of the program beside a copy of the assets whose troop table is cut short.
            CopyTree(AppContext.BaseDirectory, Path.Combine(dir, "program"));
            CopyTree(Path.Combine(FourAltars.Tests.RepoPaths.Assets), Path.Combine(dir, "assets"));
            string troops = Path.Combine(dir, "assets", "DB", "TI");
            // Keeping the first 100 bytes leaves a file that exists and opens but ends early.
            File.WriteAllBytes(troops, File.ReadAllBytes(troops)[..100]);

            // Saves are sent into the temporary folder too, so the run does not depend on a
            // player's settings and is removed with the rest.
            var r = DesktopProcess.RunProgram(Path.Combine(dir, "program", "FourAltars.Desktop.dll"), Display(), 300,
                "--frames", "20", "--data-dir", Path.Combine(dir, "saves"));
            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Contains("DB/TI", r.Stderr);
            // The text "   at " begins each frame of a .NET stack trace, so the user must get a
            // message and not an exception dump.
            Assert.DoesNotContain("   at ", r.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
