using System.Diagnostics;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// A private virtual X server for the window tests, started once when Xvfb is installed. Without it
/// the window tests skip, unless FOURALTARS_REQUIRE_DISPLAY=1 makes a missing display a failure.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private static readonly Lazy<(XvfbDisplay? Display, string Reason)> shared = new(() => Start());

    private readonly Process process;

    public string Name { get; }

    private XvfbDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    public static bool Required => Environment.GetEnvironmentVariable("FOURALTARS_REQUIRE_DISPLAY") == "1";

    /// <summary>The shared server, or null with the reason none could be had.</summary>
    public static XvfbDisplay? Get(out string reason)
    {
        var (d, r) = shared.Value;
        reason = r;
        return d;
    }

    /// <summary>Why window tests cannot run here (null when they can, or when a display is required so they must run and fail).</summary>
    public static string? SkipReason()
    {
        if (Required)
        {
            return null;
        }
        return FindXvfb() == null ? "Xvfb is not installed, so no X server can be had for the window tests" : null;
    }

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb")))
            {
                return Path.Combine(dir, "Xvfb");
            }
        }
        return null;
    }

    /// <summary>A server of the caller's own (tests that move the pointer must not share a screen); dispose it after use.</summary>
    public static XvfbDisplay? StartPrivate(out string reason) => StartPrivate(1280, 720, out reason);

    /// <summary>A server of the caller's own with a screen of the given size (windows larger than 1280 x 720).</summary>
    public static XvfbDisplay? StartPrivate(int width, int height, out string reason)
    {
        var (d, r) = Start(width, height);
        reason = r;
        return d;
    }

    private static (XvfbDisplay?, string) Start(int width = 1280, int height = 720)
    {
        var exe = FindXvfb();
        if (exe == null)
        {
            return (null, "Xvfb is not installed");
        }
        // -displayfd 1: the server picks a free display and prints its number once it accepts clients.
        var psi = new ProcessStartInfo(exe, FormattableString.Invariant($"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill(true);
            return (null, "Xvfb did not start");
        }
        var display = new XvfbDisplay(p, ":" + line.Result.Trim());
        AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();
        return (display, "");
    }

    private bool disposed;

    /// <summary>Stops the server; a second call (a test's own, then the one at process exit) does nothing.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (!process.HasExited)
        {
            process.Kill(true);
        }
        process.Dispose();
    }
}

/// <summary>A test that needs a display: skipped (with the reason) where none can be had, unless one is required.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (XvfbDisplay.SkipReason() is string reason)
        {
            Skip = reason;
        }
    }
}
