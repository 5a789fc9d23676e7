namespace FourAltars.DataTool;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: FourAltars.DataTool build|check|dump ASSET");
        return 2;
    }
}
