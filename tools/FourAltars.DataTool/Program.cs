/*
 * Passes the process arguments, console streams and current folder to ToolCommand.Run and returns
 * its exit code.
 */
namespace FourAltars.DataTool;

public static class Program
{
    public static int Main(string[] args) => ToolCommand.Run(args, Console.Out, Console.Error, Directory.GetCurrentDirectory());
}
