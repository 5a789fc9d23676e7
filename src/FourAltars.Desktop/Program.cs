/*
 * Applies the C allocator settings before any command runs, then returns the command's exit code.
 */
namespace FourAltars.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        MemorySettle.AtStart();
        return CommandLine.Run(args);
    }
}
