/*
 * Sends one client message to a window through Xlib, over a connection that is opened and closed
 * within the call. Send fills an event laid out as Xlib's C struct, looks up the two atoms it
 * needs by name and posts it. It returns without waiting for the program to react, so a caller
 * that needs the window gone must wait for that itself.
 */
using System.Runtime.InteropServices;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// Asks a window to close the way a window manager does when its close button is clicked: a
/// WM_DELETE_WINDOW client message (the test's X server has no window manager to send it).
/// </summary>
public static partial class WindowCloseRequest
{
    private const int CLIENT_MESSAGE = 33;

    /// <summary>
    /// Offsets are those of a 64-bit Xlib, where int fields are padded to the next 8-byte long. The
    /// size is that of the whole XEvent union, 24 longs of 8 bytes, because XSendEvent takes a
    /// pointer to an XEvent and not to this smaller member.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    public static void Send(string display, ulong window)
    {
        nint d = XOpenDisplay(display);
        // Checked before the try, so XCloseDisplay is not reached with a null display.
        Assert.True(d != 0, $"cannot open X display {display}");
        try
        {
            var ev = new ClientMessageEvent
            {
                Type = CLIENT_MESSAGE,
                Display = d,
                Window = (nuint)window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0),
                Data1 = 0,
            };
            Assert.NotEqual(0, XSendEvent(d, (nuint)window, 0, 0, ref ev));
            // Xlib buffers requests; the flush hands the event to the server.
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
