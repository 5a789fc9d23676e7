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
            Raylib.SetConfigFlags(options.OpenFlags);
            Raylib.InitWindow(options.Width, options.Height, title);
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
