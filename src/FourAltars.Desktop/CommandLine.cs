/*
 * Builds the program's command tree and runs it: each run creates a fresh tree through Create,
 * hands it to VerbLine with the arguments and the two writers, and returns VerbLine's result as
 * the exit code. No state is kept between runs.
 */
using System.CommandLine;
using FourAltars.Desktop.Verbs;
using FourAltars.Platform;
using FourAltars.Platform.Verbs;

namespace FourAltars.Desktop;

/// <summary>The program's verbs, parsed as every program of the game parses its command line (see <see cref="VerbLine"/>).</summary>
public static class CommandLine
{
    public const string PROGRAM = "FourAltars.Desktop";

    /// <summary>
    /// Binds the process's own console; passing other writers to the longer overload captures a
    /// run's output instead.
    /// </summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <param name="wallClock">Times the headless verbs' ticks for their cost line (default: the stopwatch).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IWallClock? wallClock = null) =>
        VerbLine.Run(Create(wallClock), args, stdout, stderr);

    public static Command Create(IWallClock? wallClock = null)
    {
        Command program = VerbLine.Program(PROGRAM, "FourAltars, a real-time tactics game. Without a verb it starts the game: "
            + "the loading screen, then the guided first battle on a first start, else the main menu. "
            + "Without a display a window verb says so and exits with code 1; a bad verb, flag or value exits with code 2. F11 or Alt+Enter toggles fullscreen.");
        // The game is configured on the root command itself, not added as a subcommand, so a line
        // without a verb starts it.
        GameVerb.Configure(program);
        // A null clock from Run is resolved here, before the verbs are created, so simulate and
        // replay share one instance.
        wallClock ??= new StopwatchWallClock();
        program.Subcommands.Add(GalleryVerb.Create());
        program.Subcommands.Add(BattleVerb.Create());
        program.Subcommands.Add(CrowdVerb.Create());
        program.Subcommands.Add(RenderIconsVerb.Create());
        program.Subcommands.Add(SimulateVerb.Create(wallClock));
        program.Subcommands.Add(ReplayVerb.Create(wallClock));
        program.Subcommands.Add(WatchVerb.Create());
        program.Subcommands.Add(BalanceVerb.Create());
        program.Subcommands.Add(RenderAudioVerb.Create());
        return program;
    }
}
