/*
 * Plays a grid of battles in child processes and condenses their results into a table. Run checks
 * the arguments, lays the battles out in one flat list, and lets parallel workers call Simulate
 * and store each outcome under its battle's index. A second walk through the same nesting picks
 * the outcomes up again, and Row and Clock turn them into text. A child reports back only through
 * its exit code and its "result" line. Run returns 2 for bad arguments, 1 when a battle failed and
 * 0 once the table is printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using FourAltars.Battle.Replay;

namespace FourAltars.Desktop;

/// <summary>
/// balance [--levels 0,1,..] [--seeds N] [--ticks T] [--skills easy,normal,hard] [--players stand-in,idle,ai]:
/// plays every level at every skill with every kind of player for seeds 0..N-1, each battle a
/// `simulate` of this program in its own process (the battle's managers are one per process),
/// as many at once as the machine has cores, and prints one row per level, skill and player:
/// the player's wins, the median and shortest battle; for `ai` (the computer on every side) the
/// wins of each camp instead. A battle without a winner within T ticks counts as T long.
/// </summary>
public static class BalanceCommand
{
    public const string Usage =
        "usage: balance [--levels L,L,..] [--seeds N] [--ticks T] [--skills easy,normal,hard] [--players stand-in,idle,ai]\n" +
        "  defaults: every level, 20 seeds (0..19), 9000 ticks (30 minutes), every skill, stand-in and idle\n";

    private const int TICKS_PER_SECOND = 5;

    private sealed record Battle(int Level, string Skill, string Player, int Seed);

    /// <summary>
    /// Winner is a camp id, or -1 when the battle ended undecided.
    /// </summary>
    private sealed record Outcome(int Winner, int Tick);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var flags = CommandFlags.Parse(args, new[] { "levels", "seeds", "ticks", "skills", "players" }, out string error);
        if (flags == null || flags.Positional.Count > 0)
        {
            return Fail(stderr, flags == null ? error : $"unexpected argument \"{flags.Positional[0]}\"");
        }
        if (!flags.TryGetInt("seeds", 1, 20, out int seeds, out error) || !flags.TryGetInt("ticks", 1, 9000, out int ticks, out error))
        {
            return Fail(stderr, error);
        }
        // The trophies table has one entry per level, so its length sets both the default list and
        // the upper bound.
        int levelCount = FourAltars.Foundation.WarUtils.LEVEL_REFS_TROPHIES.Length;
        var levels = new List<int>();
        foreach (string l in Split(flags.GetString("levels"), string.Join(',', Enumerable.Range(0, levelCount))))
        {
            // NumberStyles.None refuses a sign, so v cannot be negative and only the upper bound
            // needs a test.
            if (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v >= levelCount)
            {
                return Fail(stderr, $"--levels: \"{l}\" is not a level 0..{levelCount - 1}");
            }
            levels.Add(v);
        }
        var skills = Split(flags.GetString("skills"), "easy,normal,hard");
        // Names are checked before any battle starts, so a typo costs no child process.
        foreach (string s in skills)
        {
            if (!FourAltars.Battle.AI.ComputerSkill.TryParse(s, out _))
            {
                return Fail(stderr, $"--skills: \"{s}\" is not easy, normal or hard");
            }
        }
        var players = Split(flags.GetString("players"), "stand-in,idle");
        foreach (string p in players)
        {
            if (!SimulateCommand.TryGetPlayer(p, out _))
            {
                return Fail(stderr, $"--players: \"{p}\" is not stand-in, idle or ai");
            }
        }

        // The nesting level, skill, player, seed fixes each battle's index. The printing loops
        // below count through the outcomes in the same order, so change both together.
        var battles = new List<Battle>();
        foreach (int level in levels)
        {
            foreach (string skill in skills)
            {
                foreach (string player in players)
                {
                    for (int seed = 0; seed < seeds; seed++)
                    {
                        battles.Add(new Battle(level, skill, player, seed));
                    }
                }
            }
        }
        // Each worker writes only its own slot, so no lock is needed and the order in which
        // battles finish does not matter.
        var outcomes = new Outcome?[battles.Count];
        string? failure = null;
        Parallel.For(0, battles.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            Outcome? o = Simulate(battles[i], ticks, out string problem);
            if (o == null)
            {
                // One problem is enough for the report. The loop is not stopped by it: the
                // remaining battles still run.
                failure ??= problem;
            }
            outcomes[i] = o;
        });
        if (failure != null)
        {
            stderr.WriteLine($"balance: {failure}");
            return 1;
        }

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{seeds} seeds each (0..{seeds - 1}), {ticks} ticks at most; lengths in m:ss of battle time (5 ticks a second)"));
        stdout.WriteLine("| level | skill | player | wins | median | shortest |");
        stdout.WriteLine("|---|---|---|---|---|---|");
        int at = 0;
        foreach (int level in levels)
        {
            foreach (string skill in skills)
            {
                foreach (string player in players)
                {
                    var rows = new List<Outcome>();
                    for (int seed = 0; seed < seeds; seed++)
                    {
                        // Cannot be null here: a missing outcome always comes with a problem, and
                        // that has already returned 1.
                        rows.Add(outcomes[at++]!);
                    }
                    stdout.WriteLine(Row(level, skill, player, rows, ticks));
                }
            }
        }
        return 0;
    }

    private static string Row(int level, string skill, string player, List<Outcome> rows, int ticks)
    {
        // An undecided battle enters with the tick limit as its length. The ascending order serves
        // both the median and the shortest, which is the first entry.
        var lengths = rows.Select(r => r.Winner >= 0 ? r.Tick : ticks).OrderBy(t => t).ToList();
        // An even count averages the two middle lengths, rounded down: with 20 battles those at
        // indexes 9 and 10.
        int median = lengths.Count % 2 == 1
            ? lengths[lengths.Count / 2]
            : (lengths[lengths.Count / 2 - 1] + lengths[lengths.Count / 2]) / 2;
        string wins;
        if (player == "ai")
        {
            var perCamp = new int[4];
            // Undecided battles, with winner -1, drop out here and appear only in the note after
            // the wins.
            foreach (Outcome r in rows.Where(r => r.Winner is >= 0 and < 4))
            {
                perCamp[r.Winner]++;
            }
            wins = string.Join('/', perCamp) + " per camp";
        }
        else
        {
            // The commanded side is camp 0, so only a win of that camp counts for the player.
            wins = $"{rows.Count(r => r.Winner == 0)}/{rows.Count}";
        }
        int undecided = rows.Count(r => r.Winner < 0);
        string note = undecided > 0 ? $" ({undecided} undecided)" : "";
        return $"| {level} | {skill} | {player} | {wins}{note} | {Clock(median)} | {Clock(lengths[0])} |";
    }

    private static string Clock(int ticks)
    {
        // Both divisions round down: 1234 ticks are 246 seconds, shown as 4:06.
        int seconds = ticks / TICKS_PER_SECOND;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:D2}");
    }

    /// <summary>
    /// Returns null with a description in problem when the child fails or prints no result; on
    /// success problem is empty.
    /// </summary>
    private static Outcome? Simulate(Battle b, int ticks, out string problem)
    {
        var psi = SelfStart();
        foreach (string a in new[]
        {
            "simulate", "--level", b.Level.ToString(CultureInfo.InvariantCulture), "--seed", b.Seed.ToString(CultureInfo.InvariantCulture),
            "--ticks", ticks.ToString(CultureInfo.InvariantCulture), "--player", b.Player, "--skill", b.Skill, "--hash-every", "1000000000",
        })
        {
            psi.ArgumentList.Add(a);
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using Process p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading one
        // after the other could hang, with the child blocked on a full pipe and this side waiting
        // for the other.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string what = $"level {b.Level} seed {b.Seed} {b.Skill} {b.Player}";
        if (p.ExitCode != 0)
        {
            problem = $"{what}: simulate exited with {p.ExitCode}: {err.Result.Trim()}";
            return null;
        }
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith("result ", StringComparison.Ordinal))
            {
                continue;
            }
            // Stays -1 for "winner=none". A line with "winner=2" and "tick=1234" gives Outcome(2,
            // 1234), wherever the fields stand in it.
            int winner = -1;
            int tick = -1;
            foreach (string field in line.Split(' '))
            {
                if (field.StartsWith("winner=", StringComparison.Ordinal) && field != "winner=none")
                {
                    winner = int.Parse(field.AsSpan(7), CultureInfo.InvariantCulture);
                }
                else if (field.StartsWith("tick=", StringComparison.Ordinal))
                {
                    tick = int.Parse(field.AsSpan(5), CultureInfo.InvariantCulture);
                }
            }
            problem = "";
            return new Outcome(winner, tick);
        }
        problem = $"{what}: no result line in the output of simulate";
        return null;
    }

    // This program again: the apphost when it runs as one, otherwise the runtime with the program's assembly.
    private static ProcessStartInfo SelfStart()
    {
        // An unknown process path falls back to "dotnet", which then also takes the branch that
        // passes the assembly. Shell execution must be off for the output to be redirected.
        string exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            psi.ArgumentList.Add(typeof(BalanceCommand).Assembly.Location);
        }
        return psi;
    }

    /// <summary>
    /// A flag that was not given takes the full default list. Blanks and empty entries vanish, so
    /// "0, 2,,3" gives 0, 2 and 3.
    /// </summary>
    private static List<string> Split(string? list, string all) =>
        (list ?? all).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private static int Fail(TextWriter stderr, string error)
    {
        stderr.WriteLine($"balance: {error}");
        stderr.Write(Usage);
        return 2;
    }
}
