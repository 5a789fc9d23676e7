namespace FourAltars.Platform;

/// <summary>A saved value that exists but cannot be read, or a value that cannot be written (permissions, I/O, a folder in the way).</summary>
public sealed class PreferenceStoreException : Exception
{
    public string Key { get; }

    public PreferenceStoreException(string key, string message, Exception? inner = null)
        : base(message, inner)
    {
        Key = key;
    }
}
