namespace FourAltars.Presentation.Audio;

/// <summary>Writes every track and clip as DIR/name.wav (16-bit PCM, 44100 Hz), printing each name with its length.</summary>
public static class AudioFileWriter
{
    /// <returns>0 when every file is written, 1 (reported on <paramref name="stderr"/>) when one cannot be.</returns>
    public static int WriteAll(string dir, TextWriter stdout, TextWriter stderr)
    {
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
                return 1;
            }
            stdout.WriteLine(FormattableString.Invariant($"{entry.Name}.wav  {pcm.Length:F2} s  {(pcm.Channels == 2 ? "stereo" : "mono")}"));
        }
        return 0;
    }
}
