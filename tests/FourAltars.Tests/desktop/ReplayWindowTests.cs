using System.Text.RegularExpressions;
using FourAltars.Battle.Replay;
using FourAltars.Desktop;
using FourAltars.Shell;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// A player's way through replays in the real window: a battle played to its end, its statistics page
/// (graphs drawn in the camps' colours), the Replays window,
/// Watch, a click in the middle of the timeline (the state reached is the one the replay verb reaches
/// at that tick), Take command with an order, Back: the list then holds a replay naming its parent.
/// </summary>
[Collection("Singletons")]
public sealed class ReplayWindowTests : IDisposable
{
    // Version 3, name "Tester", both switches on, every tutorial step done except the two button hints.
    private const string SETTINGS_WAR_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-00-01-01-00";

    // Where the widgets stand in the 1280 x 720 window.
    private static readonly (int X, int Y) BattleBtn = (1075, 637);
    private static readonly (int X, int Y) ResultContinue = (640, 590);
    private static readonly (int X, int Y) ResultStatistics = (300, 590);
    // The statistics page's graphs, side by side under its title.
    private const int GRAPHS_TOP = 60;
    private const int GRAPHS_BOTTOM = 275;
    private static readonly (int X, int Y) ReplaysBtn = (445, 619);
    private static readonly (int X, int Y) FirstWatchBtn = (925, 157);
    private static readonly (int X, int Y) TimelineMiddle = (640, 623);
    private static readonly (int X, int Y) TakeCommandBtn = (970, 679);
    private static readonly (int X, int Y) BackBtn = (1170, 679);

