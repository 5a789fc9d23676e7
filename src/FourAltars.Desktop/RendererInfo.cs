using System.Runtime.InteropServices;

namespace FourAltars.Desktop;

/// <summary>The OpenGL renderer's name (GL_RENDERER) of the current context, and whether it rasterises in software.</summary>
public static class RendererInfo
{
    private const uint GL_RENDERER = 0x1F01;

    // Mesa's CPU rasterisers, Google's and Microsoft's software fallbacks.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render"];

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetStringFn(uint name);

    /// <summary>True for a renderer name that belongs to a software rasteriser.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var n in SoftwareNames)
        {
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>GL_RENDERER of the context current on this thread, or null when the GL library cannot be asked.</summary>
    public static string? Query()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out IntPtr handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr fn))
        {
            return null;
        }
        var get = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn);
        IntPtr s = get(GL_RENDERER);
        return s == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(s);
    }
}
