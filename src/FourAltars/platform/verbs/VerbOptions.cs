using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace FourAltars.Platform.Verbs;

/// <summary>The kinds of flag the game's verbs take, each refusing a bad value with a message naming the flag and the value.</summary>
public static class VerbOptions
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; 0 when absent and without a default.</summary>
    public static Option<int> WholeNumber(string name, string helpName, string description, int min, int max = int.MaxValue, int? defaultValue = null)
    {
        var option = new Option<int>(name) { HelpName = helpName, Description = description };
        if (defaultValue is int d)
        {
            option.DefaultValueFactory = _ => d;
        }
        string wanted = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
        option.CustomParser = r =>
        {
            string text = r.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            {
                return value;
            }
            r.AddError($"{name} wants {wanted}, got \"{text}\"");
            return 0;
        };
        return option;
    }

    public static Option<T> Required<T>(Option<T> option)
    {
        option.Required = true;
        return option;
    }

    /// <summary>A flag that takes no value: "--mute on" is a stray argument, not a way to say yes.</summary>
    public static Option<bool> Switch(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A file or folder name; an empty one, or a flag the verb does not know, is refused.</summary>
    public static Option<string> Path(string name, string helpName, string description)
    {
        var option = new Option<string>(name) { HelpName = helpName, Description = description };
        option.Validators.Add(r => CheckPath(r, name, helpName));
        return option;
    }

    /// <summary>A file or folder name as the verb's argument, refused like <see cref="Path"/>'s.</summary>
    public static Argument<string> PathArgument(string name, string description)
    {
        var argument = new Argument<string>(name) { Description = description };
        argument.Validators.Add(r => CheckPath(r, name, name));
        return argument;
    }

    private static void CheckPath(SymbolResult r, string name, string helpName)
    {
        if (r.Tokens.Count != 1)
        {
            return;
        }
        string text = r.Tokens[0].Value;
        string what = helpName is "DIR" ? "folder" : "file";
        if (text.Trim().Length == 0)
        {
            r.AddError($"{name} wants a {what} name, got an empty one");
        }
        else if (text.StartsWith("--", StringComparison.Ordinal))
        {
            r.AddError($"{name} wants a {what} name, got the flag \"{text}\", which this verb does not take");
        }
    }

    /// <summary>One of a few words.</summary>
    public static Option<string> Choice(string name, string helpName, string description, string? defaultValue, params string[] words)
    {
        var option = new Option<string>(name) { HelpName = helpName, Description = description };
        if (defaultValue != null)
        {
            option.DefaultValueFactory = _ => defaultValue;
        }
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && Array.IndexOf(words, r.Tokens[0].Value) < 0)
            {
                r.AddError($"{name} wants {string.Join(", ", words[..^1])} or {words[^1]}, got \"{r.Tokens[0].Value}\"");
            }
        });
        return option;
    }
}
