/*
 * Reads the files below DB/ into memory once, then With builds a fresh asset source from them for
 * each caller, optionally with one asset's bytes swapped.
 */
using FourAltars.Platform;

namespace FourAltars.Fuzz;

/// <summary>Every data asset under an assets folder's DB/, held in memory; a mutant replaces one of them.</summary>
public sealed class ShippedData
{
    public readonly string Root;
    public readonly SortedDictionary<string, byte[]> Assets = new(StringComparer.Ordinal);

    public ShippedData(string root)
    {
        Root = root;
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "DB"), "*", SearchOption.AllDirectories))
        {
            // Keys are relative to the root with forward slashes on every platform, so they start
            // with "DB/".
            string path = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            Assets.Add(path, File.ReadAllBytes(file));
        }
    }

    public MemoryDataAssetSource With(string? path = null, byte[]? bytes = null)
    {
        var source = new MemoryDataAssetSource();
        foreach ((string p, byte[] b) in Assets)
        {
            // A path that matches no key replaces nothing and adds nothing; a matching one needs
            // bytes to be given.
            source.Set(p, p == path ? bytes! : b);
        }
        return source;
    }
}
