namespace FourAltars.Desktop.UI;

/// <summary>The game's own flags: where saves live, which language to show, and who plays (a person or the stand-in).</summary>
public sealed class GameFlags
{
    public string? DataDir;
    public string? Language;

    /// <summary>The newcomer stand-in plays through the window's input from the first start on.</summary>
    public bool StandIn;

    /// <summary>Every battle's seed index (reproducible runs); null: drawn per battle.</summary>
    public int? Seed;

    /// <summary>The speed the stand-in sets with the battle's time buttons (an index of the speeds), or null.</summary>
    public int? SpeedIndex;

    /// <summary>Takes the game's flags out of the arguments; returns an error message or null.</summary>
    public static string? Extract(List<string> args, GameFlags flags) => ExtractPlayer(args, flags) ?? ExtractFiles(args, flags);

    /// <summary>--player person|stand-in, --seed N and --speed X (the stand-in's game speed: 0.5, 1, 2 or 3).</summary>
    public static string? ExtractPlayer(List<string> args, GameFlags flags)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a != "--player" && a != "--seed" && a != "--speed")
            {
                continue;
            }
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                return $"{a} needs a value";
            }
            string v = args[i + 1];
            switch (a)
            {
                case "--player" when v is "stand-in" or "person":
                    flags.StandIn = v == "stand-in";
                    break;
                case "--player":
                    return "--player needs person or stand-in";
                case "--seed" when int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int seed):
                    flags.Seed = seed;
                    break;
                case "--seed":
                    return "--seed needs a seed index (0 and up)";
                default:
                    int speed = Array.FindIndex(Battle.BattleFrameDriver.SPEEDS, s => s.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) == v);
                    if (speed < 0)
                    {
                        return "--speed needs 0.5, 1, 2 or 3";
                    }
                    flags.SpeedIndex = speed;
                    break;
            }
            args.RemoveRange(i, 2);
            i--;
        }
        return flags.SpeedIndex != null && !flags.StandIn ? "--speed is the stand-in's (with --player stand-in)" : null;
    }

    private static string? ExtractFiles(List<string> args, GameFlags flags)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a != "--data-dir" && a != "--language")
            {
                continue;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            {
                return $"{a} needs a value";
            }
            string v = args[i + 1];
            if (a == "--data-dir")
            {
                flags.DataDir = v;
            }
            else
            {
                if (Array.IndexOf(Shell.LocalizationLoader.supportedLanguage, v) < 0)
                {
                    return $"--language must be one of {string.Join(", ", Shell.LocalizationLoader.supportedLanguage)}";
                }
                flags.Language = v;
            }
            args.RemoveRange(i, 2);
            i--;
        }
        return null;
    }
}
