/*
 * Gives the audio tests real WAV files by running the writer once in the constructor, keeping its
 * exit code and text for them to check, and deleting the folder on disposal.
 */
using FourAltars.Presentation.Audio;

namespace FourAltars.Tests.Presentation.Audio;

/// <summary>Renders every track and clip once, through the render-audio verb, into a folder of its own.</summary>
public sealed class RenderedAudioFixture : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "fouraltars-audio-" + Guid.NewGuid().ToString("N"));
    public readonly int ExitCode;
    public readonly string Output;
    public readonly string Errors;

    public RenderedAudioFixture()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // A failure is kept and not thrown, so the tests that use the fixture must check ExitCode
        // themselves.
        ExitCode = AudioFileWriter.WriteAll(Dir, stdout, stderr);
        Output = stdout.ToString();
        Errors = stderr.ToString();
    }

    public string PathOf(string name) => Path.Combine(Dir, name + ".wav");

    public void Dispose()
    {
        // The folder may not exist if the writer failed before making it.
        if (Directory.Exists(Dir))
        {
            Directory.Delete(Dir, true);
        }
    }
}
