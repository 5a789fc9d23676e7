namespace FourAltars.Desktop;

/// <summary>The flags every window verb takes.</summary>
public sealed class WindowOptions
{
    public int Frames;
    public string? Screenshot;
    public int Width = 1280;
    public int Height = 720;
    public bool Report;
}
