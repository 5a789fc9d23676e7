using System.Globalization;
using System.Text.RegularExpressions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// Pause and game speed through the real window, keys pressed as a player presses them: Space pauses,
/// an order given while paused is filed for the first tick after Space resumes, + doubles the speed,
/// and the drawn battle's hash stream equals the headless player's run of the same orders at the same ticks.
/// </summary>
public class TimeControlWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly Regex HashLine = new(@"^tick (\d+) hash ([0-9a-f]{16})$", RegexOptions.Multiline);
    private static readonly Regex TimeLine = new(@"^time tick (\d+) (paused|running) speed ([0-9.]+)$", RegexOptions.Multiline);
    private static readonly Regex OrderLine = new(@"^filed tick (\d+) formation (\d+) action (\w+)", RegexOptions.Multiline);

    private static Dictionary<int, string> Hashes(string stdout) =>
        HashLine.Matches(stdout).ToDictionary(m => Int(m.Groups[1].Value), m => m.Groups[2].Value);

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    [DisplayFact]
    public void Space_pauses_an_order_given_while_paused_lands_in_the_first_tick_after_resuming_and_plus_keeps_the_hashes()
    {
        // A display of its own: keys go to the window under the pointer, and no other test's window may sit on top.
        // The screen is the window's size, so the window sits at its corner and window pixels are screen pixels.
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(960, 540, out string reason);
        Assert.True(display != null, "no X server for the window tests: " + reason);
        Assert.True(DesktopProcessAsync.HasXDoTool(), "xdotool is not installed, so no keys can be sent");
        string replay = Path.Combine(Path.GetTempPath(), "fa-time-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            string[] args = ["battle", "--level", "2", "--seed", "0", "--hash-every", "5", "--frames", "2400", "--windowed", "960x540", "--replay", replay, "--log-commands"];
            using var game = new GameWindowDriver(display!.Name, args);
            string Seen() => string.Join('\n', game.Log);
            // Loading is over once the battle prints its first ticks; then the two-second opening camera move.
            Assert.True(game.WaitForLine("tick 5 hash", 240), "the battle never started:\n" + Seen());
            Thread.Sleep(2500);
            // Keys go to the window under the pointer, as on a desktop without a window manager: rest it on the field first.
            game.MouseMove(480, 400, 300);
            game.Key("space");
            Assert.True(game.WaitForLine(" paused speed ", 60), "Space did not pause:\n" + Seen());
            // Paused: the player's formation in the middle of the view is selected and told to march north. A
            // click the game did not see (press and release in one slow frame) is given again.
            void ClickUntil(int x, int y, string button, string line)
            {
                for (int tries = 0; tries < 4; tries++)
                {
                    int from = game.LineCount;
                    game.Click(x, y, 400, button);
                    if (game.WaitForLine(line, 15, from))
                    {
                        return;
                    }
                }
                Assert.Fail($"no \"{line.Trim()}\" line after clicking {x},{y}:\n" + Seen());
            }
            ClickUntil(480, 270, GameWindowDriver.LEFT, "selection ");
            ClickUntil(480, 90, GameWindowDriver.RIGHT, "order tick ");
            game.Key("space");
            Assert.True(game.WaitForLine(" running speed 1", 60), "Space did not resume:\n" + Seen());
            Assert.True(game.WaitForLine("filed tick ", 120), "the order was never filed:\n" + Seen());
            // The keypad's +.
            game.Key("KP_Add");
            Assert.True(game.WaitForLine(" running speed 2", 60), "+ did not speed the battle up:\n" + Seen());
            int? exit = game.WaitForExit(300);
            Assert.True(exit == 0, $"exit code {exit?.ToString() ?? "none (still running)"}:\n" + Seen());
            string drawn = Seen() + "\n";

            var times = TimeLine.Matches(drawn).Select(m => (Tick: Int(m.Groups[1].Value), State: m.Groups[2].Value, Speed: m.Groups[3].Value)).ToList();
            Assert.True(times.Count >= 3, "pause, resume and speed were not all seen:\n" + drawn);
            var (pausedAt, pauseState, _) = times[0];
            Assert.Equal("paused", pauseState);
            Assert.Equal(("running", "1"), (times[1].State, times[1].Speed));
            Assert.Equal(pausedAt, times[1].Tick);
            Assert.Equal(("running", "2"), (times[2].State, times[2].Speed));

            // The order given while paused is in the first tick that started after resuming, not before.
            var orders = OrderLine.Matches(drawn).Select(m => Int(m.Groups[1].Value)).ToList();
            Assert.True(orders.Count > 0, "no order of the player was filed:\n" + drawn);
            Assert.Equal(pausedAt + 1, orders[0]);
            // Nothing ran while paused: no tick past the paused one was printed between pause and resume.
            var timeMatches = TimeLine.Matches(drawn);
            string whilePaused = drawn[timeMatches[0].Index..timeMatches[1].Index];
            Assert.All(HashLine.Matches(whilePaused), m => Assert.True(Int(m.Groups[1].Value) <= pausedAt, "a tick ran while paused: " + m.Value));
            var drawnHashes = Hashes(drawn);
            Assert.True(drawnHashes.Count >= 8, "the battle hardly ran:\n" + drawn);

            // The headless player runs the same orders at the same ticks and reaches every hash the window printed.
            Assert.True(File.Exists(replay), "the battle wrote no replay");
            var headless = DesktopProcess.Run(null, 120, "replay", replay, "--hash-every", "5");
            Assert.True(headless.ExitCode == 0, headless.Stdout + headless.Stderr);
            var expected = Hashes(headless.Stdout);
            output.WriteLine(string.Join('\n', times.Select(t => $"time tick {t.Tick} {t.State} speed {t.Speed}")));
            output.WriteLine($"first own order filed at tick {orders[0]}; {drawnHashes.Count} hashes drawn, {drawnHashes.Count(d => expected.TryGetValue(d.Key, out var e) && e == d.Value)} equal to the headless run (ticks {drawnHashes.Keys.Min()}..{drawnHashes.Keys.Max()})");
            foreach (var (tick, hash) in drawnHashes)
            {
                Assert.True(expected.TryGetValue(tick, out var h) && h == hash, $"tick {tick}: drawn battle {hash}, headless {h}");
            }
            Assert.True(drawnHashes.Keys.Max() > times[2].Tick, "no hash was printed after the speed went up");
        }
        finally
        {
            File.Delete(replay);
        }
    }
}
