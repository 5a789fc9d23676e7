using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>The game window: resizable, vsync, F11 or Alt+Enter to toggle fullscreen.</summary>
public static class DesktopWindow
{
    /// <summary>Why no window can be opened here, or null when a display is there to try.</summary>
    public static string? MissingDisplayReason()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
            }
        }
        return null;
    }

    /// <summary>Opens the window; on failure returns false with a message naming the cause.</summary>
    public static bool TryOpen(WindowOptions options, string title, out string error)
    {
        error = MissingDisplayReason() ?? "";
        if (error.Length > 0)
        {
            return false;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Open(options, title, options.AntiAliasing == true);
            // Multisampling is chosen when the window is made, and the renderer is known only once it is: by default a
            // hardware renderer gets a second, anti-aliased window; on a software one it would cost most of the frame.
            bool settingsAllow = (options.OpenFlags & ConfigFlags.Msaa4xHint) != 0;
            if (options.AntiAliasing == null && settingsAllow && Raylib.IsWindowReady() && DetectsAntiAliasing())
            {
                Raylib.CloseWindow();
                Open(options, title, true);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "the graphics library could not be loaded (" + e.Message + ")";
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be created (no usable OpenGL 3.3 display)";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>Whether the open window's renderer is one multisampling suits: any but a software rasteriser.</summary>
    public static bool DetectsAntiAliasing() =>
        !RendererInfo.IsSoftware(Raylib.IsWindowReady() ? RendererInfo.Query() ?? "" : "");

    private static void Open(WindowOptions options, string title, bool antiAliased)
    {
        // The saved display settings choose the window's flags; multisampling is decided here.
        var flags = options.OpenFlags & ~ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(antiAliased ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(options.Width, options.Height, title);
    }

    /// <summary>Per frame: F11 or Alt+Enter switches between windowed and borderless fullscreen.</summary>
    public static void HandleToggles()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
