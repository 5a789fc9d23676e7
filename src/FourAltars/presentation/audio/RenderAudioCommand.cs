/*
 * Checks the argument, creates the folder, then renders and writes the catalogue one entry at a
 * time, reporting each on stdout. It returns 0 on success, 2 for wrong arguments and 1 when the
 * folder or a file cannot be written.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>The verb render-audio DIR: writes every track and clip as DIR/name.wav (16-bit PCM, 44100 Hz).</summary>
public static class RenderAudioCommand
{
    public const string USAGE = "usage: FourAltars.Desktop render-audio DIR\n  writes every music track and sound clip as DIR/<name>.wav";

    /// <param name="args">The arguments after the verb.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // A leading dash is refused so that a mistyped option does not become a folder name.
        if (args.Length != 1 || args[0].Length == 0 || args[0].StartsWith('-'))
        {
            stderr.WriteLine(args.Length == 0 ? "render-audio: missing the output folder" : $"render-audio: expected one output folder, got: {string.Join(' ', args)}");
            stderr.WriteLine(USAGE);
            return 2;
        }
        string dir = args[0];
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"render-audio: cannot create the folder '{dir}': {e.Message}");
            return 1;
        }
        foreach (var entry in AudioCatalog.All)
        {
            var pcm = entry.Render();
            string path = Path.Combine(dir, entry.Name + ".wav");
            try
            {
                File.WriteAllBytes(path, WavFile.Encode(pcm));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"render-audio: cannot write '{path}': {e.Message}");
                // Stops at the first failed write; files already written stay in the folder.
                return 1;
            }
            // Invariant formatting keeps the decimal point the same in every locale.
            stdout.WriteLine(FormattableString.Invariant($"{entry.Name}.wav  {pcm.Length:F2} s  {(pcm.Channels == 2 ? "stereo" : "mono")}"));
        }
        return 0;
    }
}
