namespace FourAltars.Platform;

/// <summary>Preference keys are fixed identifiers so they can never name a path.</summary>
public static class PreferenceKeys
{
    public static bool IsValid(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 64)
        {
            return false;
        }
        foreach (char c in key)
        {
            bool ok = c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_';
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    public static void Check(string key)
    {
        if (!IsValid(key))
        {
            throw new ArgumentException($"preference key \"{key}\" is not a plain name ([A-Za-z0-9_])", nameof(key));
        }
    }

    /// <summary>Name for a value moved aside: "&lt;key&gt;.corrupt-&lt;UTC time&gt;".</summary>
    public static string CorruptName(string key, DateTime utcNow) =>
        $"{key}.corrupt-{utcNow.ToUniversalTime():yyyyMMdd'T'HHmmss'Z'}";
}
