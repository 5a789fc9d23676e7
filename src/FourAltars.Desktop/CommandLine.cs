namespace FourAltars.Desktop;

/// <summary>Parses the verb and hands over to it; a bad verb or flag is a usage message and exit code 2.</summary>
public static class CommandLine
{
    public const string Usage = "usage: FourAltars.Desktop [VERB] [FLAGS]\n";

    public static int Run(string[] args)
    {
        // Headless battle verbs: they write only to the given streams and never open a window.
        if (args.Length > 0 && args[0] == "simulate")
        {
            return FourAltars.Battle.Replay.SimulateCommand.Run(args[1..], Console.Out, Console.Error);
        }
        if (args.Length > 0 && args[0] == "replay")
        {
            return FourAltars.Battle.Replay.ReplayCommand.Run(args[1..], Console.Out, Console.Error);
        }
        Console.Error.Write(Usage);
        Console.Error.WriteLine("No verbs are available in this build yet.");
        return 2;
    }
}
