using FourAltars.Platform;

namespace FourAltars.Desktop.Verbs;

/// <summary>The game's assets folder, given or found next to the program or above the working folder.</summary>
public static class AssetsFolder
{
    /// <summary>The folder's data assets; null (reported on <paramref name="stderr"/>) when there is none.</summary>
    public static IDataAssetSource? Open(string? dir, TextWriter stderr)
    {
        string? root = dir ?? FileDataAssetSource.FindDefaultRoot();
        if (root == null)
        {
            stderr.WriteLine("error: no assets folder with DB/ found next to the program or above the working folder; pass --data DIR");
            return null;
        }
        if (!Directory.Exists(Path.Combine(root, "DB")))
        {
            stderr.WriteLine($"error: {root}: not an assets folder (it has no DB/ folder)");
            return null;
        }
        return new FileDataAssetSource(root);
    }
}
