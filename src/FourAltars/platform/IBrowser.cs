namespace FourAltars.Platform;

/// <summary>The system's web browser (or store app), opened on an address.</summary>
public interface IBrowser
{
    void OpenUrl(string url);
}
