using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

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
        // The game logs what each frame reads of the mouse and keys, so every step of input waits until it is read.
        psi.Environment["FOURALTARS_LOG_INPUT"] = "1";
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

    // The longest wait for the game to read one step of input: a loaded machine draws a frame in seconds, and a
    // battle being set up reads none for as long as its loading takes.
    private const int INPUT_SECONDS = 240;

    private static readonly Regex InputLine = new(@"^input pointer (-?\d+),(-?\d+) buttons (\S+) keys (\S+)( wheel)?$");

    /// <summary>What one frame of the game read, from its input log line.</summary>
    private sealed record Seen(int X, int Y, string[] Buttons, string[] Keys, bool Wheel);

    private static Seen? Parse(string line)
    {
        Match m = InputLine.Match(line);
        if (!m.Success)
        {
            return null;
        }
        string[] Names(string s) => s == "-" ? [] : s.Split('+');
        return new Seen(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            Names(m.Groups[3].Value), Names(m.Groups[4].Value), m.Groups[5].Success);
    }

    /// <summary>The game's input as its latest frame read it (waiting for its first frame of input).</summary>
    private Seen Latest()
    {
        Await("its first frame of input", 0, _ => true);
        for (int i = Log.Count - 1; ; i--)
        {
            if (Parse(Log[i]) is Seen s)
            {
                return s;
            }
        }
    }

    /// <summary>Sends one xdotool step and waits until a frame of the game has read it.</summary>
    private void Send(string what, Func<Seen, bool> read, params string[] xdotool)
    {
        int from = LineCount;
        Xdotool(xdotool);
        Await(what, from, read);
    }

    private void Await(string what, int from, Func<Seen, bool> read)
    {
        var until = DateTime.UtcNow.AddSeconds(INPUT_SECONDS);
        int i = from;
        while (true)
        {
            Drain();
            for (; i < Log.Count; i++)
            {
                if (Parse(Log[i]) is Seen s && read(s))
                {
                    return;
                }
            }
            if (process.HasExited && lines.IsEmpty)
            {
                Assert.Fail($"the game ended before it read {what}:\n" + string.Join('\n', Log.TakeLast(30)));
            }
            if (DateTime.UtcNow > until)
            {
                Assert.Fail($"the game did not read {what} in {INPUT_SECONDS} s:\n" + string.Join('\n', Log.TakeLast(30)));
            }
            Thread.Sleep(10);
        }
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string ButtonName(string button) => button switch
    {
        LEFT => "left",
        RIGHT => "right",
        MIDDLE => "middle",
        _ => throw new ArgumentException("no such button: " + button),
    };

    /// <summary>The game's name of a key given as xdotool names it.</summary>
    private static string KeyName(string xdotool) => xdotool switch
    {
        "ctrl" or "Control_L" => "LeftControl",
        "shift" or "Shift_L" => "LeftShift",
        "alt" or "Alt_L" => "LeftAlt",
        "space" => "Space",
        "Return" => "Enter",
        "KP_Add" => "KeypadAdd",
        "KP_Subtract" => "KeypadSubtract",
        "Prior" => "PageUp",
        "Next" => "PageDown",
        { Length: 1 } c when char.IsAsciiDigit(c[0]) => "Digit" + c,
        { Length: 1 } c when char.IsAsciiLetter(c[0]) => c.ToUpperInvariant(),
        _ => xdotool,
    };

    /// <summary>Moves the pointer to a window pixel (the window sits at the screen's corner) and waits until the game has read it there.</summary>
    public void MouseMove(int x, int y)
    {
        Seen now = Latest();
        if (now.X == x && now.Y == y)
        {
            return;
        }
        // A pixel beside it first: the server reports no motion to where the pointer already is, though the game may not know it is there.
        Xdotool("mousemove", I(x == 0 ? 1 : x - 1), I(y));
        Send($"the pointer at {x},{y}", s => s.X == x && s.Y == y, "mousemove", I(x), I(y));
    }

    /// <summary>Presses a button where the pointer is, and waits until a frame of the game has read it down.</summary>
    public void MouseDown(string button = LEFT)
    {
        string name = ButtonName(button);
        Send($"the {name} button down", s => s.Buttons.Contains(name), "mousedown", button);
    }

    /// <summary>Releases a button, and waits until a frame of the game has read it up.</summary>
    public void MouseUp(string button = LEFT)
    {
        string name = ButtonName(button);
        Send($"the {name} button up", s => !s.Buttons.Contains(name), "mouseup", button);
    }

    /// <summary>
    /// Moves the pointer to a window pixel and clicks a button, holding it down for at least the given time: press
    /// and release each reach a frame of their own however slowly the game draws (both in one frame reads as no click).
    /// </summary>
    public void Click(float x, float y, int holdMs = 120, string button = LEFT)
    {
        MouseMove((int)x, (int)y);
        MouseDown(button);
        Thread.Sleep(holdMs);
        MouseUp(button);
    }

    /// <summary>A click with a modifier key held from before the press to after the release.</summary>
    public void ClickWith(string modifier, float x, float y, int holdMs = 120)
    {
        KeyDown(modifier);
        Click(x, y, holdMs);
        KeyUp(modifier);
    }

    /// <summary>
    /// Presses at one window pixel, moves to another in equal steps, each read by a frame of the game, and releases:
    /// a drag as a hand makes it. With the middle button the same steps backwards undo the pan it gave; with the
    /// left button it draws a selection box.
    /// </summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps = 8, string button = MIDDLE)
    {
        MouseMove(x0, y0);
        MouseDown(button);
        for (int i = 1; i <= steps; i++)
        {
            MouseMove(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        }
        MouseUp(button);
    }

    /// <summary>One notch of the mouse wheel at a window pixel: towards the screen (up) or away from it.</summary>
    public void Wheel(int x, int y, bool away)
    {
        MouseMove(x, y);
        // A wheel notch is an event of its own, not a held button: a plain click of button 4 or 5 is one notch.
        Send("a wheel notch", s => s.Wheel, "click", away ? "5" : "4");
    }

    public void KeyDown(string key)
    {
        string name = KeyName(key);
        Send($"{name} down", s => s.Keys.Contains(name), "keydown", key);
    }

    public void KeyUp(string key)
    {
        string name = KeyName(key);
        Send($"{name} up", s => !s.Keys.Contains(name), "keyup", key);
    }

    /// <summary>A key pressed and released, each read by a frame of the game, with modifiers held around it ("ctrl", "shift").</summary>
    public void Key(string key, params string[] modifiers)
    {
        foreach (string m in modifiers)
        {
            KeyDown(m);
        }
        KeyDown(key);
        KeyUp(key);
        foreach (string m in modifiers.Reverse())
        {
            KeyUp(m);
        }
    }

    /// <summary>
    /// Returns once the game has drawn a whole frame after the call: two pointer steps, each read by a frame of its own
    /// (the first frame to read one has been drawn by the time the next reads the other).
    /// </summary>
    public void NextFrame()
    {
        Seen now = Latest();
        int x = now.X > 0 ? now.X - 1 : now.X + 1;
        MouseMove(x, now.Y);
        MouseMove(now.X, now.Y);
    }

    /// <summary>The screen as it is now (ImageMagick's import of the root window), read back as RGBA.</summary>
    public PngImage Screenshot(string path)
    {
        // On a loaded machine a grab can come back cut short: it is taken again, three times at most.
        for (int attempt = 1; ; attempt++)
        {
            var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { "-window", "root", "-depth", "8", "PNG24:" + path })
            {
                psi.ArgumentList.Add(a);
            }
            psi.Environment["DISPLAY"] = display;
            bool finished;
            int exit;
            using (var p = Process.Start(psi)!)
            {
                finished = p.WaitForExit(60000);
                if (!finished)
                {
                    p.Kill();
                }
                exit = finished ? p.ExitCode : -1;
            }
            string why = finished ? "exit code " + exit : "no end in 60 s";
            if (finished && exit == 0)
            {
                try
                {
                    return PngImage.Read(path);
                }
                catch (Exception e) when (attempt < 3)
                {
                    why = e.Message;
                }
            }
            if (attempt >= 3)
            {
                throw new IOException($"the screen grab failed {attempt} times (last: {why})");
            }
            Thread.Sleep(500);
        }
    }

    public static bool HasImport() => OnPath("import");

    /// <summary>SIGKILL, as a crash or a power cut ends the game: no handler runs, nothing is flushed or closed.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
        Drain();
    }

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
