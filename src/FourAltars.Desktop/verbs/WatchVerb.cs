/*
 * Builds the watch command, whose action gathers the game flags, window options and display
 * preferences, then opens the game window; the value DesktopApp.Run returns becomes the verb's
 * exit code.
 */
using System.CommandLine;
using FourAltars.Desktop.UI;
using FourAltars.Platform;
using FourAltars.Platform.Verbs;
using FourAltars.Shell;

namespace FourAltars.Desktop.Verbs;

/// <summary>watch FILE: the game opened straight on a replay, with its timeline; Back goes to the main window.</summary>
public static class WatchVerb
{
    public static Command Create()
    {
        var verb = new Command("watch", "the game opened on a replay: the battle view with every camp, the altar cards and the timeline "
            + "(play, pause, a tick at a time, 0.25x to 16x, seek by clicking or dragging, Take command)");
        var file = VerbOptions.PathArgument("FILE", "a replay (the game's replays/ folder, or simulate --replay)");
        var dataDir = VerbOptions.Path("--data-dir", "DIR", "the folder of the saves (default $XDG_CONFIG_HOME/fouraltars, else ~/.config/fouraltars)");
        var window = new WindowFlags();
        verb.Arguments.Add(file);
        verb.Options.Add(dataDir);
        window.AddTo(verb);
        verb.SetAction(r =>
        {
            // The replay path is made absolute against the working folder of this moment, so a
            // later change of folder cannot redirect it.
            var flags = new GameFlags { DataDir = r.GetValue(dataDir), WatchOnStart = Path.GetFullPath(r.GetValue(file)!) };
            WindowOptions options = window.Read(r);
            flags.Scenery = options.Scenery;
            // The preferences come from the save folder, --data-dir if given, and are read before
            // the window opens because its opening flags depend on them.
            DesktopPrefs prefs = DesktopPrefs.ReadQuietly(new FilePreferenceStore(flags.DataDir ?? FilePreferenceStore.DefaultFolder()));
            options.OpenFlags = DesktopDisplay.OpenFlags(prefs);
            return DesktopApp.Run(options, "FourAltars", () => new GameDesktopScene(flags, options.SizeGiven));
        });
        return verb;
    }
}
