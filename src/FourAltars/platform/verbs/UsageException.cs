namespace FourAltars.Platform.Verbs;

/// <summary>A verb found its arguments wrong only once it ran (a level past the story, a folder that is not there): a usage error, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
