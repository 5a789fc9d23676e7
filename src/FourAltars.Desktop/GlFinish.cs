using System.Runtime.InteropServices;

namespace FourAltars.Desktop;

/// <summary>
/// Waits until the GPU has carried out every command given so far (glFinish, exported by every
/// OpenGL library since 1.0), so a stretch of drawing can be timed by the wall clock.
/// </summary>
public static class GlFinish
{
    private delegate void GlVoid();

    private static GlVoid? finish;
    private static bool looked;

    public static void Wait()
    {
        if (!looked)
        {
            looked = true;
            Resolve();
        }
        finish?.Invoke();
    }

    private static void Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glFinish", out IntPtr f))
            {
                finish = Marshal.GetDelegateForFunctionPointer<GlVoid>(f);
                return;
            }
        }
    }
}
