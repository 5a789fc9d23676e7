namespace FourAltars.Platform;

/// <summary>Data assets loaded by path ("DB/TI", "DB/Maps/3") as raw bytes.</summary>
public interface IDataAssetSource
{
    /// <summary>The asset's bytes, or null when there is no asset at that path.</summary>
    byte[]? Load(string path);
}
