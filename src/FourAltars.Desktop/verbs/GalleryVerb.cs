using System.CommandLine;

namespace FourAltars.Desktop.Verbs;

/// <summary>gallery: every troop type side by side in its idle, run and attack clips.</summary>
public static class GalleryVerb
{
    public static Command Create()
    {
        var verb = new Command("gallery", "every troop type side by side in its idle, run and attack clips, with its name");
        var window = new WindowFlags();
        window.AddTo(verb);
        verb.SetAction(r => DesktopApp.Run(window.Read(r), "FourAltars - troop gallery", () => new GalleryScene()));
        return verb;
    }
}
