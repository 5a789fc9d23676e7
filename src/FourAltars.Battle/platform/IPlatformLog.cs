namespace FourAltars.Platform;

/// <summary>The log output: ordinary and error messages, nothing more.</summary>
public interface IPlatformLog
{
    void Log(string message);

    void LogError(string message);
}
