/*
 * The first call of Set looks up glEnable and glDisable in the system's OpenGL library and keeps
 * them as delegates; each call then invokes one of them. If no library offers both, Set does
 * nothing.
 */
using System.Runtime.InteropServices;

namespace FourAltars.Desktop;

/// <summary>
/// Switches multisampling of a multisampled framebuffer on or off at run time (glEnable /
/// glDisable of GL_MULTISAMPLE, exported by every OpenGL library since 1.1).
/// </summary>
public static class GlMultisample
{
    private const uint GL_MULTISAMPLE = 0x809D;

    private delegate void GlCap(uint cap);

    private static GlCap? enable;
    private static GlCap? disable;
    private static bool looked;

    public static void Set(bool on)
    {
        if (!looked)
        {
            // Set before the search, so a search that finds nothing is not repeated on later
            // calls.
            looked = true;
            Resolve();
        }
        (on ? enable : disable)?.Invoke(GL_MULTISAMPLE);
    }

    private static void Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            // Both functions must come from one library, so the two delegates are either both set
            // or both null.
            if (NativeLibrary.TryLoad(name, out IntPtr lib)
                && NativeLibrary.TryGetExport(lib, "glEnable", out IntPtr e)
                && NativeLibrary.TryGetExport(lib, "glDisable", out IntPtr d))
            {
                enable = Marshal.GetDelegateForFunctionPointer<GlCap>(e);
                disable = Marshal.GetDelegateForFunctionPointer<GlCap>(d);
                return;
            }
        }
    }
}
