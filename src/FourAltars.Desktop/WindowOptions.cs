namespace FourAltars.Desktop;

/// <summary>The flags every window verb takes.</summary>
public sealed class WindowOptions
{
    public int Frames;
    public string? Screenshot;
    public int Width = 1280;
    public int Height = 720;
    public bool Report;

    /// <summary>Multisample anti-aliasing: on, off, or null for the renderer's default (off on a software renderer).</summary>
    public bool? AntiAliasing;
}
