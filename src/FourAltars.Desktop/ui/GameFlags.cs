namespace FourAltars.Desktop.UI;

/// <summary>The game's own flags: where saves live and which language to show.</summary>
public sealed class GameFlags
{
    public string? DataDir;
    public string? Language;

    /// <summary>Takes the game's flags out of the arguments; returns an error message or null.</summary>
    public static string? Extract(List<string> args, GameFlags flags)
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
