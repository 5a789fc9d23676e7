using FourAltars.Shell;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// The window follows the display preferences: the flags it opens with, then every change at once
/// (mode, size, position, frame pacing, multisampling). It also writes back what the player does
/// to the window by hand: a drag to a new size, a move, the fullscreen key.
/// </summary>
public sealed class DesktopDisplay
{
    /// <summary>A size dragged by hand is saved once it has held this long.</summary>
    public const float RESIZE_SETTLE_SECONDS = 0.6f;

    private float sinceResize = -1f;

    /// <summary>The flags the window is created with.</summary>
    public static ConfigFlags OpenFlags(DesktopPrefs prefs)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (prefs.FrameCap == FrameCap.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        // A framebuffer without samples cannot gain them later; one with them can switch them off.
        if (prefs.AntiAliasing != TriState.Off)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        return flags;
    }

    /// <summary>The frame rate a cap asks for; 0 leaves the pace to vsync or to the machine.</summary>
    public static int TargetFps(FrameCap cap) => cap switch
    {
        FrameCap.Fps30 => 30,
        FrameCap.Fps60 => 60,
        FrameCap.Fps120 => 120,
        _ => 0,
    };

    /// <summary>Whether multisampling is used: the player's choice, else what the renderer's own check decided.</summary>
    public static bool AntiAliasingInForce(DesktopPrefs prefs, bool detected) => prefs.AntiAliasing switch
    {
        TriState.On => true,
        TriState.Off => false,
        _ => detected,
    };

    /// <summary>What Auto means on this window's renderer, asked once the window is open (the display is made with the game's scene).</summary>
    private readonly bool detectedAntiAliasing = DesktopWindow.DetectsAntiAliasing();

    public void Apply(DesktopPrefs prefs)
    {
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool wantBorderless = prefs.Display == DisplayMode.BorderlessFullscreen;
        if (!wantBorderless && prefs.WindowWidth > 0 && !borderless
            && (Raylib.GetScreenWidth() != prefs.WindowWidth || Raylib.GetScreenHeight() != prefs.WindowHeight))
        {
            Raylib.SetWindowSize(prefs.WindowWidth, prefs.WindowHeight);
        }
        if (borderless != wantBorderless)
        {
            Raylib.ToggleBorderlessWindowed();
            if (!wantBorderless && prefs.WindowWidth > 0)
            {
                Raylib.SetWindowSize(prefs.WindowWidth, prefs.WindowHeight);
            }
        }
        bool vsync = prefs.FrameCap == FrameCap.VSync;
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        Raylib.SetTargetFPS(TargetFps(prefs.FrameCap));
        GlMultisample.Set(AntiAliasingInForce(prefs, detectedAntiAliasing));
    }

    /// <summary>Right after the window opens: where it was last time, and the rest of the preferences.</summary>
    public void ApplyAtOpen(DesktopPrefs prefs)
    {
        if (prefs.HasWindowPosition && prefs.Display == DisplayMode.Windowed)
        {
            Raylib.SetWindowPosition(prefs.WindowX, prefs.WindowY);
        }
        Apply(prefs);
    }

    /// <summary>Every frame: records the mode, size and position the player gave the window by hand.</summary>
    public void Track(DesktopPrefs prefs, float dt)
    {
        var mode = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? DisplayMode.BorderlessFullscreen : DisplayMode.Windowed;
        if (mode != prefs.Display)
        {
            // The fullscreen key.
            prefs.Display = mode;
            prefs.Commit();
            return;
        }
        if (mode != DisplayMode.Windowed)
        {
            return;
        }
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (Raylib.IsWindowResized() && (w != prefs.WindowWidth || h != prefs.WindowHeight))
        {
            prefs.WindowWidth = w;
            prefs.WindowHeight = h;
            sinceResize = 0f;
        }
        if (sinceResize >= 0f)
        {
            sinceResize += dt;
            if (sinceResize >= RESIZE_SETTLE_SECONDS)
            {
                sinceResize = -1f;
                prefs.Commit();
            }
        }
    }

    /// <summary>At the end: where the window stands, for the next start.</summary>
    public static void RememberPosition(DesktopPrefs prefs)
    {
        if (prefs.Display != DisplayMode.Windowed)
        {
            prefs.Save();
            return;
        }
        System.Numerics.Vector2 pos = Raylib.GetWindowPosition();
        prefs.HasWindowPosition = true;
        prefs.WindowX = Math.Clamp((int)pos.X, -DesktopPrefs.MAX_WINDOW_POS, DesktopPrefs.MAX_WINDOW_POS);
        prefs.WindowY = Math.Clamp((int)pos.Y, -DesktopPrefs.MAX_WINDOW_POS, DesktopPrefs.MAX_WINDOW_POS);
        prefs.WindowWidth = Raylib.GetScreenWidth();
        prefs.WindowHeight = Raylib.GetScreenHeight();
        prefs.Save();
    }
}
