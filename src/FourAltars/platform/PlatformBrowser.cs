namespace FourAltars.Platform;

/// <summary>Process-wide browser; the desktop installs the system one, headless records.</summary>
public static class PlatformBrowser
{
    public static IBrowser Instance { get; set; } = new RecordingBrowser();

    /// <summary>Opens an address; an empty one is logged and ignored.</summary>
    public static void Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            PlatformLog.LogError("Browser: no address configured");
            return;
        }
        Instance.OpenUrl(url);
    }
}
