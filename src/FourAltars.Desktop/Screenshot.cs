/*
 * Reads the current frame back into an image and exports it, creating missing folders and
 * reporting failure as false plus a message.
 */
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>Writes the frame being drawn as a PNG (read back before the buffers swap).</summary>
public static class Screenshot
{
    public static bool Capture(string path, out string error)
    {
        error = "";
        // Raylib queues shapes and text; without this flush, those still queued would be missing
        // from the image.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Write(image, path, out error);
        }
        finally
        {
            // The pixels are unmanaged memory, so they are freed even if writing throws.
            Raylib.UnloadImage(image);
        }
    }

    public static bool Write(Image image, string path, out string error)
    {
        error = "";
        try
        {
            // Null only for a root path such as "/", which needs no folder made.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "cannot write " + path + ": " + e.Message;
            return false;
        }
        // The path's extension picks the format; failure comes back without a cause.
        if (!Raylib.ExportImage(image, path))
        {
            error = "cannot write " + path;
            return false;
        }
        return true;
    }
}
