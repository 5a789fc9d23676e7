using System.Globalization;

namespace FourAltars.Battle.Replay;

/// <summary>"--name value" flags of a command-line verb; anything malformed is a usage error naming the flag.</summary>
public sealed class CommandFlags
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    public readonly List<string> Positional = new();

    private CommandFlags()
    {
    }

    /// <summary>Parses the arguments after the verb; null with <paramref name="error"/> set when they are malformed.</summary>
    public static CommandFlags? Parse(string[] args, IReadOnlyCollection<string> known, out string error)
    {
        var flags = new CommandFlags();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                flags.Positional.Add(a);
                continue;
            }
            string name = a[2..];
            if (!known.Contains(name))
            {
                error = $"unknown flag {a}";
                return null;
            }
            if (i + 1 >= args.Length)
            {
                error = $"flag {a} needs a value";
                return null;
            }
            if (!flags.values.TryAdd(name, args[++i]))
            {
                error = $"flag {a} is given twice";
                return null;
            }
        }
        return flags;
    }

    public string? GetString(string name) => values.TryGetValue(name, out string? v) ? v : null;

    /// <summary>The flag as a whole number of at least <paramref name="min"/>; the default when absent.</summary>
    public bool TryGetInt(string name, int min, int? defaultValue, out int value, out string error)
    {
        error = string.Empty;
        value = 0;
        if (!values.TryGetValue(name, out string? text))
        {
            if (defaultValue is int d)
            {
                value = d;
                return true;
            }
            error = $"flag --{name} is required";
            return false;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = $"flag --{name} wants a whole number of at least {min}, got \"{text}\"";
            return false;
        }
        return true;
    }
}
