/*
 * Runs the command lines of both programs inside the test process, with string writers in place of
 * the console, and checks the exit code and the text. The help test walks the command trees that
 * Create returns, so a new verb or flag is covered without touching the test. The usage test works
 * from fixed rows of bad arguments. Both go through Run, which picks the program by name.
 */
using System.CommandLine;
using System.CommandLine.Help;
using FourAltars.DataTool;

namespace FourAltars.Tests.Desktop;

/// <summary>Both programs parse their command lines alike: help on every verb, one error form, exit code 2 for usage.</summary>
public class VerbLineTests
{
    /// <summary>
    /// A name other than the desktop program's PROGRAM goes to ToolCommand, which also takes the
    /// directory to work from.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string program, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = program == FourAltars.Desktop.CommandLine.PROGRAM
            ? FourAltars.Desktop.CommandLine.Run(args, stdout, stderr)
            : ToolCommand.Run(args, stdout, stderr, Directory.GetCurrentDirectory());
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void EveryVerbOfBothProgramsPrintsItsHelpWithEachOfItsFlags()
    {
        foreach (Command program in new[] { FourAltars.Desktop.CommandLine.Create(), ToolCommand.Create(Directory.GetCurrentDirectory()) })
        {
            // The root command is put in front of its direct subcommands, so the program's own
            // --help is checked by the same loop.
            foreach (Command verb in program.Subcommands.Prepend(program))
            {
                string[] args = verb == program ? ["--help"] : [verb.Name, "--help"];
                var r = Run(program.Name, args);
                string shown = $"{program.Name} {string.Join(' ', args)}";
                Assert.True(r.Code == 0, $"{shown} exited with {r.Code}: {r.Stderr}");
                Assert.Equal("", r.Stderr);
                // The two leading spaces tie the match to an indented line of the help, not to a
                // mention of the name in running text.
                Assert.Contains(verb == program ? $"  {program.Name} " : $"  {program.Name} {verb.Name}", r.Stdout);
                foreach (Option o in verb.Options.Where(o => o is not HelpOption))
                {
                    Assert.True(r.Stdout.Contains(o.Name, StringComparison.Ordinal), $"{shown} does not list {o.Name}");
                }
            }
        }
    }

    [Theory]
    [InlineData("FourAltars.Desktop", "", "frobnicate")]
    [InlineData("FourAltars.Desktop", "", "--language", "Klingon")]
    [InlineData("FourAltars.Desktop", "battle", "battle", "--level", "99")]
    [InlineData("FourAltars.Desktop", "battle", "battle", "--level", "0")]
    [InlineData("FourAltars.Desktop", "gallery", "gallery", "--windowed", "10x10")]
    [InlineData("FourAltars.Desktop", "simulate", "simulate", "--level", "9", "--seed", "0", "--ticks", "5")]
    [InlineData("FourAltars.Desktop", "replay", "replay")]
    [InlineData("FourAltars.Desktop", "render-audio", "render-audio", "a", "b")]
    [InlineData("FourAltars.DataTool", "", "frobnicate")]
    [InlineData("FourAltars.DataTool", "", "")]
    [InlineData("FourAltars.DataTool", "build", "build", "--colour")]
    [InlineData("FourAltars.DataTool", "check", "check", "--content-only", "--assets", "assets")]
    [InlineData("FourAltars.DataTool", "dump", "dump", "DB/NOPE")]
    public void AUsageErrorNamesTheVerbAndTheProblemThenTheSynopsisAndExits2(string program, string verb, params string[] args)
    {
        // Empty strings are dropped, so the row whose one argument is "" runs the data tool with
        // no arguments at all.
        var r = Run(program, args.Where(a => a.Length > 0).ToArray());
        Assert.Equal(2, r.Code);
        Assert.Equal("", r.Stdout);
        // An error at the root is reported under the program alone, one inside a verb as, for
        // example, "FourAltars.Desktop battle".
        string path = verb.Length == 0 ? program : $"{program} {verb}";
        // Trimming and dropping blank lines makes the first and last entries real text, whatever
        // line ending or trailing newline was written.
        string[] lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith($"{path}: error: ", lines[0]);
        Assert.Contains($"usage: {path}", r.Stderr);
        Assert.Equal($"'{path} --help' says what each flag does", lines[^1]);
    }
}
