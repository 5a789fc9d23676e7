using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FourAltars.Desktop.Audio;

/// <summary>
/// On Linux, ALSA prints a burst of lines to stderr when a machine has no sound card. The device reports
/// that in one line of its own, so ALSA's messages are dropped. Elsewhere, or without ALSA, nothing happens.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt)
    {
    }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to quieten.
        }
    }
}
