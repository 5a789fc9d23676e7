using System.CommandLine;
using FourAltars.Platform.Verbs;
using FourAltars.Presentation.Audio;

namespace FourAltars.Desktop.Verbs;

/// <summary>render-audio DIR: every music track and sound clip, synthesised by the game's own code, as a WAV file.</summary>
public static class RenderAudioVerb
{
    public static Command Create()
    {
        var verb = new Command("render-audio", "write every music track and sound clip as a 16-bit 44100 Hz WAV DIR/<name>.wav and print each name with its length");
        var folder = VerbOptions.PathArgument("DIR", "the folder to write the files into");
        verb.Arguments.Add(folder);
        verb.SetAction(r => AudioFileWriter.WriteAll(r.GetRequiredValue(folder), r.InvocationConfiguration.Output, r.InvocationConfiguration.Error));
        return verb;
    }
}
