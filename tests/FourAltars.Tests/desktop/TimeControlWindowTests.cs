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
        // Its screen is the window's size, so the window sits at its corner where the clicks are aimed.
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(960, 540, out string reason);
        Assert.True(display != null, "no X server for the window tests: " + reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is not installed, so no keys can be sent");
        string replay = Path.Combine(Path.GetTempPath(), "fa-time-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            // No frame budget: the window is closed once the battle has run past the speed change, however fast it draws.
            using var game = new GameWindowDriver(display!.Name, "battle", "--level", "2", "--seed", "0", "--hash-every", "5",
                "--windowed", "960x540", "--replay", replay, "--log-commands");
            string Log() => string.Join('\n', game.Log);
            // The battle's own clock: past loading and the two-second opening camera move however slowly it draws.
            Assert.True(game.WaitForLine("tick 20 hash ", 240), "the battle never got going:\n" + Log());
            // Keys go to the window under the pointer, as on a desktop without a window manager: rest it on the field first.
            game.MouseMove(480, 400);
            int mark = game.LineCount;
            game.Key("space");
            Assert.True(game.WaitForLine(" paused speed ", 60, mark), "Space did not pause:\n" + Log());
            // Paused: the player's formation in the middle of the view is selected and told to march north.
            game.Click(480, 270, 300);
            Assert.True(game.WaitForLine("selection ", 60, mark), "the click selected nothing:\n" + Log());
            game.Click(480, 90, 300, GameWindowDriver.RIGHT);
            Assert.True(game.WaitForLine("order tick ", 60, mark), "the right click gave no order:\n" + Log());
            game.Key("space");
            Assert.True(game.WaitForLine(" running speed 1", 60, mark), "Space did not resume:\n" + Log());
            Assert.True(game.WaitForLine("filed tick ", 120, mark), "the order was never filed:\n" + Log());
            // The keypad's +.
            game.Key("KP_Add");
            Assert.True(game.WaitForLine(" running speed 2", 60, mark), "+ did not speed up:\n" + Log());
            Match faster = TimeLine.Matches(Log()).Last();
            int until = (Int(faster.Groups[1].Value) / 5 + 4) * 5;
            Assert.True(game.WaitForLine($"tick {until} hash ", 240, mark), "the battle did not go on after the speed change:\n" + Log());
            game.CloseWindow();
            Assert.True(game.WaitForExit(120) == 0, "the battle did not finish well:\n" + Log());
            string drawn = Log();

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
            var headless = DesktopProcess.Run(null, 300, "replay", replay, "--hash-every", "5");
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
