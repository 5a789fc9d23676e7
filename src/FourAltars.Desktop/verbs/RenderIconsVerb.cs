using System.CommandLine;
using FourAltars.Platform.Verbs;

namespace FourAltars.Desktop.Verbs;

/// <summary>render-icons DIR: each troop type's icon as DIR/TroopType.png; the window stays until every icon is written.</summary>
public static class RenderIconsVerb
{
    public static Command Create()
    {
        var verb = new Command("render-icons", "write each troop type's icon, a 256 x 512 RGBA PNG transparent outside the unit, as DIR/<TroopType>.png");
        var folder = VerbOptions.PathArgument("DIR", "the folder to write the icons into");
        var window = new WindowFlags();
        verb.Arguments.Add(folder);
        window.AddTo(verb);
        verb.SetAction(r => DesktopApp.Run(window.Read(r), "FourAltars - unit icons", () => new IconRenderScene(r.GetRequiredValue(folder))));
        return verb;
    }
}
