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
        window.AddTo(program);
        program.SetAction(r =>
        {
            var flags = new GameFlags { DataDir = r.GetValue(dataDir), Language = r.GetValue(language) };
            WindowOptions options = window.Read(r);
            // The window opens as the player left it; the game's own load reports a bad preferences file.
            DesktopPrefs prefs = DesktopPrefs.ReadQuietly(new FilePreferenceStore(flags.DataDir ?? FilePreferenceStore.DefaultFolder()));
            options.OpenFlags = DesktopDisplay.OpenFlags(prefs);
            if (!options.SizeGiven && prefs.WindowWidth > 0)
            {
                options.Width = prefs.WindowWidth;
                options.Height = prefs.WindowHeight;
            }
            return DesktopApp.Run(options, "FourAltars", () => new GameDesktopScene(flags, options.SizeGiven));
        });
    }
}
