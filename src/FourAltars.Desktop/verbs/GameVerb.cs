/*
 * Configures the root command, which starts the game itself. Configure adds the flags for saves,
 * language, player and window; its action fills a GameFlags, reads the stored preferences from the
 * chosen data folder and uses them for the window's state and size. A size given on the command
 * line takes precedence over the remembered one. AddPlayerFlags and ReadPlayerFlags work as a
 * pair: the first returns the options with which the second looks up the values.
 */
using System.CommandLine;
using FourAltars.Desktop.UI;
using FourAltars.Platform;
using FourAltars.Platform.Verbs;
using FourAltars.Shell;

namespace FourAltars.Desktop.Verbs;

/// <summary>No verb: the game itself, with where its saves live and which language it shows.</summary>
public static class GameVerb
{
    public static void Configure(Command program)
    {
        var dataDir = VerbOptions.Path("--data-dir", "DIR", "the folder of the saves (default $XDG_CONFIG_HOME/fouraltars, else ~/.config/fouraltars)");
        string[] languages = LocalizationLoader.supportedLanguage;
        var language = VerbOptions.Choice("--language", "NAME", $"the language shown: {string.Join(", ", languages)}", null, languages);
        var window = new WindowFlags();
        program.Options.Add(dataDir);
        program.Options.Add(language);
        var (player, seed, speed) = AddPlayerFlags(program);
        window.AddTo(program);
        program.SetAction(r =>
        {
            // DataDir stays null without the flag, and the default folder is then put in where the
            // preferences are read below.
            var flags = new GameFlags { DataDir = r.GetValue(dataDir), Language = r.GetValue(language) };
            ReadPlayerFlags(r, flags, player, seed, speed);
            WindowOptions options = window.Read(r);
            flags.Scenery = options.Scenery;
            // The window opens as the player left it; the game's own load reports a bad preferences file.
            DesktopPrefs prefs = DesktopPrefs.ReadQuietly(new FilePreferenceStore(flags.DataDir ?? FilePreferenceStore.DefaultFolder()));
            options.OpenFlags = DesktopDisplay.OpenFlags(prefs);
            // The remembered size applies only when none was given and a positive width is stored;
            // width and height are taken over together.
            if (!options.SizeGiven && prefs.WindowWidth > 0)
            {
                options.Width = prefs.WindowWidth;
                options.Height = prefs.WindowHeight;
            }
            return DesktopApp.Run(options, "FourAltars", () => new GameDesktopScene(flags, options.SizeGiven));
        });
    }

    /// <summary>
    /// Entry i is the text of SPEEDS[i], so an index found here is valid there. One decimal at most
    /// is kept: 1.5 becomes "1.5" and 2 becomes "2". Speeds that differ only in later decimals
    /// would share one text.
    /// </summary>
    private static readonly string[] Speeds = Array.ConvertAll(Battle.BattleFrameDriver.SPEEDS, v => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>--player person|stand-in, --seed S (every battle's seed) and --speed X (the stand-in's game speed).</summary>
    private static (Option<string> Player, Option<int> Seed, Option<string> Speed) AddPlayerFlags(Command program)
    {
        var player = VerbOptions.Choice("--player", "PLAYER", "who plays: person, or stand-in (the newcomer stand-in, through the window's input)", "person", "person", "stand-in");
        var seed = VerbOptions.WholeNumber("--seed", "S", "every battle's seed, for repeatable runs (default: drawn per battle)", 0);
        var speed = VerbOptions.Choice("--speed", "X", $"the speed the stand-in sets with the battle's time buttons: {string.Join(", ", Speeds)}", null, Speeds);
        program.Options.Add(player);
        program.Options.Add(seed);
        program.Options.Add(speed);
        // The rule spans two flags, so it is checked on the whole command. --speed has no default,
        // which means that a non-null value was typed by the user.
        program.Validators.Add(r =>
        {
            if (r.GetValue(speed) != null && r.GetValue(player) != "stand-in")
            {
                r.AddError("--speed is the stand-in's (with --player stand-in)");
            }
        });
        return (player, seed, speed);
    }

    private static void ReadPlayerFlags(ParseResult r, GameFlags flags, Option<string> player, Option<int> seed, Option<string> speed)
    {
        flags.StandIn = r.GetValue(player) == "stand-in";
        // A plain GetValue would give 0 when --seed is missing, the same as an explicit seed 0.
        // Testing for an explicit result keeps the two apart, and null leaves the seeds to be
        // drawn per battle.
        flags.Seed = r.GetResult(seed) is { Implicit: false } ? r.GetValue(seed) : null;
        // Stores the position in the speed list, not the speed; null means that no speed was asked
        // for.
        flags.SpeedIndex = r.GetValue(speed) is string x ? Array.IndexOf(Speeds, x) : null;
    }
}
