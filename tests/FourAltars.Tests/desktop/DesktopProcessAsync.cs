using System.Diagnostics;

namespace FourAltars.Tests.Desktop;

/// <summary>Runs a program on a display without waiting, so a test can act on its window meanwhile.</summary>
public static class DesktopProcessAsync
{
    public static Process Start(string display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Process.Start(psi)!;
    }

    /// <summary>Runs an xdotool command to its end and returns what it printed.</summary>
    public static string XDoTool(string display, params string[] args)
    {
        using var p = Start(display, "xdotool", args);
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output.Trim();
    }

    public static bool HasXDoTool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")))
            {
                return true;
            }
        }
        return false;
    }
}
