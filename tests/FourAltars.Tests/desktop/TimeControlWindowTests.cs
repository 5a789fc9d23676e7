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
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, "no X server for the window tests: " + reason);
        Assert.True(DesktopProcessAsync.HasXDoTool(), "xdotool is not installed, so no keys can be sent");
        string replay = Path.Combine(Path.GetTempPath(), "fa-time-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            string[] args = ["battle", "--level", "2", "--seed", "0", "--hash-every", "5", "--frames", "2400", "--windowed", "960x540", "--replay", replay];
            using var p = DesktopProcessAsync.Start(display!.Name, "dotnet", [DesktopProcess.ProgramPath, .. args]);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            string window = "";
            for (int i = 0; i < 100 && window.Length == 0; i++)
            {
                Thread.Sleep(100);
                window = DesktopProcessAsync.XDoTool(display.Name, "search", "--name", "^FourAltars$").Split('\n')[0];
            }
            Assert.True(window.Length > 0, "the battle window never appeared");
            // Loading, then the two-second opening camera move.
            Thread.Sleep(4500);
            void Key(string key)
            {
                DesktopProcessAsync.XDoTool(display.Name, "keydown", "--window", window, key);
                Thread.Sleep(200);
                DesktopProcessAsync.XDoTool(display.Name, "keyup", "--window", window, key);
                Thread.Sleep(300);
            }
            void Click(int x, int y, string button)
            {
                DesktopProcessAsync.XDoTool(display.Name, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", button);
                Thread.Sleep(300);
                DesktopProcessAsync.XDoTool(display.Name, "mouseup", button);
                Thread.Sleep(600);
            }
            // Keys go to the window under the pointer, as on a desktop without a window manager: rest it on the field first.
            DesktopProcessAsync.XDoTool(display.Name, "mousemove", "--window", window, "480", "400");
            Thread.Sleep(300);
            Key("space");
            // Paused: the player's formation in the middle of the view is selected and told to march north.
            Click(480, 270, "1");
            Click(480, 90, "3");
            Thread.Sleep(1500);
            Key("space");
            Thread.Sleep(2000);
            // The keypad's +.
            Key("KP_Add");
            Assert.True(p.WaitForExit(300000), "the battle did not finish");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\nstderr:\n{stderr.Result}\nstdout:\n{stdout.Result}");
            string drawn = stdout.Result;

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
