namespace FourAltars.Desktop;

/// <summary>Parses the verb and hands over to it; a bad verb or flag is a usage message and exit code 2.</summary>
public static class CommandLine
{
    public const string Usage = "usage: FourAltars.Desktop [VERB] [FLAGS]\n";

    public static int Run(string[] args)
    {
        Console.Error.Write(Usage);
        Console.Error.WriteLine("No verbs are available in this build yet.");
        return 2;
    }
}
