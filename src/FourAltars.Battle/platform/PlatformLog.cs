namespace FourAltars.Platform;

/// <summary>Process-wide log. Defaults to stderr so stdout stays free for command output.</summary>
public static class PlatformLog
{
    public static IPlatformLog Instance { get; set; } = new StderrLog();

    public static void Log(string message) => Instance.Log(message);

    public static void LogError(string message) => Instance.LogError(message);

    private sealed class StderrLog : IPlatformLog
    {
        public void Log(string message) => Console.Error.WriteLine(message);

        public void LogError(string message) => Console.Error.WriteLine("error: " + message);
    }
}
