/*
 * Plays one seeded battle twice, first in a real window on a private X display and then through
 * the headless simulate verb, and compares the state hashes both print every ten ticks. The
 * windowed run has to come first, because the last tick it hashed sets how long the headless one
 * runs. Its log also supplies the unit count, and its screenshot is checked for enough distinct
 * colours. A separate theory starts the battle verb with bad flags and expects the usage text.
 */
using System.Text.RegularExpressions;

namespace FourAltars.Tests.Desktop;

/// <summary>The battle verb in a real window: it draws the battle, and drawing it changes nothing in it (with the most scenery the field carries).</summary>
public class BattleWindowTests
{
    /// <summary>
    /// Multiline makes the anchors match at each line of the joined log; group 1 is the tick, the
    /// key when runs are compared, and group 2 its hash.
    /// </summary>
    private static readonly Regex HashLine = new(@"^tick (\d+) hash ([0-9a-f]{16})$", RegexOptions.Multiline);

    [DisplayFact]
    public void AWindowedBattleIsTheSameBattleAsTheHeadlessOneAndShowsItsUnits()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, "no X server for the window tests: " + reason);
        string dir = Path.Combine(Path.GetTempPath(), "fouraltars-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "battle.png");
            // No frame budget: the window is closed at a tick of the battle's own clock, however fast or slowly it draws
            // (the screenshot is of the last frame, drawn as it closes).
            string stdout;
            using (var game = new GameWindowDriver(display!.Name, "battle", "--level", "2", "--seed", "2", "--all-ai", "--hash-every", "10",
                "--screenshot", shot, "--report", "--scenery", "high"))
            {
                // With a hash every ten ticks, reaching tick 60 gives at least the six (10, 20 to
                // 60) that the count check below needs.
                Assert.True(game.WaitForLine("tick 60 hash ", 600), "the battle did not run:\n" + string.Join('\n', game.Log));
                game.CloseWindow();
                int? exit = game.WaitForExit(120);
                // Joined only after the exit, so lines printed while the window closes are
                // included.
                stdout = string.Join('\n', game.Log);
                Assert.True(exit == 0, $"exit code {exit}:\n{stdout}");
            }
            var seen = HashLine.Matches(stdout).ToDictionary(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m => m.Groups[2].Value);
            Assert.True(seen.Count >= 6, "the battle hardly ran: " + stdout);
            // The window can run on past tick 60 before it closes: if it stops at tick 83, the
            // last hash is at 80 and the headless run goes to 80.
            int last = seen.Keys.Max();

            var headless = DesktopProcess.Run(null, 300, "simulate", "--level", "2", "--seed", "2", "--ticks", last.ToString(System.Globalization.CultureInfo.InvariantCulture), "--hash-every", "10");
            Assert.True(headless.ExitCode == 0, headless.Why);
            var expected = HashLine.Matches(headless.Stdout).ToDictionary(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m => m.Groups[2].Value);
            foreach (var (tick, hash) in seen)
            {
                // A tick the headless run did not print fails too, since the lookup returns false.
                Assert.True(expected.TryGetValue(tick, out var h) && h == hash, $"tick {tick}: drawn battle {hash}, headless {h}");
            }

            var units = Regex.Match(stdout, @"units=(\d+)");
            Assert.True(units.Success && int.Parse(units.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 50, stdout);
            var png = PngImage.Read(shot);
            Assert.True(png.DistinctColors() > 600, $"the battle looks blank: {png.DistinctColors()} colours");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("--level", "x")]
    [InlineData("--level", "0")]
    [InlineData("--level", "99")]
    [InlineData("--level", "9")]
    [InlineData("--seed")]
    [InlineData("--hash-every", "0")]
    [InlineData("--mute", "on")]
    [InlineData("--mute=yes")]
    public void BadBattleFlagsPrintUsageAndExit2(params string[] flags)
    {
        var r = DesktopProcess.Run(null, 60, ["battle", .. flags]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage: FourAltars.Desktop", r.Stderr);
    }
}
