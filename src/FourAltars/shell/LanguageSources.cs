namespace FourAltars.Shell;

/// <summary>
/// Where the game looks for its language besides the player's saved choice: a language asked for on the
/// command line (it wins over everything), the environment's locale variables and the system's interface
/// culture. The game is given them when it is made.
/// </summary>
public sealed class LanguageSources
{
    public required string? CommandLine { get; init; }

    /// <summary>Reads an environment variable.</summary>
    public required Func<string, string?> Environment { get; init; }

    /// <summary>The system's interface culture where no POSIX locale variable is set (Windows, some macOS starts).</summary>
    public required Func<string> SystemCulture { get; init; }

    /// <summary>This process's environment and culture, with the command line's language if one was given.</summary>
    public static LanguageSources OfProcess(string? commandLine = null) => new()
    {
        CommandLine = commandLine,
        Environment = System.Environment.GetEnvironmentVariable,
        SystemCulture = () => System.Globalization.CultureInfo.CurrentUICulture.Name,
    };
}