    // The timeline's right end, where a click seeks to the recording's last tick.
    private static readonly (int X, int Y) TimelineEnd = (1238, 623);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "fa-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
    }

    [DisplayFact]
    public void A_battle_is_watched_sought_and_taken_over_and_the_new_replay_names_its_parent()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "B_KEY"), SETTINGS_WAR_DONE);
        using var game = new GameWindowDriver(display!.Name, "--data-dir", dataDir, "--language", "English", "--windowed", "1280x720");
        string Log() => string.Join('\n', game.Log);
        Assert.True(game.WaitForLine("Scene: Main", 240), "the main scene never opened:\n" + Log());
        game.Click(BattleBtn.X, BattleBtn.Y);
        // The idle player loses after two minutes or more of the battle's time, longer on a machine too slow to keep up.
        Assert.True(game.WaitForLine("War result:", 1200), $"the battle never ended (exit {game.WaitForExit(1)}):\n" + Log());
        int mark = game.LineCount;
        bool shown = false;
        for (int i = 0; i < 20 && !shown; i++)
        {
            game.Click(ResultStatistics.X, ResultStatistics.Y);
            shown = game.WaitForLine("Result: statistics shown", 2, mark);
        }
        Assert.True(shown, "the result window's Statistics did not open:\n" + Log());
        Thread.Sleep(600);
        string shots = Environment.GetEnvironmentVariable("FOURALTARS_SHOTS") ?? Path.Combine(dataDir, "shots");
        Directory.CreateDirectory(shots);
        PngImage page = game.Screenshot(Path.Combine(shots, "result-statistics.png"));
        // The lines of the graphs are in the camps' colours, which the page's own greys and golds are not.
        int coloured = 0;
        for (int y = GRAPHS_TOP; y < GRAPHS_BOTTOM; y++)
        {
            for (int x = 60; x < 1220; x++)
            {
                var (r, g, b, _) = page[x, y];
                coloured += Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90 && Math.Abs(r - g) > 40 ? 1 : 0;
            }
        }
        Assert.True(coloured > 400, $"{coloured} pixels of camp colour in the statistics page's graphs");
        mark = game.LineCount;
        bool home = false;
        // Continue shows 1.6 s after the result; every click is read by a frame of its own, so the battle's clock runs on between them.
        for (int i = 0; i < 30 && !home; i++)
        {
            game.Click(ResultContinue.X, ResultContinue.Y);
            home = game.WaitForLine("Scene: Main", 2, mark);
        }
        Assert.True(home, "the result window did not lead home:\n" + Log());
        string[] played = Directory.GetFiles(Path.Combine(dataDir, ReplayLibrary.FOLDER), "*" + ReplayLibrary.EXTENSION);
        string recorded = Assert.Single(played);

        game.Click(ReplaysBtn.X, ReplaysBtn.Y);
        mark = game.LineCount;
        game.Click(FirstWatchBtn.X, FirstWatchBtn.Y);
        Assert.True(game.WaitForLine("Scene: ReplayWatch", 240, mark), "the watch never opened:\n" + Log());
        mark = game.LineCount;
        game.Click(TimelineMiddle.X, TimelineMiddle.Y);
        Assert.True(game.WaitForLine("Replay seek: tick ", 240, mark), "the timeline click did not seek:\n" + Log());
        Match seek = game.Log.Skip(mark).Select(l => Regex.Match(l, @"Replay seek: tick (\d+) hash ([0-9a-f]{16})")).First(m => m.Success);
        int tick = int.Parse(seek.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        BattleReplay replay = BattleReplay.ReadFile(recorded);
        Assert.InRange(tick, replay.TickCount * 2 / 5, replay.TickCount * 3 / 5);
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(CommandLine.Run(["replay", recorded, "--hash-every", "1", "--data", RepoPaths.Assets], o, e) == 0, e.ToString());
        Assert.Contains($"tick {tick} hash {seek.Groups[2].Value}", o.ToString().Split('\n'));

        mark = game.LineCount;
        game.Click(TakeCommandBtn.X, TakeCommandBtn.Y);
        Assert.True(game.WaitForLine("Replay taken over: tick ", 240, mark), "Take command did not take the battle over:\n" + Log());
        int takenAt = int.Parse(game.Log.Skip(mark).Select(l => Regex.Match(l, @"Replay taken over: tick (\d+)")).First(m => m.Success).Groups[1].Value,
            System.Globalization.CultureInfo.InvariantCulture);
        // Every squad, then a right click on the ground: an order of the battle taken over.
        game.Key("a", "ctrl");
        game.Click(640, 360, 120, GameWindowDriver.RIGHT);
        mark = game.LineCount;
        game.Click(BackBtn.X, BackBtn.Y);
        Assert.True(game.WaitForLine("Scene: Main", 240, mark), "Back did not lead home:\n" + Log());

        List<ReplayEntry> list = new ReplayLibrary(Path.Combine(dataDir, ReplayLibrary.FOLDER)).List();
        Assert.Equal(2, list.Count);
        BattleReplay taken = list[0].Replay!;
        // The watch played on from the tick sought until Take command.
        Assert.Equal(Path.GetFileName(recorded), taken.Parent);
        Assert.InRange(taken.ParentTick, tick, replay.TickCount);
        Assert.Equal(takenAt, taken.ParentTick);
        Assert.True(taken.TickCount >= taken.ParentTick, $"the battle taken over is recorded to tick {taken.TickCount}");
        Assert.Equal(replay.Checkpoints.Where(c => c.Tick <= taken.ParentTick && c.Tick % BattleReplay.HASH_INTERVAL == 0),
            taken.Checkpoints.Where(c => c.Tick <= taken.ParentTick));
    }

    [DisplayFact]
    public void A_battle_killed_midway_is_listed_and_watched_to_its_last_checkpoint_with_its_hash()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "B_KEY"), SETTINGS_WAR_DONE);
        string folder = Path.Combine(dataDir, ReplayLibrary.FOLDER);
        string recorded;
        BattleReplay cut;
        using (var game = new GameWindowDriver(display!.Name, "--data-dir", dataDir, "--language", "English", "--windowed", "1280x720"))
        {
            Assert.True(game.WaitForLine("Scene: Main", 240), "the main scene never opened:\n" + string.Join('\n', game.Log));
            game.Click(BattleBtn.X, BattleBtn.Y);
            // The recording is read as the game writes it, until its first checkpoint is on disk.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            recorded = "";
            cut = new BattleReplay();
            while (cut.Checkpoints.Count == 0 && wait.Elapsed < TimeSpan.FromSeconds(900) && game.WaitForExit(0) == null)
            {
                Thread.Sleep(200);
                string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayLibrary.EXTENSION) : [];
                if (files.Length == 1)
                {
                    recorded = files[0];
                    try
                    {
                        cut = BattleReplay.ReadPrefixFile(recorded);
                    }
                    catch (Exception e) when (e is FourAltars.Data.DataFormatException or IOException)
                    {
                        // The header itself is still being written.
                    }
                }
            }
            Assert.True(cut.Checkpoints.Count > 0, "no checkpoint was written:\n" + string.Join('\n', game.Log));
            Assert.DoesNotContain(game.Log, l => l.Contains("War result:", StringComparison.Ordinal));
            // SIGKILL: the recording is left as the last flush left it.
            game.Kill();
        }
        cut = BattleReplay.ReadPrefixFile(recorded);
        Assert.Equal(ReplayEnding.Cut, cut.Ending);
        ReplayCheckpoint last = cut.Checkpoints[^1];
        Assert.Equal(last.Tick, cut.TickCount);

        using var again = new GameWindowDriver(display.Name, "--data-dir", dataDir, "--language", "English", "--windowed", "1280x720");
        string Log() => string.Join('\n', again.Log);
        Assert.True(again.WaitForLine("Scene: Main", 240), "the main scene never opened again:\n" + Log());
        int mark = again.LineCount;
        again.Click(ReplaysBtn.X, ReplaysBtn.Y);
        Assert.True(again.WaitForLine($"Replays listed: 1, 0 unreadable, newest {Path.GetFileName(recorded)}", 120, mark),
            "the Replays window did not list the battle:\n" + Log());
        mark = again.LineCount;
        again.Click(FirstWatchBtn.X, FirstWatchBtn.Y);
        Assert.True(again.WaitForLine("Scene: ReplayWatch", 240, mark), "the watch never opened:\n" + Log());
        mark = again.LineCount;
        again.Click(TimelineEnd.X, TimelineEnd.Y);
        Assert.True(again.WaitForLine("Replay seek: tick ", 240, mark), "the timeline click did not seek:\n" + Log());
        Match seek = again.Log.Skip(mark).Select(l => Regex.Match(l, @"Replay seek: tick (\d+) hash ([0-9a-f]{16})")).First(m => m.Success);
        Assert.Equal($"tick {last.Tick} hash {StateHasher.ToHex(last.Hash)}", $"tick {seek.Groups[1].Value} hash {seek.Groups[2].Value}");
    }
}
