namespace FourAltars.Platform;

/// <summary>Data assets held in memory, for tests and for tools that build assets before writing them.</summary>
public sealed class MemoryDataAssetSource : IDataAssetSource
{
    private readonly Dictionary<string, byte[]> assets = new(StringComparer.Ordinal);

    public void Set(string path, byte[] bytes) => assets[path] = bytes;

    public bool Remove(string path) => assets.Remove(path);

    public IEnumerable<string> Paths => assets.Keys.OrderBy(p => p, StringComparer.Ordinal);

    public byte[]? Load(string path) => assets.TryGetValue(path, out byte[]? bytes) ? bytes : null;
}
