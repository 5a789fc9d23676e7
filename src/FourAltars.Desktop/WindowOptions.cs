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

    /// <summary>The scenery --scenery asks for, over the display settings' choice; null: the settings'.</summary>
    public FourAltars.Presentation.Field.SceneryDensity? Scenery;

    /// <summary>--windowed was given: it wins over the saved window size.</summary>
    public bool SizeGiven;

    /// <summary>The flags the window opens with.</summary>
    public Raylib_cs.ConfigFlags OpenFlags = Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint | Raylib_cs.ConfigFlags.Msaa4xHint;
}
