using System.Globalization;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// simulate's "--save-at T FILE", the one flag with two values: taken out of the arguments before
/// the rest are parsed.
/// </summary>
public sealed record SaveAtFlag(int Tick, string Path)
{
    public const string NAME = "--save-at";

    /// <summary>The flag and the arguments without it; null flag when absent; error set when malformed.</summary>
    public static SaveAtFlag? Take(string[] args, out string[] rest, out string error)
    {
        error = string.Empty;
        rest = args;
        int at = Array.IndexOf(args, NAME);
        if (at < 0)
        {
            return null;
        }
        if (Array.IndexOf(args, NAME, at + 1) >= 0)
        {
            error = $"flag {NAME} is given twice";
            return null;
        }
        if (at + 2 >= args.Length || args[at + 2].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"flag {NAME} needs a tick and a file: {NAME} T FILE";
            return null;
        }
        string tickText = args[at + 1];
        if (!int.TryParse(tickText, NumberStyles.None, CultureInfo.InvariantCulture, out int tick))
        {
            error = $"flag {NAME} wants a tick of at least 0, got \"{tickText}\"";
            return null;
        }
        string path = args[at + 2];
        if (path.Trim().Length == 0)
        {
            error = $"flag {NAME} wants a file name, got an empty one";
            return null;
        }
        rest = [.. args[..at], .. args[(at + 3)..]];
        return new SaveAtFlag(tick, path);
    }
}
