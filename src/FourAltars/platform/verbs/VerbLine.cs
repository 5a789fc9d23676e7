using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Text;

namespace FourAltars.Platform.Verbs;

/// <summary>
/// Parses and runs a program's verbs the same way for every program of the game: `--help` on every verb,
/// and a usage error (a bad verb, flag or value) printed as "PROGRAM VERB: error: MESSAGE", then the
/// verb's synopsis and where its help is, with exit code 2. A verb that fails at its work returns 1.
/// </summary>
public static class VerbLine
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILURE = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>The program's command: its name is the program's, whatever process hosts it; help on it and on every verb below it.</summary>
    public static Command Program(string name, string description)
    {
        var root = new Command(name, description);
        root.Options.Add(new HelpOption { Recursive = true });
        return root;
    }

    public static int Run(Command program, IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // "@file" and "[word]" are plain arguments here: a replay may well be named "@first".
        var parsing = new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false };
        ParseResult result = program.Parse(args, parsing);
        if (result.Action is ParseErrorAction || (result.Action == null && result.Errors.Count > 0))
        {
            return Usage(result.CommandResult, result.Errors.Select(e => e.Message), stderr);
        }
        try
        {
            return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            return Usage(result.CommandResult, [e.Message], stderr);
        }
    }

    private static int Usage(CommandResult verb, IEnumerable<string> errors, TextWriter stderr)
    {
        string path = PathOf(verb);
        foreach (string e in errors)
        {
            stderr.WriteLine($"{path}: error: {e}");
        }
        stderr.WriteLine(Synopsis(verb.Command, path));
        stderr.WriteLine($"'{path} --help' says what each flag does");
        return EXIT_USAGE;
    }

    private static string PathOf(CommandResult verb)
    {
        var names = new List<string>();
        for (SymbolResult? r = verb; r != null; r = r.Parent)
        {
            if (r is CommandResult c)
            {
                names.Insert(0, c.Command.Name);
            }
        }
        return string.Join(' ', names);
    }

    /// <summary>
    /// "usage: PROGRAM VERB ARG --required V [--optional V] ...", generated from the verb's own arguments and options;
    /// a verb with a second form (<see cref="VerbForm"/>) gets a second line for it.
    /// </summary>
    public static string Synopsis(Command verb, string path)
    {
        VerbForm? form = VerbForm.Of(verb);
        var line = new StringBuilder("usage: ").Append(path);
        if (verb.Subcommands.Count > 0)
        {
            line.Append(verb.Action == null ? " VERB" : " [VERB]");
        }
        foreach (Argument a in verb.Arguments)
        {
            line.Append(' ').Append(a.Arity.MinimumNumberOfValues == 0 ? $"[{a.Name}]" : a.Name);
        }
        foreach (Option o in verb.Options)
        {
            if (o is HelpOption or VersionOption || o.Hidden || o == form?.Alternative)
            {
                continue;
            }
            bool required = o.Required || (form != null && form.RequiredWithout.Contains(o));
            line.Append(' ').Append(required ? Label(o) : $"[{Label(o)}]");
        }
        if (form != null)
        {
            line.Append('\n').Append("       ").Append(path).Append(' ').Append(Label(form.Alternative));
            foreach (Option o in verb.Options)
            {
                if (o is HelpOption or VersionOption || o.Hidden || o == form.Alternative || form.RefusedWith.Contains(o))
                {
                    continue;
                }
                line.Append(' ').Append($"[{Label(o)}]");
            }
        }
        return line.ToString();
    }

    private static string Label(Option o) => o.Arity.MaximumNumberOfValues == 0 ? o.Name : $"{o.Name} {o.HelpName ?? "VALUE"}";
}
