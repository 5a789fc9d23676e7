using FourAltars.Data;

namespace FourAltars.DataTool.Checks;

/// <summary>
/// The committed assets are what the content builds, byte for byte, and each one reads back
/// with the game's own reader. Content and assets that drift apart are reported here.
/// </summary>
public static class AssetsCheck
{
    public static void Run(SortedDictionary<string, byte[]> built, string assetsFolder, string displayFolder, DiagnosticList diagnostics)
    {
        var present = new HashSet<string>(AssetBuilder.ExistingAssetPaths(assetsFolder), StringComparer.Ordinal);
        foreach ((string path, byte[] bytes) in built)
        {
            string display = $"{displayFolder}/{path}";
            string file = Path.Combine(assetsFolder, path.Replace('/', Path.DirectorySeparatorChar));
            if (!present.Contains(path))
            {
                diagnostics.Add(display, 0, 0, "missing; run the build verb and commit assets/DB");
                continue;
            }
            byte[] committed = File.ReadAllBytes(file);
            if (!committed.AsSpan().SequenceEqual(bytes))
            {
                diagnostics.Add(display, 0, 0, $"differs from what content/ builds ({committed.Length} bytes committed, {bytes.Length} built); run the build verb");
            }
            string? unreadable = ReadBack(path, committed);
            if (unreadable != null)
            {
                diagnostics.Add(display, 0, 0, $"the game cannot read it: {unreadable}");
            }
        }
        foreach (string path in present)
        {
            if (!built.ContainsKey(path))
            {
                diagnostics.Add($"{displayFolder}/{path}", 0, 0, "no content builds this asset; remove it or run the build verb");
            }
        }
    }

    /// <summary>Reads an asset with the reader the game uses for it; the problem, or null when it reads.</summary>
    public static string? ReadBack(string path, byte[] bytes)
    {
        try
        {
            _ = AssetReader.Read(path, bytes);
            return null;
        }
        catch (DataFormatException e)
        {
            return e.Message;
        }
    }
}
