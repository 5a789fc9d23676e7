/*
 * Measures how battles turn out by running this same program many times and tabulating the
 * results. Create declares the flags and checks them, then Run expands levels, skills, players and
 * seeds into one flat list and plays its entries in parallel through Simulate. Simulate starts a
 * child process built by SelfStart and reads the winner and end tick from its output. The outcomes
 * sit in an array parallel to the battle list, so the loops that build the list and the loops that
 * print it must nest in the same order. A single failed battle suppresses the whole table.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using FourAltars.Platform.Verbs;

namespace FourAltars.Desktop.Verbs;

/// <summary>
/// balance: plays every level at every skill with every kind of player for seeds 0..N-1, each battle a
/// `simulate` of this program in its own process (the battle's managers are one per process), as many
/// at once as the machine has cores, and prints one row per level, skill and player: the player's wins,
/// the median and shortest battle; for `ai` (the computer on every side) the wins of each camp instead.
/// A battle without a winner within T ticks counts as T long. Levels are numbered as the map list shows them.
/// </summary>
public static class BalanceVerb
{
    /// <summary>
    /// Clock divides by this to turn ticks into seconds: 9000 ticks are 1800 seconds, or 30:00. The
    /// heading printed by Run and the --ticks help state the rate in their own text, so they have
    /// to change along with it.
    /// </summary>
    private const int TICKS_PER_SECOND = 5;

    /// <summary>
    /// Level keeps the number shown in the map list, not the zero-based one; it goes to the child
    /// process and into the table as it is.
    /// </summary>
    private sealed record Battle(int Level, string Skill, string Player, int Seed);

    /// <summary>
    /// Winner is a camp id, or -1 when the battle ended undecided. Tick is only meaningful with a
    /// winner, since Row replaces it by the tick limit otherwise.
    /// </summary>
    private sealed record Outcome(int Winner, int Tick);

    public static Command Create()
    {
        var verb = new Command("balance", "the pacing table: every level and skill, the newcomer stand-in and an idle player, "
            + "each battle a simulate in its own process, as many at once as there are cores; one row per level, skill and player");
        int levelCount = LevelFlag.Count;
        // NumberStyles.None lets digits through but no sign or inner space, so "-1" and "+2" are
        // refused. A repeated level is kept and gets a second row.
        var levels = List("--levels", "L,L,..", "the levels, numbered as the map list shows them",
            string.Join(',', Enumerable.Range(1, levelCount)), l => int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= 1 && v <= levelCount,
            $"a level 1 to {levelCount}");
        var seeds = VerbOptions.WholeNumber("--seeds", "N", "seeds 0..N-1 of each", 1, defaultValue: 20);
        var ticks = VerbOptions.WholeNumber("--ticks", "T", "ticks at most (9000: 30 minutes)", 1, defaultValue: 9000);
        var skills = List("--skills", "K,K,..", "the computer's skills", "easy,normal,hard",
            k => FourAltars.Battle.AI.ComputerSkill.TryParse(k, out _), "easy, normal or hard");
        // Entries are checked against the names that PlayerFlag.Parse understands, because they
        // are handed on unchanged as the child's --player.
        var players = List("--players", "P,P,..", "who plays the player's camp: stand-in, idle, ai", "stand-in,idle",
            p => Array.IndexOf(PlayerFlag.Names, p) >= 0, "stand-in, idle or ai");
        verb.Options.Add(levels);
        verb.Options.Add(seeds);
        verb.Options.Add(ticks);
        verb.Options.Add(skills);
        verb.Options.Add(players);
        // The level texts were already checked when the command line was parsed, and the action
        // does not run after a parse error, so int.Parse meets only numbers in range.
        verb.SetAction(r => Run(r.GetValue(levels)!.Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList(), r.GetValue(seeds), r.GetValue(ticks),
            r.GetValue(skills)!, r.GetValue(players)!, r.InvocationConfiguration.Output, r.InvocationConfiguration.Error));
        return verb;
    }

    /// <summary>A comma-separated list whose every entry must pass <paramref name="valid"/>.</summary>
    private static Option<List<string>> List(string name, string helpName, string description, string all, Func<string, bool> valid, string wanted)
    {
        // The default comes straight from the factory and does not pass through the custom parser,
        // so the text given as the default must itself be valid.
        var option = new Option<List<string>>(name) { HelpName = helpName, Description = description, DefaultValueFactory = _ => Split(all) };
        option.CustomParser = r =>
        {
            List<string> entries = Split(r.Tokens[0].Value);
            // Reports every bad entry instead of stopping at the first; the list is still
            // returned, but the recorded errors keep the action from running.
            foreach (string e in entries.Where(e => !valid(e)))
            {
                r.AddError($"{name}: \"{e}\" is not {wanted}");
            }
            // Split drops empty entries, so a value such as "," passes the loop above without an
            // error and has to be caught here.
            if (entries.Count == 0)
            {
                r.AddError($"{name} names nothing");
            }
            return entries;
        };
        return option;
    }

    private static int Run(List<int> levels, int seeds, int ticks, List<string> skills, List<string> players, TextWriter stdout, TextWriter stderr)
    {
        // Seeds vary fastest, then players, skills and levels. With 3 skills, 2 players and 20
        // seeds, the second level's first skill and second player start at index 1*3*2*20 + 20 =
        // 140.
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
        // One slot per battle, at the same index. Parallel iterations finish in no fixed order,
        // but each writes only its own slot, so the table comes out in list order without a lock.
        var outcomes = new Outcome?[battles.Count];
        string? failure = null;
        // Each iteration blocks until its child process has ended, so this limit is also the
        // number of simulations running at once.
        Parallel.For(0, battles.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            Outcome? o = Simulate(battles[i], ticks, out string problem);
            if (o == null)
            {
                // A failure does not stop the loop; the remaining battles still play, and one
                // message is reported afterwards.
                failure ??= problem;
            }
            outcomes[i] = o;
        });
        // Leaving here is what makes the null-forgiving read of the outcomes below valid: a null
        // outcome comes with a problem text, so the table is reached only when every slot is
        // filled.
        if (failure != null)
        {
            stderr.WriteLine($"balance: {failure}");
            return VerbLine.EXIT_FAILURE;
        }

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{seeds} seeds each (0..{seeds - 1}), {ticks} ticks at most; lengths in m:ss of battle time (5 ticks a second)"));
        stdout.WriteLine("| level | skill | player | wins | median | shortest |");
        stdout.WriteLine("|---|---|---|---|---|---|");
        // Runs on across all the rows and is not reset per level, skill or player; it follows the
        // order in which the battles were added.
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
                        rows.Add(outcomes[at++]!);
                    }
                    stdout.WriteLine(Row(level, skill, player, rows, ticks));
                }
            }
        }
        return VerbLine.EXIT_OK;
    }

    /// <summary>
    /// Needs at least one outcome, which the minimum of 1 for --seeds provides; the median and the
    /// shortest length index into the sorted list.
    /// </summary>
    private static string Row(int level, string skill, string player, List<Outcome> rows, int ticks)
    {
        // An undecided battle counts with the full limit. With a limit of 9000, ends at 4000 and
        // 1200 and one undecided battle sort to 1200, 4000, 9000: median 4000, shown as 13:20, and
        // shortest 4:00.
        var lengths = rows.Select(r => r.Winner >= 0 ? r.Tick : ticks).OrderBy(t => t).ToList();
        // An even count takes the mean of the two middle lengths, rounded down: 1200, 3000, 4001,
        // 9000 gives 3500 ticks, shown as 11:40.
        int median = lengths.Count % 2 == 1
            ? lengths[lengths.Count / 2]
            : (lengths[lengths.Count / 2 - 1] + lengths[lengths.Count / 2]) / 2;
        string wins;
        if (player == "ai")
        {
            // Indexed by camp id, so the filter below has to keep ids outside 0 to 3 away from the
            // array. Wins of 5, 0, 12 and 3 print as "5/0/12/3 per camp".
            var perCamp = new int[4];
            foreach (Outcome r in rows.Where(r => r.Winner is >= 0 and < 4))
            {
                perCamp[r.Winner]++;
            }
            wins = string.Join('/', perCamp) + " per camp";
        }
        else
        {
            // Camp 0 is the one the chosen player commands, so only its victories count as wins.
            wins = $"{rows.Count(r => r.Winner == 0)}/{rows.Count}";
        }
        int undecided = rows.Count(r => r.Winner < 0);
        string note = undecided > 0 ? $" ({undecided} undecided)" : "";
        return $"| {level} | {skill} | {player} | {wins}{note} | {Clock(median)} | {Clock(lengths[0])} |";
    }

    private static string Clock(int ticks)
    {
        // Whole seconds only, the rest is dropped: 1234 ticks give 246 seconds, printed as 4:06.
        int seconds = ticks / TICKS_PER_SECOND;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:D2}");
    }

    /// <summary>
    /// Plays one battle in a child process and blocks until it ends. Returns null with the reason
    /// in problem when the child fails or prints no result line; otherwise problem is empty.
    /// </summary>
    private static Outcome? Simulate(Battle b, int ticks, out string problem)
    {
        var psi = SelfStart();
        // These are appended after whatever SelfStart put in the list, so "simulate" follows the
        // assembly path when there is one. The huge hash interval lies far beyond the default 9000
        // ticks and keeps periodic hash lines out of the output.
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
        // Standard error is drained in the background while standard output is read here. Reading
        // one to its end before the other could leave the child blocked on a full pipe and both
        // processes waiting for ever.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string what = $"level {b.Level} seed {b.Seed} {b.Skill} {b.Player}";
        // The exit code can be read only after WaitForExit. A non-zero code wins over any output,
        // and the child's error text goes into the message.
        if (p.ExitCode != 0)
        {
            problem = $"{what}: simulate exited with {p.ExitCode}: {err.Result.Trim()}";
            return null;
        }
        // Looks for the line RunReportLines prints: "result winner=2 tick=3120 hash=..." becomes
        // Outcome(2, 3120). With "winner=none" the winner stays -1. Changing the field names there
        // breaks this parser.
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith("result ", StringComparison.Ordinal))
            {
                continue;
            }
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
        string exe = Environment.ProcessPath ?? "dotnet";
        // Redirecting the child's output, as Simulate does, requires UseShellExecute to be off.
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Under the dotnet host the process path names the runtime, not this program, so the
        // assembly must come first in the arguments, before the verb.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            psi.ArgumentList.Add(typeof(BalanceVerb).Assembly.Location);
        }
        return psi;
    }

    /// <summary>
    /// Entries are trimmed and empty ones dropped: "1, ,2," yields "1" and "2".
    /// </summary>
    private static List<string> Split(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
}
