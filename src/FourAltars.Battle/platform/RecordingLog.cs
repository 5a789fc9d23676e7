namespace FourAltars.Platform;

/// <summary>A log that keeps its lines; the headless platform and tests read them back.</summary>
public sealed class RecordingLog : IPlatformLog
{
    public readonly List<string> Lines = new();
    public readonly List<string> Errors = new();

    public void Log(string message) => Lines.Add(message);

    public void LogError(string message)
    {
        Errors.Add(message);
        Lines.Add(message);
    }
}
