using System.Collections.Concurrent;
using System.Diagnostics;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// The real game in a window under the test's X server, driven with xdotool as a player would:
/// pointer moves and clicks at window pixels, while the game's log is read as it runs.
/// </summary>
public sealed class GameWindowDriver : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly string display;

    public readonly List<string> Log = new();

    public GameWindowDriver(string display, params string[] args)
        : this(display, null, args)
    {
    }

    /// <param name="environment">Variables to set for the game (a null value removes one), e.g. the locale.</param>
    public GameWindowDriver(string display, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        this.display = display;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProcess.ProgramPath);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }
        process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) { lines.Enqueue(e.Data); } };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) { lines.Enqueue(e.Data); } };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    private void Drain()
    {
        while (lines.TryDequeue(out string? l))
        {
            Log.Add(l);
        }
    }

    /// <summary>Waits for a log line containing the text (after line index <paramref name="from"/>); false on time-out.</summary>
    public bool WaitForLine(string text, int seconds, int from = 0)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Drain();
            for (int i = from; i < Log.Count; i++)
            {
                if (Log[i].Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            if (process.HasExited)
            {
                Drain();
                return Log.Skip(from).Any(l => l.Contains(text, StringComparison.Ordinal));
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits for the game to end by itself; its exit code, or null when it is still running.</summary>
    public int? WaitForExit(int seconds)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            return null;
        }
        process.WaitForExit();
        Drain();
        return process.ExitCode;
    }

    /// <summary>A key pressed and released as a hand does (xdotool key names: "Escape", "shift+r").</summary>
    public void Key(string name)
    {
        Xdotool("keydown", name);
        Thread.Sleep(120);
        Xdotool("keyup", name);
        Thread.Sleep(300);
    }

    public int LineCount
    {
        get
        {
            Drain();
            return Log.Count;
        }
    }

    /// <summary>X's numbers of the mouse buttons.</summary>
    public const string LEFT = "1";
    public const string MIDDLE = "2";
    public const string RIGHT = "3";

    /// <summary>
    /// Moves the pointer to a window pixel and clicks a button (the window sits at the screen's corner),
    /// holding it down for the given time: longer than the game's slowest frames, or it sees no click at all.
    /// </summary>
    public void Click(float x, float y, int holdMs = 120, string button = LEFT)
    {
        Xdotool("mousemove", ((int)x).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        // Press and release in separate frames, as a hand does: both in one frame reads as no click.
        Xdotool("mousedown", button);
        Thread.Sleep(holdMs);
        Xdotool("mouseup", button);
        Thread.Sleep(350);
    }

    /// <summary>
    /// Presses at one window pixel, moves to another in equal steps (one per frame or so) and releases:
    /// a drag as a hand makes it. With the middle button the same steps backwards undo the pan it gave;
    /// with the left button it draws a selection box.
    /// </summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps = 8, string button = MIDDLE)
    {
        string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Xdotool("mousemove", I(x0), I(y0));
        Thread.Sleep(120);
        // The press and the release each get a frame of their own, so the whole way counts.
        Xdotool("mousedown", button);
        Thread.Sleep(300);
        for (int i = 1; i <= steps; i++)
        {
            Xdotool("mousemove", I(x0 + (x1 - x0) * i / steps), I(y0 + (y1 - y0) * i / steps));
            Thread.Sleep(40);
        }
        Thread.Sleep(300);
        Xdotool("mouseup", button);
        Thread.Sleep(250);
    }

    /// <summary>One notch of the mouse wheel at a window pixel: towards the screen (up) or away from it.</summary>
    public void Wheel(int x, int y, bool away)
    {
        Xdotool("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A wheel notch is an event of its own, not a held button: a plain click of button 4 or 5 is one notch.
        // The game reads the last notch of a frame, so notches are a frame or more apart.
        Xdotool("click", away ? "5" : "4");
        Thread.Sleep(150);
    }

    /// <summary>The screen as it is now (ImageMagick's import of the root window), read back as RGBA.</summary>
    public PngImage Screenshot(string path)
    {
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "-window", "root", "-depth", "8", "PNG24:" + path })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using (var p = Process.Start(psi)!)
        {
            // On a busy machine import can take many seconds; reading before it is done reads half a file.
            if (!p.WaitForExit(120000))
            {
                p.Kill();
                throw new TimeoutException("import did not write the screenshot within 120 s");
            }
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException($"import failed with exit code {p.ExitCode}: {p.StandardError.ReadToEnd()}");
            }
        }
        return PngImage.Read(path);
    }

    /// <summary>A key pressed and released in separate frames, with modifiers held around it ("ctrl", "shift").</summary>
    public void Key(string key, params string[] modifiers)
    {
        foreach (string m in modifiers)
        {
            Xdotool("keydown", m);
        }
        Thread.Sleep(modifiers.Length > 0 ? 120 : 0);
        Xdotool("keydown", key);
        Thread.Sleep(150);
        Xdotool("keyup", key);
        Thread.Sleep(modifiers.Length > 0 ? 120 : 0);
        foreach (string m in modifiers)
        {
            Xdotool("keyup", m);
        }
        Thread.Sleep(250);
    }

    /// <summary>A click with a modifier key held from before the press to after the release.</summary>
    public void ClickWith(string modifier, float x, float y, int holdMs = 120)
    {
        Xdotool("keydown", modifier);
        Thread.Sleep(120);
        Click(x, y, holdMs);
        Xdotool("keyup", modifier);
        Thread.Sleep(150);
    }

    /// <summary>One step of a gesture made by hand: press, move or release, each left a frame or two to be seen.</summary>
    public void MouseDown(string button = LEFT)
    {
        Xdotool("mousedown", button);
        Thread.Sleep(250);
    }

    public void MouseMove(int x, int y, int waitMs = 40)
    {
        Xdotool("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(waitMs);
    }

    public void MouseUp(string button = LEFT)
    {
        Xdotool("mouseup", button);
        Thread.Sleep(250);
    }

    public static bool HasImport() => OnPath("import");

    /// <summary>Clicks the window's close button, as far as the game can tell: its window is asked to close.</summary>
    public void CloseWindow()
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "search", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string[] windows = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit(5000);
        Assert.True(windows.Length > 0, "the game's window was not found");
        foreach (string w in windows)
        {
            WindowCloseRequest.Send(display, ulong.Parse(w.Trim(), System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }

    public static bool HasXdotool() => OnPath("xdotool");

    private static bool OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program)))
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
