namespace FourAltars.Platform;

/// <summary>Headless browser: keeps and logs every address it was asked to open.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public readonly List<string> Opened = new();

    public void OpenUrl(string url)
    {
        Opened.Add(url);
        PlatformLog.Log($"Browser: {url}");
    }
}
